using System.Globalization;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// The program view: one row of blocks per command of the program text, with the condition boxes of each
/// opener and a frame down each body, in the scroll area of the editor. It is never patched: every change of
/// the text is followed by a full rebuild from the text. It also answers where a block let go at some height
/// goes in the text, and scrolls a row into view.
/// </summary>
public sealed class ProgramView
{
    private readonly Behaviour host;
    private readonly GameSession session;
    private readonly ProgramDocument document;

    /// <param name="host">The component whose scene the blocks are made in and whose log says what went wrong.</param>
    /// <param name="session">The game whose block count the view keeps.</param>
    /// <param name="document">The program the view shows: the session's unless another is given.</param>
    public ProgramView(Behaviour host, GameSession session, ProgramDocument? document = null)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.session = session ?? throw new ArgumentNullException(nameof(session));
        this.document = document ?? session.Program;
    }

    private Scene Scene => host.Scene;

    private string Code => document.Text;

    /// <summary>Called after every rebuild of the view.</summary>
    public Action? Rebuilt;

    public const string FrontBlockPath = "Prefabs/UI/FrontBlock";
    public const string BackBlockPath = "Prefabs/UI/BackBlock";
    public const string LeftBlockPath = "Prefabs/UI/LeftBlock";
    public const string RightBlockPath = "Prefabs/UI/RightBlock";
    public const string PickUpBlockPath = "Prefabs/UI/PickUpBlock";
    public const string DropBlockPath = "Prefabs/UI/DropBlock";
    public const string IfBlockPath = "Prefabs/UI/IfBlock";
    public const string WhileBlockPath = "Prefabs/UI/WhileBlock";
    public const string StopBlockPath = "Prefabs/UI/StopBlock";
    public const string DirectPath = "Prefabs/UI/Direct";
    public const string TFPath = "Prefabs/UI/TF";
    public const string ObstPath = "Prefabs/UI/Obst";

    // Block and condition templates, by resource path.
    public string FrontObj = FrontBlockPath;
    public string BackObj = BackBlockPath;
    public string LeftObj = LeftBlockPath;
    public string RightObj = RightBlockPath;
    public string PickUpObj = PickUpBlockPath;
    public string DropObj = DropBlockPath;
    public string IfObj = IfBlockPath;
    public string WhileObj = WhileBlockPath;
    public string StopObj = StopBlockPath;
    public string Direct = DirectPath;
    public string TF = TFPath;
    public string Obst = ObstPath;

    /// <summary>Parent of every block of the view; its first two children belong to the view and stay.</summary>
    public GameObject? Content;

    /// <summary>Shows the command count.</summary>
    public GameObject? CCount;

    /// <summary>Shows where a carried block will go.</summary>
    public DropMarker? Marker;

    /// <summary>The marks of the last run on the blocks: the failed block, the last one, the conditions' results.</summary>
    public BlockMarks? Marks;

    public const int FixedContentChildren = 2;

    // The rows of the last rebuild in text order (condition boxes included), with their text indices and their
    // rectangles about the content's pivot. The rows never move in the content, so the questions asked every
    // frame (the edge fades, the scroll to the running row, the drop marker) are answered from these without
    // a walk over the rows or up the tree for each.
    private readonly List<GameObject> placed = new();
    private readonly List<int> placedAt = new();
    private readonly List<Rect> placedRects = new();
    private readonly List<Condition> conditions = new();

    /// <summary>The condition boxes of the last rebuild, in text order.</summary>
    public IReadOnlyList<Condition> Conditions => conditions;

    /// <summary>The left end of the leftmost row and the right end of the rightmost, about the content's pivot; MaxValue and MinValue without rows.</summary>
    public (float Left, float Right) RowsReach { get; private set; } = (float.MaxValue, float.MinValue);

    private float rowsBottom = float.MaxValue;
    public const float FirstRowY = -35;
    public const float RowPitch = 64;
    public const float PlainX = 145;
    public const float Indent = 100;
    public const float BaseContentHeight = 838;

    /// <summary>
    /// Rebuilds the view from the program text: removes the old blocks (they disappear at the end of the frame
    /// and never act again), lays out one row per command, sizes the content and recounts the commands. Without
    /// a view only the commands are counted.
    /// </summary>
    public void Refresh()
    {
        if (Content != null && !Content.IsRemoved) Rebuild(Content);
        else session.Progress.comandc = ProgramText.CommandCount(Code);
        Rebuilt?.Invoke();
    }

    /// <summary>How many times the view was rebuilt: what was read from its rows before is stale once it grows.</summary>
    public int Rebuilds { get; private set; }

    private void Rebuild(GameObject content)
    {
        Rebuilds++;
        var children = content.Transform.Children;
        for (int j = FixedContentChildren; j < children.Count; j++)
        {
            var child = children[j].GameObject;
            try { child.GetComponent<ComandHandler>()?.Bye(); }
            catch (Exception e) { host.World.Services.Log.Warn($"program view: removing a block failed: {e.Message}"); }
            try { child.GetComponent<Condition>()?.Bye(); }
            catch (Exception e) { host.World.Services.Log.Warn($"program view: removing a condition failed: {e.Message}"); }
        }
        var frames = children.Count > 0 ? children[0].GameObject : null;
        if (frames != null)
            foreach (var bar in frames.Transform.Children.ToList())
            {
                bar.GameObject.SetActive(false);
                Scene.Remove(bar.GameObject);
            }

        var rect = content.GetComponent<UiRect>();
        if (rect != null) rect.Size = new Vector2(0, BaseContentHeight);
        placed.Clear();
        placedAt.Clear();
        placedRects.Clear();
        conditions.Clear();
        RowsReach = (float.MaxValue, float.MinValue);
        rowsBottom = float.MaxValue;

        string code = Code;
        float x = PlainX, y = FirstRowY;
        int rows = 0, openers = 0, blocks = 0;
        // rows of the openers not yet closed, for the frame that marks each body
        var open = new Stack<(float X, float Y, char Symbol)>();
        for (int i = 0; i < code.Length; i++)
        {
            char c = code[i];
            if (ProgramText.IsAction(c))
            {
                Place(content, TemplateOf(c), x, y, i);
                blocks++; rows++; y -= RowPitch;
            }
            else if (ProgramText.IsOpener(c))
            {
                Place(content, c == CodeInter.IfSymbol ? IfObj : WhileObj, x - 47, y, i);
                var direction = PlaceCondition(content, Direct, x + 128, y, i + 1);
                var sense = PlaceCondition(content, TF, x + 283, y, i + 2);
                var kind = PlaceCondition(content, Obst, x + 440, y, i + 3);
                if (direction != null) direction.Next = sense;
                if (sense != null) sense.Next = kind;
                open.Push((x - 47, y, c));
                // the condition digits are drawn as the opener's boxes, not as rows
                i += ProgramText.ConditionLength;
                x += Indent;
                openers++; blocks++; rows++; y -= RowPitch;
            }
            else if (ProgramText.IsCloser(c))
            {
                // a closer without an open block keeps to the first column instead of leaving the view
                float sx = Math.Max(x - 147, PlainX - 47);
                var stop = Place(content, StopObj, sx, y, i);
                if (open.Count > 0)
                {
                    var opener = open.Pop();
                    Tint(stop, BlockLook.ColorOf(opener.Symbol));
                    if (frames != null) BodyFrame(frames, opener.X, opener.Y, y, BlockLook.ColorOf(opener.Symbol));
                }
                x = Math.Max(x - Indent, PlainX);
                rows++; y -= RowPitch;
            }
        }
        // bodies left open by a malformed text run to the last row
        while (open.Count > 0 && frames != null)
        {
            var opener = open.Pop();
            BodyFrame(frames, opener.X, opener.Y, y + RowPitch, BlockLook.ColorOf(opener.Symbol));
        }

        var label = CCount?.GetComponentInChildren<UiText>();
        if (label != null) label.Text = blocks.ToString(CultureInfo.InvariantCulture);
        if (rect != null) rect.Size = new Vector2(Indent * openers, BaseContentHeight + 60 * rows);
        session.Progress.comandc = blocks;
        content.Transform.Parent?.GameObject.GetComponent<UiScrollArea>()?.Apply();
    }

    private string TemplateOf(char c) => c switch
    {
        CodeInter.ForwardSymbol => FrontObj,
        CodeInter.BackwardSymbol => BackObj,
        CodeInter.LeftSymbol => LeftObj,
        CodeInter.RightSymbol => RightObj,
        CodeInter.GrabSymbol => PickUpObj,
        _ => DropObj,
    };

    private GameObject Place(GameObject content, string template, float x, float y, int number)
    {
        var o = Scene.Instantiate(template, content.Transform);
        SetLocal(o, x, y);
        var handler = o.GetComponent<ComandHandler>();
        if (handler != null) handler.Number = number;
        Keep(o, number);
        return o;
    }

    private Condition? PlaceCondition(GameObject content, string template, float x, float y, int number)
    {
        var o = Scene.Instantiate(template, content.Transform);
        SetLocal(o, x, y);
        var condition = o.GetComponent<Condition>();
        if (condition != null)
        {
            condition.Number = number;
            conditions.Add(condition);
        }
        Keep(o, number);
        return condition;
    }

    private void Keep(GameObject o, int number)
    {
        var r = o.GetComponent<UiRect>();
        var local = r == null ? new Rect(0, 0, 0, 0) : Rect.FromCenter(r.Position + (new Vector2(0.5f, 0.5f) - r.Pivot) * r.Size, r.Size);
        placed.Add(o);
        placedAt.Add(number);
        placedRects.Add(local);
        RowsReach = (MathF.Min(RowsReach.Left, local.X), MathF.Max(RowsReach.Right, local.Right));
        rowsBottom = MathF.Min(rowsBottom, local.Y);
    }

    /// <summary>The first kept row whose text index is at least <paramref name="number"/> (the count when none is).</summary>
    private int FirstAtOrAfter(int number)
    {
        int lo = 0, hi = placedAt.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (placedAt[mid] < number) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The block row standing for text index <paramref name="number"/> in the last rebuild, or null.</summary>
    public GameObject? BlockRow(int number)
    {
        for (int k = FirstAtOrAfter(number); k < placed.Count && placedAt[k] == number; k++)
            if (Live(placed[k]) && placed[k].GetComponent<ComandHandler>() != null) return placed[k];
        return null;
    }

    private static Rect Moved(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static bool Live(GameObject o) => !o.IsRemovePending && !o.IsRemoved;

    private static void SetLocal(GameObject o, float x, float y)
    {
        var r = o.GetComponent<UiRect>();
        if (r != null) r.Position = new Vector2(x, y);
    }

    private static void Tint(GameObject block, Color4 color)
    {
        var img = block.GetComponent<UiImage>();
        if (img != null) img.Color = color;
    }

    /// <summary>A thin bar down the left of a body, from under its opener to above its closer.</summary>
    private void BodyFrame(GameObject frames, float openerX, float openerY, float closerY, Color4 color)
    {
        float top = openerY - BlockLook.BlockHeight / 2, bottom = closerY + BlockLook.BlockHeight / 2;
        if (top - bottom < 1) return;
        var bar = Scene.Create("Body Frame", frames.Transform);
        bar.AddComponent(new UiRect { Position = new Vector2(openerX - 50, (top + bottom) / 2), Size = new Vector2(8, top - bottom + 12) });
        bar.AddComponent(new UiImage { Color = color.WithAlpha(0.8f), Radius = 4, RaycastTarget = false });
    }

    /// <summary>
    /// The insertion rule: a block let go at canvas height <paramref name="y"/> goes in front of the first row,
    /// in text order, that lies lower than that height (condition boxes are not rows); below every row it is
    /// appended. The drop marker shows the same place.
    /// </summary>
    public int InsertionIndex(float y)
    {
        string code = Code;
        var pivot = Content?.GetComponent<UiRect>();
        if (pivot == null) return code.Length;
        // Rows go down the content in text order (an opener's boxes at its own height), so the first row
        // lower than the point is found by halving.
        float local = y - pivot.CanvasPivot.Y;
        int lo = 0, hi = placed.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (placedRects[mid].Center.Y < local) hi = mid;
            else lo = mid + 1;
        }
        for (int k = lo; k < placed.Count; k++)
        {
            int p = placedAt[k];
            // rows of a view being replaced in this frame no longer stand for the text
            if (!Live(placed[k]) || p < 0 || p >= code.Length) continue;
            if (ProgramText.IsRowSymbol(code[p])) return p;
        }
        return code.Length;
    }

    /// <summary>
    /// Where the drop marker for text index <paramref name="at"/> stands on the canvas: the left end at the
    /// column the new block will take (its depth in the text), on the gap above the row it goes in front of,
    /// or under the last row.
    /// </summary>
    public (float Left, float Y) InsertionPlace(int at)
    {
        string code = Code;
        int depth = ProgramText.DepthAt(code, at);
        var pivot = Content?.GetComponent<UiRect>()?.CanvasPivot ?? Vector2.Zero;
        float left = pivot.X + PlainX + Indent * depth - BlockLook.PlainWidth / 2;
        float gap = (RowPitch - BlockLook.BlockHeight) / 2;
        Rect? row = null, last = null;
        if (Content != null)
        {
            // the block row of that index, else the last block row
            for (int k = FirstAtOrAfter(at); k < placed.Count && placedAt[k] == at && row == null; k++)
                if (Live(placed[k]) && placed[k].GetComponent<ComandHandler>() != null) row = Moved(placedRects[k], pivot);
            for (int k = placed.Count - 1; k >= 0 && row == null && last == null; k--)
                if (Live(placed[k]) && placed[k].GetComponent<ComandHandler>() != null) last = Moved(placedRects[k], pivot);
        }
        if (row is { } above) return (left, above.Top + gap);
        if (last is { } end) return (left, end.Y - gap);
        return (left, pivot.Y + FirstRowY + BlockLook.BlockHeight / 2 + gap);
    }

    /// <summary>
    /// Scrolls the program so that the row of text index <paramref name="index"/> (with its condition boxes)
    /// is in view with as many of the rows before it as fit: a row out of view comes in at the bottom of the
    /// view (or as low as the top of the program allows), a row in view stays where it is, and the view never
    /// stays scrolled past the program's last row, so a block is never shown alone above empty space (a drag
    /// held at the area's edge may have scrolled there).
    /// </summary>
    public void ScrollToShow(int index)
    {
        var area = Content?.Transform.Parent?.GameObject.GetComponent<UiScrollArea>();
        var viewRect = area?.GetComponent<UiRect>();
        var pivot = Content?.GetComponent<UiRect>();
        if (area == null || viewRect == null || pivot == null) return;
        var v = viewRect.CanvasRect;
        string code = Code;
        // an opener's row runs on through its three condition boxes
        int last = index < code.Length && ProgramText.IsOpener(code[index]) ? index + ProgramText.ConditionLength : index;
        // Only the row and its boxes are looked at: the rest of the program is known from the rebuild.
        var origin = pivot.CanvasPivot;
        bool found = false;
        var it = new Rect(0, 0, 0, 0);
        float right = float.MinValue, lowest = origin.Y + rowsBottom;
        for (int k = FirstAtOrAfter(index); k < placed.Count && placedAt[k] <= last; k++)
        {
            if (!Live(placed[k])) continue;
            var r = Moved(placedRects[k], origin);
            if (placedAt[k] == index && placed[k].GetComponent<ComandHandler>() != null)
            {
                it = r;
                found = true;
            }
            right = MathF.Max(right, r.Right);
        }
        if (!found) return;
        const float margin = 12;
        var offset = area.Offset;
        bool inView = it.Top <= v.Top - margin && it.Y >= v.Y + margin;
        // a row taller than the view shows from its top
        if (!inView) offset.Y += it.Height > v.Height - 2 * margin ? v.Top - margin - it.Top : v.Y + margin - it.Y;
        // no further than the last row at the bottom of the view
        offset.Y = MathF.Min(offset.Y, area.Offset.Y + MathF.Max(0, v.Y + margin - lowest));
        // sideways: the whole row if it fits, else from its left end
        if (right > v.Right) offset.X += MathF.Min(right - v.Right, it.X - v.X);
        else if (it.X < v.X) offset.X -= v.X - it.X;
        area.Offset = offset;
    }

}
