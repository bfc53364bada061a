using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>
/// Routes pointer events to interface elements. An element is hit when it is active, has an image or
/// text that is a raycast target, and the point lies in its rectangle and inside every clipping
/// ancestor. The topmost hit (last in drawing order) receives the event; the handler is the first
/// component on it or on an ancestor that takes that kind of event.
/// A press starts on down; moving while pressed drags the element that handles dragging; up ends the
/// drag and clicks the click handler when it is the one that was pressed.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private GameObject? pressed;
    private IPointerClickHandler? clickTarget;
    private IPointerUpHandler? upTarget;
    private IDragHandler? dragTarget;
    private bool dragging;
    private Vector2 pressPosition, lastPosition;

    internal UiSystem(World world) => this.world = world;

    // Texts that carry a term, and the localization revision they were translated for.
    private readonly List<UiText> termTexts = new();
    private int termsRevision;
    private int pruneAt = 64;

    /// <summary>A text's term was set (or the text joined the scene with one): it is translated now and on every language change.</summary>
    internal void TermChanged(UiText text)
    {
        if (text.Term == null) return;
        var localization = world.Services.Localization;
        text.Text = localization.Translate(text.Term);
        if (!termTexts.Contains(text)) termTexts.Add(text);
        if (termTexts.Count >= pruneAt)
        {
            termTexts.RemoveAll(t => t.GameObject.IsRemoved || t.Term == null);
            pruneAt = Math.Max(64, termTexts.Count * 2);
        }
    }

    /// <summary>
    /// Translates every text that carries a term again when the localization's language has changed since the
    /// last look; otherwise does nothing (it runs at the start and the end of every frame).
    /// </summary>
    public void RefreshTerms()
    {
        var localization = world.Services.Localization;
        if (localization.Revision == termsRevision) return;
        termsRevision = localization.Revision;
        termTexts.RemoveAll(t => t.GameObject.IsRemoved || t.Term == null);
        foreach (var t in termTexts)
        {
            var translated = localization.Translate(t.Term!);
            if (t.Text != translated) t.Text = translated;
        }
    }

    /// <summary>Moves of less than this many canvas units after a press do not start a drag.</summary>
    public float DragThreshold { get; set; } = 6f;

    public bool IsPressed => pressed != null;

    /// <summary>The button under the pointer now (none without a pointer on the canvas), for hosts that draw it lit.</summary>
    public UiButton? Hovered => world.Input.Pointer is { } p ? HandlerFor<UiButton>(HitTest(p)) : null;

    /// <summary>Pointer presses so far, hit or not; readers compare it with the value they saw.</summary>
    public long Presses { get; private set; }

    internal void Reset()
    {
        if (Focus != null && (Focus.GameObject.IsRemoved || !Focus.IsActiveAndEnabled)) Focus = null;
        pressed = null;
        clickTarget = null;
        upTarget = null;
        dragTarget = null;
        dragging = false;
    }

    /// <summary>
    /// Every drawable element of every canvas, in drawing order: tree order, except that raised
    /// (<see cref="UiOverlay"/>) subtrees come after the rest of their canvas, in the order they were met.
    /// The list is kept until the scene tree changes shape, so a frame that changes nothing walks nothing.
    /// </summary>
    public IReadOnlyList<GameObject> DrawOrder()
    {
        long version = world.StructureVersion;
        if (orderScene == world.Scene && orderVersion == version) return order;
        order.Clear();
        canvases.Clear();
        foreach (var r in world.Scene.Roots) FindCanvases(r);
        // Stable: canvases of equal order keep tree order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].GetComponent<UiCanvas>()!.SortOrder > c.GetComponent<UiCanvas>()!.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases)
        {
            raised.Clear();
            Walk(c, raised, order);
            // a raised subtree may hold raised subtrees of its own; they come after it
            for (int i = 0; i < raised.Count; i++)
            {
                order.Add(raised[i]);
                Walk(raised[i], raised, order);
            }
        }
        raised.Clear();
        orderScene = world.Scene;
        orderVersion = version;
        return order;
    }

    private readonly List<GameObject> order = new();
    private readonly List<GameObject> canvases = new();
    private readonly List<GameObject> raised = new();
    private long orderVersion = -1;
    private Scene? orderScene;

    private void FindCanvases(GameObject o)
    {
        if (o.IsRemoved || !o.ActiveSelf) return;
        if (o.GetComponent<UiCanvas>() != null) canvases.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) FindCanvases(children[i].GameObject);
    }

    private static bool IsRaised(GameObject o) => o.GetComponent<UiOverlay>() is { On: true };

    private static void Walk(GameObject o, List<GameObject> raised, List<GameObject> into)
    {
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var g = children[i].GameObject;
            if (!g.ActiveSelf || g.IsRemoved) continue;
            if (IsRaised(g))
            {
                raised.Add(g);
                continue;
            }
            into.Add(g);
            Walk(g, raised, into);
        }
    }

    /// <summary>The clipping rectangle that applies to an element, from its clipping ancestors below the nearest raised one.</summary>
    public static Rect? ClipOf(GameObject o)
    {
        Rect? clip = null;
        if (IsRaised(o)) return null;
        for (var p = o.Transform.Parent; p != null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<IClipper>();
            if (c != null)
            {
                var r = c.ClipRect;
                clip = clip is null ? r : clip.Value.Intersect(r);
            }
            if (IsRaised(p.GameObject)) break;
        }
        return clip;
    }

    /// <summary>The topmost element under a point, or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        GameObject? hit = null;
        foreach (var o in DrawOrder())
        {
            var rect = o.GetComponent<UiRect>();
            if (rect is null) continue;
            var img = o.GetComponent<UiImage>();
            var txt = o.GetComponent<UiText>();
            bool target = (img != null && img.RaycastTarget && img.Visible) || (txt != null && txt.RaycastTarget);
            if (!target || !rect.CanvasRect.Contains(p)) continue;
            var clip = ClipOf(o);
            if (clip != null && !clip.Value.Contains(p)) continue;
            hit = o;
        }
        return hit;
    }

    private static T? HandlerFor<T>(GameObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T h && (c is not Behaviour b || b.IsActiveAndEnabled)) return h;
        }
        return null;
    }

    public void PointerDown(Vector2 p)
    {
        Presses++;
        world.Input.Pointer = p;
        var hit = HitTest(p);
        if (Focus != null && (hit == null || !hit.Transform.IsChildOf(Focus.Transform))) Focus = null;
        pressed = hit;
        pressPosition = lastPosition = p;
        dragging = false;
        clickTarget = HandlerFor<IPointerClickHandler>(hit);
        upTarget = HandlerFor<IPointerUpHandler>(hit);
        dragTarget = HandlerFor<IDragHandler>(hit);
        var e = new PointerEvent { Position = p, PressPosition = p, Hit = hit };
        var down = HandlerFor<IPointerDownHandler>(hit);
        if (down != null) Guard(down, "pointer down", () => down.OnPointerDown(e));
    }

    /// <summary>A handler that throws is logged with its element's name, and the frame goes on.</summary>
    private void Guard(object handler, string what, Action action)
    {
        try { action(); }
        catch (Exception ex)
        {
            string name = handler is Component c ? c.GameObject.Name : "?";
            world.Services.Log.Write(Services.LogLevel.Error, $"{handler.GetType().Name} on \"{name}\" failed in {what}: {ex}");
        }
    }

    public void PointerMove(Vector2 p)
    {
        world.Input.Pointer = p;
        if (pressed is null) return;
        var e = new PointerEvent { Position = p, PressPosition = pressPosition, Delta = p - lastPosition, Hit = HitTest(p) };
        if (!dragging && dragTarget != null && Vector2.Distance(p, pressPosition) >= DragThreshold)
        {
            dragging = true;
            clickTarget = null;
            var begin = dragTarget;
            Guard(begin, "begin drag", () => begin.OnBeginDrag(e));
        }
        if (dragging && dragTarget is { } drag) Guard(drag, "drag", () => drag.OnDrag(e));
        lastPosition = p;
    }

    public void PointerUp(Vector2 p)
    {
        world.Input.Pointer = p;
        if (pressed is null) return;
        if (p != lastPosition) PointerMove(p);
        var hit = HitTest(p);
        var e = new PointerEvent { Position = p, PressPosition = pressPosition, Delta = Vector2.Zero, Hit = hit };
        if (upTarget is { } up) Guard(up, "pointer up", () => up.OnPointerUp(e));
        if (dragging)
        {
            if (dragTarget is { } drag) Guard(drag, "end drag", () => drag.OnEndDrag(e));
        }
        else if (clickTarget is { } click && HandlerFor<IPointerClickHandler>(hit) == click) Guard(click, "click", () => click.OnPointerClick(e));
        Reset();
    }

    public void Scroll(Vector2 p, float wheel)
    {
        world.Input.Pointer = p;
        var hit = HitTest(p);
        var scroll = HandlerFor<IScrollHandler>(hit);
        if (scroll != null) Guard(scroll, "scroll", () => scroll.OnScroll(new PointerEvent { Position = p, PressPosition = p, Hit = hit }, wheel));
    }

    /// <summary>A click of the other mouse button at a point: goes to the topmost element's handler of such clicks.</summary>
    public void SecondaryClick(Vector2 p)
    {
        world.Input.Pointer = p;
        var hit = HitTest(p);
        HandlerFor<ISecondaryClickHandler>(hit)?.OnSecondaryClick(new PointerEvent { Position = p, PressPosition = p, Hit = hit });
    }

    /// <summary>The text field that takes typed text, if any; a press anywhere else takes the focus away.</summary>
    public UiTextField? Focus { get; set; }

    /// <summary>Down, moves in steps, up: a finger drag from one point to another.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    /// <summary>Down and up at one point.</summary>
    public void Tap(Vector2 p)
    {
        PointerDown(p);
        PointerUp(p);
    }
}

/// <summary>An element that clips its descendants to a rectangle (a scrolling area).</summary>
public interface IClipper
{
    Rect ClipRect { get; }
}
