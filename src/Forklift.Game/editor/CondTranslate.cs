using Forklift.Game.Presentation;

namespace Forklift.Game.Editor;

/// <summary>Labels a condition box's options in the loaded language: 1 directions, 2 senses, 3 kinds of cell.</summary>
public sealed class CondTranslate : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public int Type;

    private int revision = -1;
    private int sense = -1;

    protected override void Started() => Translate();

    /// <summary>
    /// Labels the box again when the language or (for a kind box) the sense before it changed since it was
    /// labelled, as "нет" asks for "ящика" where "есть" has "ящик". The program's <see cref="ConditionBoxes"/>
    /// calls it when either changes, so no box looks every frame.
    /// </summary>
    public void Relabel()
    {
        if (revision != Session.Language.Revision || (Type == 3 && Sense() != sense)) Translate();
    }

    /// <summary>The sense digit of this kind box's condition, which stands just before the kind's digit in the program text; 0 when unknown.</summary>
    private int Sense()
    {
        var condition = GetComponent<Condition>();
        var text = (condition?.Document ?? Session.Program).Text;
        int at = (condition?.Number ?? 0) - 1;
        return at >= 0 && at < text.Length && text[at] == '1' ? 1 : 0;
    }

    public void Translate()
    {
        revision = Session.Language.Revision;
        sense = Type == 3 ? Sense() : -1;
        var box = GetComponent<UiChoiceBox>();
        if (box == null) return;
        var lng = Session.Language.lng;
        var (list, count) = Type switch
        {
            1 => (lng?.conditiondirection, 4),
            2 => (lng?.conditionis, 2),
            3 => (lng?.KindsAfter(sense), 3),
            _ => (null, 0),
        };
        if (count > 0)
        {
            for (int i = 0; i < count; i++)
            {
                // a short template or list ends the relabelling here; the caption keeps its text
                if (list == null || i >= list.Count || i >= box.Options.Count) return;
                box.Options[i] = list[i];
            }
        }
        var caption = GameObject.GetComponentInChildren<UiText>();
        if (caption != null && box.Value >= 0 && box.Value < box.Options.Count) caption.Text = box.Options[box.Value];
    }
}
