using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// One condition digit of an opener, shown as a choice box whose chosen option is the digit. Every
/// frame a choice that differs from the digit is written into the program text.
/// </summary>
public sealed class Condition : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>The interpreter whose program holds the digit.</summary>
    public CodeInter? CI;

    public int Number;

    /// <summary>Set when a rebuild replaced this box: it never compares or writes again.</summary>
    public bool Replaced { get; private set; }

    /// <summary>The program that holds the digit: the interpreter's.</summary>
    public ProgramDocument Document => CI?.Document ?? Session.Program;

    private UiChoiceBox? Box => GetComponent<UiChoiceBox>();

    protected override void Started()
    {
        var box = Box;
        if (box != null && TryDigit(out int d)) box.SetValueWithoutNotify(d);
    }

    protected override void Step()
    {
        if (Replaced || GameObject.IsRemovePending) return;
        var box = Box;
        if (box == null || !TryDigit(out int d)) return;
        int v = box.Value;
        // no option chosen (a digit the box does not offer): the text stays as it is
        if (v < 0 || v > 9 || v == d) return;
        var ci = CI;
        if (ci != null && ci.RefuseEdit())
        {
            // the program that runs stays as it is: the box shows its digit again
            box.SetValueWithoutNotify(d);
            return;
        }
        Document.SetDigit(Number, v);
        ci?.NoteEdit();
    }

    private bool TryDigit(out int d)
    {
        d = Document.DigitAt(Number) ?? -1;
        return d >= 0;
    }

    public void Bye()
    {
        Replaced = true;
        Box?.Close();
        Scene.Remove(GameObject);
    }
}
