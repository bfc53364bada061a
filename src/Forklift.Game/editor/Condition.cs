using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// One condition digit of an opener, shown as a choice box whose chosen option is the digit. A choice that
/// differs from the digit is written into the program text in the frame's step of the program's
/// <see cref="ConditionBoxes"/>: the box tells when it changes, so a frame with no choice made looks at no box.
/// </summary>
public sealed class Condition : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>The interpreter whose program holds the digit.</summary>
    public CodeInter? CI;

    public int Number;

    /// <summary>The next box of the same opener (the sense box's is the kind box), relabelled when this digit changes.</summary>
    public Condition? Next;

    /// <summary>Set when a rebuild replaced this box: it never compares or writes again.</summary>
    public bool Replaced { get; private set; }

    /// <summary>The program that holds the digit: the interpreter's.</summary>
    public ProgramDocument Document => CI?.Document ?? Session.Program;

    private UiChoiceBox? Box => GetComponent<UiChoiceBox>();

    protected override void Created() => Box?.AddListener(_ => Chosen());

    protected override void Started()
    {
        var box = Box;
        int d = Digit();
        if (box != null && d >= 0) box.SetValueWithoutNotify(d);
    }

    /// <summary>The box's choice changed: the program's boxes write it in their step (a box outside one writes at once).</summary>
    private void Chosen()
    {
        var boxes = Transform.Parent?.GameObject.GetComponent<ConditionBoxes>();
        if (boxes != null) boxes.Changed(this);
        else Apply();
    }

    /// <summary>Writes the box's choice into the program when it differs from the digit; true when the text changed.</summary>
    public bool Apply()
    {
        if (Replaced || GameObject.IsRemovePending) return false;
        var box = Box;
        int d = Digit();
        if (box == null || d < 0) return false;
        int v = box.Value;
        // no option chosen (a digit the box does not offer): the text stays as it is
        if (v < 0 || v > 9 || v == d) return false;
        var ci = CI;
        if (ci != null && ci.RefuseEdit())
        {
            // the program that runs stays as it is: the box shows its digit again
            box.SetValueWithoutNotify(d);
            return false;
        }
        Document.SetDigit(Number, v);
        ci?.NoteEdit();
        // a kind box words its options after the sense before it ("нет ящика")
        for (var c = Next; c != null; c = c.Next) c.GetComponent<CondTranslate>()?.Relabel();
        return true;
    }

    private int Digit() => Document.DigitAt(Number) ?? -1;

    public void Bye()
    {
        Replaced = true;
        Box?.Close();
        Scene.Remove(GameObject);
    }
}
