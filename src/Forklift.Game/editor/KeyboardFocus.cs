using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// Playing without the mouse: a visible focus that Tab (Shift+Tab back) moves between the palette, the
/// program, the condition boxes and the run bar. Left and Right choose a palette block, a run control or a
/// condition box; Up and Down move the program's cursor, or change the focused condition. Enter inserts the
/// focused palette block at the cursor (an if or a while leaves the cursor in its body) or presses the focused
/// run control; Delete removes the block at the cursor. Every edit takes the same way as a click or a drop.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    public enum Zone { Palette, Program, Conditions, RunBar }

    public CodeInter? CI;

    /// <summary>The editor's group: the keys act only while it shows.</summary>
    public GameObject? Editor;

    /// <summary>Where an Enter that skips a build is spent: it must not also insert a block.</summary>
    public Levels.Building.BuildSkip? Skip;
    public GameObject? Palette;
    public GameObject? Content;

    /// <summary>The run bar's controls in order; those shown and usable take the focus.</summary>
    public IReadOnlyList<GameObject> RunBar = [];

    /// <summary>The ring around the focused element, and the line where Enter puts a palette block.</summary>
    public UiRect? Ring;
    public UiRect? Cursor;

    /// <summary>The zone that has the focus; null until the first Tab.</summary>
    public Zone? Active { get; private set; }

    public int PaletteIndex { get; private set; }

    /// <summary>The program's cursor: before the row of that number (from 0); the row count means after the last.</summary>
    public int Row { get; private set; }

    public int ConditionIndex { get; private set; }
    public int BarIndex { get; private set; }

    // The elements of each zone, and the scene's shape and the view's rebuild they were collected for: the
    // ring is placed every frame, and a long program is walked again only when its rows changed.
    private readonly List<GameObject>[] zones = [new(), new(), new(), new()];
    private readonly (long Structure, int Rebuilds)[] collectedFor = [(-1, -1), (-1, -1), (-1, -1), (-1, -1)];
    private List<GameObject> found = new();

    protected override void Step()
    {
        bool shown = CI != null && Editor is { ActiveInHierarchy: true };
        if (shown && World.Ui.Focus == null && Skip is not { KeySpent: true })
        {
            var presses = World.Input.Presses;
            for (int i = 0; i < presses.Count; i++) Handle(presses[i]);
        }
        Place(shown);
    }

    private void Handle(KeyPress k)
    {
        if (k.Control) return;
        if (k.Key == Key.Tab)
        {
            Move(k.Shift ? -1 : 1);
            return;
        }
        if (Active is not { } zone) return;
        switch (zone, k.Key)
        {
            case (Zone.Palette, Key.Left): PaletteIndex = Math.Max(0, PaletteIndex - 1); break;
            case (Zone.Palette, Key.Right): PaletteIndex = Math.Min(Count(Zone.Palette) - 1, PaletteIndex + 1); break;
            case (Zone.Palette, Key.Enter): Insert(); break;
            case (Zone.Program, Key.Up): SetRow(Row - 1); break;
            case (Zone.Program, Key.Down): SetRow(Row + 1); break;
            case (Zone.Program, Key.Delete or Key.Backspace): Delete(); break;
            case (Zone.Conditions, Key.Left): ConditionIndex = Math.Max(0, ConditionIndex - 1); break;
            case (Zone.Conditions, Key.Right): ConditionIndex = Math.Min(Count(Zone.Conditions) - 1, ConditionIndex + 1); break;
            case (Zone.Conditions, Key.Up): Change(+1); break;
            case (Zone.Conditions, Key.Down): Change(-1); break;
            case (Zone.RunBar, Key.Left): BarIndex = Math.Max(0, BarIndex - 1); break;
            case (Zone.RunBar, Key.Right): BarIndex = Math.Min(Count(Zone.RunBar) - 1, BarIndex + 1); break;
            case (Zone.RunBar, Key.Enter): Item(Zone.RunBar, BarIndex)?.GetComponent<UiButton>()?.Click(); break;
        }
    }

    /// <summary>To the next zone that has something to focus (the condition boxes only when the program has some).</summary>
    private void Move(int by)
    {
        int zones = Enum.GetValues<Zone>().Length;
        int from = Active is { } z ? (int)z : by > 0 ? -1 : 0;
        for (int i = 1; i <= zones; i++)
        {
            var next = (Zone)(((from + by * i) % zones + zones) % zones);
            if (next != Zone.Program && Count(next) == 0) continue;
            Active = next;
            if (next == Zone.Conditions) ConditionIndex = Math.Clamp(FirstConditionAtCursor(), 0, Count(next) - 1);
            Clamp();
            return;
        }
    }

    private void Clamp()
    {
        PaletteIndex = Math.Clamp(PaletteIndex, 0, Math.Max(0, Count(Zone.Palette) - 1));
        Row = Math.Clamp(Row, 0, Count(Zone.Program));
        ConditionIndex = Math.Clamp(ConditionIndex, 0, Math.Max(0, Count(Zone.Conditions) - 1));
        BarIndex = Math.Clamp(BarIndex, 0, Math.Max(0, Count(Zone.RunBar) - 1));
    }

    private void SetRow(int row)
    {
        Row = Math.Clamp(row, 0, Count(Zone.Program));
        CI?.ScrollToShow(InsertionIndex());
    }

    /// <summary>The text index where the cursor inserts: the symbol of its row, or the end of the text.</summary>
    public int InsertionIndex() => Item(Zone.Program, Row)?.GetComponent<ComandHandler>() is { } h ? h.Number : CI?.Document.Text.Length ?? 0;

    private void Insert()
    {
        if (CI == null || Item(Zone.Palette, PaletteIndex)?.GetComponent<PaletteBlock>() is not { } block) return;
        int at = InsertionIndex();
        if (!CI.InsertAt(block.Comand, at)) return;
        CI.RefreshCode();
        CI.ScrollToShow(at);
        // after the new block; into the body of a new if or while
        SetRow(Row + 1);
    }

    private void Delete()
    {
        if (Item(Zone.Program, Row)?.GetComponent<ComandHandler>() is not { } h) return;
        h.DeleteThisComand();
        Row = Math.Clamp(Row, 0, Count(Zone.Program));
    }

    private void Change(int by)
    {
        if (Item(Zone.Conditions, ConditionIndex)?.GetComponent<UiChoiceBox>() is not { Options.Count: > 0 } box) return;
        if (CI?.RefuseEdit() == true) return;
        int n = box.Options.Count;
        box.Value = ((box.Value + by) % n + n) % n;
    }

    /// <summary>The first condition box of the last opener at or above the cursor, so that Tab lands on the condition nearest to it.</summary>
    private int FirstConditionAtCursor()
    {
        int at = InsertionIndex(), best = 0;
        Collect(Zone.Conditions);
        for (int i = 0; i < found.Count; i += ProgramText.ConditionLength)
            if (found[i].GetComponent<Condition>() is { } c && c.Number - 1 < at) best = i;
        return best;
    }

    private int Count(Zone zone)
    {
        Collect(zone);
        return found.Count;
    }

    private GameObject? Item(Zone zone, int i)
    {
        Collect(zone);
        return i >= 0 && i < found.Count ? found[i] : null;
    }

    /// <summary>The elements of a zone in order, into <see cref="found"/> (kept: no frame allocates).</summary>
    private void Collect(Zone zone)
    {
        found = zones[(int)zone];
        // the run bar's buttons change what they offer without the scene changing shape: looked at every time
        var key = (World.StructureVersion, CI?.View.Rebuilds ?? -1);
        if (zone != Zone.RunBar && collectedFor[(int)zone] == key) return;
        collectedFor[(int)zone] = key;
        found.Clear();
        switch (zone)
        {
            case Zone.Palette:
                AddChildren(Palette, o => o.GetComponent<PaletteBlock>() != null);
                break;
            case Zone.Program:
                AddChildren(Content, o => o.GetComponent<ComandHandler>() is { Replaced: false });
                break;
            case Zone.Conditions:
                AddChildren(Content, o => o.GetComponent<Condition>() is { Replaced: false });
                break;
            case Zone.RunBar:
                foreach (var b in RunBar)
                    if (b.ActiveInHierarchy && b.GetComponent<UiButton>() is { Interactable: true }) found.Add(b);
                break;
        }
    }

    private void AddChildren(GameObject? parent, Func<GameObject, bool> take)
    {
        if (parent == null) return;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].GameObject;
            if (o.ActiveSelf && !o.IsRemovePending && take(o)) found.Add(o);
        }
    }

    /// <summary>The ring on the focused element and, while the palette or the program has the focus, the line where Enter inserts.</summary>
    private void Place(bool shown)
    {
        bool ring = shown && Active != null;
        GameObject? target = null;
        if (ring)
        {
            Clamp();
            target = Active switch
            {
                Zone.Palette => Item(Zone.Palette, PaletteIndex),
                Zone.Program => Item(Zone.Program, Row),
                Zone.Conditions => Item(Zone.Conditions, ConditionIndex),
                _ => Item(Zone.RunBar, BarIndex),
            };
        }
        var rect = target?.GetComponent<UiRect>();
        Show(Ring, rect != null);
        if (rect != null && Ring != null)
        {
            Ring.Size = new Vector2(rect.CanvasRect.Width, rect.CanvasRect.Height) + new Vector2(14, 14);
            Ring.CanvasCenter = rect.CanvasCenter;
        }
        bool cursor = ring && Active is Zone.Palette or Zone.Program && CI != null;
        Show(Cursor, cursor);
        if (cursor && Cursor != null && CI != null)
        {
            var (left, y) = CI.InsertionPlace(InsertionIndex());
            Cursor.Size = new Vector2(BlockLook.PlainWidth, 8);
            Cursor.CanvasCenter = new Vector2(left + BlockLook.PlainWidth / 2, y);
        }
    }

    private static void Show(UiRect? r, bool on)
    {
        if (r != null && r.GameObject.ActiveSelf != on) r.GameObject.SetActive(on);
    }
}
