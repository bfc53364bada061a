using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Editor;

/// <summary>
/// Marks on the program's blocks after (and during) a run, as long as the program shown is the one that ran:
/// a vermillion outline on the refused block or on the loop that never ends, an outline on the last block that
/// ran when the run ended with pallets still empty, and on each "if" and "while" the result of its last check,
/// a tick or a cross (told apart by shape, not only by colour). The marks are children of the rows, so they
/// scroll with them and go with every rebuild of the view; each frame puts them where they belong.
/// </summary>
public sealed class BlockMarks : Behaviour
{
    public const string FailedName = "FailedMark", LastName = "LastBlockMark", CheckName = "CheckMark";
    public const float CheckSize = 30;

    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public CodeInter? CI;

    /// <summary>The program's content: the rows are its children.</summary>
    public GameObject? Content;

    /// <summary>The judgement of the last run: the last block is marked when pallets stayed empty.</summary>
    public RunMessage? Message;

    /// <summary>Text index of the block outlined as failed in this frame, or -1.</summary>
    public int FailedAt { get; private set; } = -1;

    /// <summary>Text index of the block outlined as the last that ran in this frame, or -1.</summary>
    public int LastAt { get; private set; } = -1;

    protected override void Step()
    {
        // Marks are only seen: a run that nobody watches does without them.
        if (!World.Services.Unseen) Refresh();
    }

    private (object? Run, bool Shown, int Failed, int Last, int Checks, long Structure, int Rows) laidOut;

    public void Refresh()
    {
        if (CI == null || Content == null) return;
        var interpreter = CI.Interpreter;
        bool shown = interpreter.Run is { } run && string.Equals(run.Code, CI.Document.Text, StringComparison.Ordinal);
        FailedAt = !shown ? -1 : interpreter.EndlessAt >= 0 ? interpreter.EndlessAt : interpreter.FirstRefused?.At ?? -1;
        LastAt = shown && FailedAt < 0 && !CI.IsRunning && Message is { Outcome: RunOutcome.PalletsEmpty } ? interpreter.LastBlock : -1;
        var checks = interpreter.Checks;
        var rows = Content.Transform.Children;
        // The marks are laid out again only when what they show or the rows they sit on changed: a frame of a
        // long run costs nothing here unless a mark moves.
        var wanted = (interpreter.Run, shown, FailedAt, LastAt, interpreter.ChecksRevision, World.StructureVersion, rows.Count);
        if (wanted == laidOut) return;
        // One check more and nothing else changed: only that opener's mark changes.
        var onlyOneCheck = laidOut with { Checks = laidOut.Checks + 1 };
        int opener = interpreter.LastCheckedAt;
        var checkedRow = opener >= 0 && shown ? CI.View.BlockRow(opener) : null;
        laidOut = wanted;
        if (wanted == onlyOneCheck && checkedRow != null)
        {
            bool? result = checks.ContainsKey(opener) ? checks[opener] : null;
            Check(checkedRow, result);
            // a mark made now changes the scene's shape: the next frame must not take that for a change of rows
            laidOut = laidOut with { Structure = World.StructureVersion };
            return;
        }
        for (int j = ProgramView.FixedContentChildren; j < rows.Count; j++)
        {
            var row = rows[j].GameObject;
            if (row.IsRemovePending || row.GetComponent<ComandHandler>() is not { Replaced: false } h) continue;
            Outline(row, FailedName, h.Number == FailedAt, Look.Vermillion);
            Outline(row, LastName, h.Number == LastAt, Look.Yellow);
            bool? check = shown && checks.TryGetValue(h.Number, out var c) ? c : null;
            Check(row, check);
        }
    }

    private static GameObject? Child(GameObject row, string name)
    {
        var children = row.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (string.Equals(children[i].GameObject.Name, name, StringComparison.Ordinal)) return children[i].GameObject;
        return null;
    }

    private void Outline(GameObject row, string name, bool on, Color4 colour)
    {
        var mark = Child(row, name);
        if (mark == null)
        {
            if (!on) return;
            mark = Scene.Create(name, row.Transform);
            var size = row.GetComponent<UiRect>()?.Size ?? new Vector2(BlockLook.PlainWidth, BlockLook.BlockHeight);
            mark.AddComponent(new UiRect { Size = size + new Vector2(12, 12) });
            mark.AddComponent(new UiImage { Color = colour.WithAlpha(0.18f), Outline = colour, Radius = 16, RaycastTarget = false });
        }
        if (mark.ActiveSelf != on) mark.SetActive(on);
    }

    private void Check(GameObject row, bool? result)
    {
        var badge = Child(row, CheckName);
        if (badge == null)
        {
            if (result == null) return;
            var size = row.GetComponent<UiRect>()?.Size ?? new Vector2(BlockLook.OpenerWidth, BlockLook.BlockHeight);
            badge = Scene.Create(CheckName, row.Transform);
            badge.AddComponent(new UiRect { Position = new Vector2(size.X / 2 - 6, size.Y / 2 - 6), Size = new Vector2(CheckSize, CheckSize) });
            badge.AddComponent(new UiImage { Color = Look.Paper, Radius = CheckSize / 2, RaycastTarget = false });
            var icon = Scene.Create(CheckName + " Icon", badge.Transform);
            icon.AddComponent(new UiRect { Size = new Vector2(CheckSize - 8, CheckSize - 8) });
            icon.AddComponent(new UiImage { RaycastTarget = false });
        }
        if (result is { } holds)
        {
            var img = badge.Transform.Children.Count > 0 ? badge.Transform.Children[0].GameObject.GetComponent<UiImage>() : null;
            string sprite = holds ? "check" : "close";
            if (img != null && img.Sprite != sprite)
            {
                img.Sprite = sprite;
                img.Color = holds ? Look.BluishGreen : Look.Vermillion;
            }
        }
        bool on = result != null;
        if (badge.ActiveSelf != on) badge.SetActive(on);
    }
}
