using Forklift.Game.Persistence;

namespace Forklift.Game.Editor;

/// <summary>
/// The condition boxes of the program view, looked after as a whole so that none of them has a per-frame step:
/// a box whose choice changed is written into the text in this step (in the order the choices were made), and
/// after a language change every box is labelled again. A frame in which neither happened costs nothing here,
/// however many boxes the program has. Lives on the view's content, the boxes' parent.
/// </summary>
public sealed class ConditionBoxes : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>The view whose boxes these are.</summary>
    public ProgramView? View;

    private readonly List<Condition> changed = new();
    private readonly List<Condition> applying = new();
    private int revision = -1;

    /// <summary>A box's choice changed: it is compared with its digit, and written, in the next step.</summary>
    public void Changed(Condition box)
    {
        if (!changed.Contains(box)) changed.Add(box);
    }

    protected override void Step()
    {
        if (revision != Session.Language.Revision)
        {
            revision = Session.Language.Revision;
            var boxes = View?.Conditions ?? [];
            for (int i = 0; i < boxes.Count; i++)
                if (!boxes[i].Replaced) boxes[i].GetComponent<CondTranslate>()?.Relabel();
        }
        if (changed.Count == 0) return;
        // a write may choose again (a refused edit shows the digit again without telling): take the list first
        applying.AddRange(changed);
        changed.Clear();
        for (int i = 0; i < applying.Count; i++) applying[i].Apply();
        applying.Clear();
    }
}
