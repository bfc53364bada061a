using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Ui;
using Raylib_cs;

namespace Forklift.Desktop.Tests;

/// <summary>
/// What a player would find wrong with the interface the world shows now, measured with the font the game
/// draws with: a text that runs out of its box, two controls that overlap, a control outside the window or
/// under another panel, a text that shows through the panel that hides it.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>A control: an element a pointer can hit that handles a press, a drag or the wheel itself.</summary>
    private static bool Interactive(GameObject o)
    {
        if (o.GetComponent<UiRect>() is null) return false;
        var img = o.GetComponent<UiImage>();
        var txt = o.GetComponent<UiText>();
        bool target = (img != null && img.RaycastTarget && img.Visible) || (txt != null && txt.RaycastTarget);
        if (!target) return false;
        foreach (var c in o.Components)
        {
            if (c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (c is UiButton { Interactable: false }) continue;
            if (c is IPointerClickHandler or IPointerDownHandler or IDragHandler) return true;
        }
        return false;
    }

    private static Vector2 CanvasOf(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiCanvas>() is { } c) return c.Size;
        return UiCanvas.DesignSize;
    }

    /// <summary>The part of the element a player can see: its rectangle within its clipping and the canvas.</summary>
    private static Rect Visible(GameObject o)
    {
        var r = o.GetComponent<UiRect>()!.CanvasRect;
        if (UiSystem.ClipOf(o) is { } clip) r = r.Intersect(clip);
        var canvas = CanvasOf(o);
        return r.Intersect(new Rect(0, 0, canvas.X, canvas.Y));
    }

    private static float Area(Rect r) => r.Width * r.Height;

    /// <summary>The rectangle the text's letters cover, as the renderer lays them out.</summary>
    private static Rect Ink(Font font, UiText text, Rect box, List<string> lines)
    {
        float size = MathF.Max(1, text.FontSize), spacing = UiRenderer.SpacingOf(size), lineHeight = UiRenderer.LineHeightOf(size);
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, l, size, spacing).X);
        float x = text.Align switch
        {
            TextAlign.Left => box.X + UiRenderer.TextInset,
            TextAlign.Right => box.Right - UiRenderer.TextInset - widest,
            _ => box.Center.X - widest / 2,
        };
        float height = lines.Count * lineHeight;
        return new Rect(x, box.Center.Y - height / 2, widest, height);
    }

    private static bool IsAncestorOrSelf(GameObject ancestor, GameObject o) => o == ancestor || o.Transform.IsChildOf(ancestor.Transform);

    public static List<string> Problems(World world, Font font)
    {
        var problems = new List<string>();
        var order = world.Ui.DrawOrder().Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() != null).ToList();
        // What lies under a shade waits behind an open panel: only its texts' fit counts.
        int lastShade = order.FindLastIndex(IsShade);

        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var txt = o.GetComponent<UiText>();
            if (txt is null || txt.Text.Trim().Length == 0 || txt.Color.A <= 0.01f) continue;
            var box = o.GetComponent<UiRect>()!.CanvasRect;
            var seen = Visible(o);
            // Scrolled out of its area: not shown at all.
            if (Area(seen) <= 0 && UiSystem.ClipOf(o) is { } c && !c.Overlaps(box)) continue;
            var (lines, fits) = UiRenderer.Fit(font, txt.Text, txt.FontSize, box.Width, box.Height);
            if (!fits)
                problems.Add($"\"{o.Name}\" does not fit its {box.Width:0} x {box.Height:0} box in {lines.Count} line(s) at size {txt.FontSize:0}: \"{txt.Text}\"");
            var ink = Ink(font, txt, box, lines);
            var canvas = CanvasOf(o);
            // A scroll area cuts what lies past its edge before the window does: only what it shows counts.
            var shown = InScrollArea(o) && UiSystem.ClipOf(o) is { } area ? ink.Intersect(area) : ink;
            if (Area(shown.Intersect(new Rect(0, 0, canvas.X, canvas.Y))) < Area(shown) - 1)
                problems.Add($"\"{o.Name}\" runs out of the window: \"{txt.Text}\"");
            // Clipped by a scroll area only while it is scrolled partly out; by anything else it is cut.
            if (UiSystem.ClipOf(o) is { } clip && Area(ink.Intersect(clip)) < Area(ink) - 1 && !InScrollArea(o))
                problems.Add($"\"{o.Name}\" is cut by its clipping: \"{txt.Text}\"");
            // Drawn later and over the letters: a panel meant to hide the text must hide all of it.
            if (i < lastShade || HiddenWhole(order, i, ink)) continue;
            for (int j = i + 1; j < order.Count; j++)
            {
                var p = order[j];
                if (IsAncestorOrSelf(o, p)) continue;
                var img = p.GetComponent<UiImage>();
                if (img is null || !img.Visible || img.Color.A < 0.7f || img.Sprite != null) continue;
                var cover = Visible(p);
                var under = ink.Intersect(cover);
                if (Area(under) <= 1) continue;
                if (img.Color.A < 0.99f)
                    problems.Add($"\"{o.Name}\" shows through \"{p.Name}\" (opacity {img.Color.A:0.00}): \"{txt.Text}\"");
                else if (Area(under) < Area(ink) - 1)
                    problems.Add($"\"{o.Name}\" is partly hidden under \"{p.Name}\": \"{txt.Text}\"");
            }
        }

        // A border is drawn just outside its rectangle: a bordered panel must keep clear of the window's edges.
        foreach (var o in order.Skip(lastShade + 1))
        {
            if (o.GetComponent<UiImage>() is not { Visible: true, Outline: { A: > 0.01f } } || UiSystem.ClipOf(o) != null) continue;
            var r = o.GetComponent<UiRect>()!.CanvasRect;
            var canvas = CanvasOf(o);
            if (r.Width >= canvas.X - 1 || r.Height >= canvas.Y - 1) continue;
            if (r.X < 3 || r.Y < 3 || r.Right > canvas.X - 3 || r.Top > canvas.Y - 3)
                problems.Add($"the border of \"{o.Name}\" is cut by the window's edge: {r}");
        }

        var controls = order.Skip(lastShade + 1).Where(Interactive).Select(o => (Object: o, Seen: Visible(o))).Where(c => Area(c.Seen) > 0).ToList();
        // A control wholly under a panel is put away by it; one that a press reaches in some places and not in others is half covered.
        var reached = new List<(GameObject Object, Rect Seen)>();
        foreach (var (o, seen) in controls)
        {
            var full = o.GetComponent<UiRect>()!.CanvasRect;
            var covers = new List<string>();
            int hits = 0;
            // Put away under a panel is fine; lost under other buttons alone is not (an area may lie under a panel that is a button).
            bool underControls = o.GetComponent<UiScrollArea>() == null;
            foreach (var p in SamplePoints(seen))
            {
                var hit = world.Ui.HitTest(p);
                if (hit == null || IsAncestorOrSelf(o, hit) || Holds(full, hit.GetComponent<UiRect>()!.CanvasRect)) hits++;
                else
                {
                    if (!covers.Contains(hit.Name)) covers.Add(hit.Name);
                    underControls &= Interactive(hit) && !Holds(hit.GetComponent<UiRect>()!.CanvasRect, full);
                }
            }
            if (hits == 0)
            {
                if (underControls) problems.Add($"control \"{o.Name}\" is hidden under \"{string.Join("\", \"", covers)}\"");
                continue;
            }
            reached.Add((o, seen));
            if (covers.Count > 0) problems.Add($"control \"{o.Name}\" is partly under \"{string.Join("\", \"", covers)}\"");
        }
        controls = reached;
        foreach (var (o, _) in controls)
            if (FaceProblem(o) is { } face) problems.Add(face);
        foreach (var (o, seen) in controls)
        {
            var canvas = CanvasOf(o);
            var full = o.GetComponent<UiRect>()!.CanvasRect;
            if (!InScrollArea(o) && Area(seen) < Area(full) - 1)
                problems.Add($"control \"{o.Name}\" lies partly outside the window or its area: {full} seen as {seen}");
            // A button or block touching the window's edge reads as cut off; areas and surfaces may run to it.
            bool area = o.GetComponent<UiScrollArea>() != null || full.Width >= canvas.X - 1 || full.Height >= canvas.Y - 1;
            if (!area && (seen.X < 2 || seen.Right > canvas.X - 2 || seen.Y < 2 || seen.Top > canvas.Y - 2))
                problems.Add($"control \"{o.Name}\" touches the window's edge: {full}");
        }
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
            {
                var (oa, ra) = controls[a];
                var (ob, rb) = controls[b];
                if (IsAncestorOrSelf(oa, ob) || IsAncestorOrSelf(ob, oa)) continue;
                if (Holds(ra, rb) || Holds(rb, ra)) continue;
                var both = ra.Intersect(rb);
                if (both.Width > 0.5f && both.Height > 0.5f)
                    problems.Add($"controls \"{oa.Name}\" and \"{ob.Name}\" overlap: {ra} and {rb}");
            }
        return problems;
    }

    /// <summary>
    /// A button that can be pressed must answer the pointer: its face lighter (or, when it is already near white,
    /// darker) while the pointer rests on it, and darker again while pressed, each plain to see.
    /// </summary>
    private static string? FaceProblem(GameObject o)
    {
        if (o.GetComponent<UiButton>() is not { Interactable: true, ShowsHover: true }) return null;
        if (o.GetComponent<UiImage>() is not { Visible: true } img) return $"button \"{o.Name}\" has no face to show the pointer on";
        var rest = img.Color;
        var hover = UiRenderer.ButtonShade(rest, true, pressed: false, hovered: true);
        var pressed = UiRenderer.ButtonShade(rest, true, pressed: true, hovered: true);
        // as drawn over a mid grey: a see-through face changes what shows through it as well
        static float Over(float c, float a) => c * a + 0.5f * (1 - a);
        static float Apart(Color4 a, Color4 b) =>
            255 * (MathF.Abs(Over(a.R, a.A) - Over(b.R, b.A)) + MathF.Abs(Over(a.G, a.A) - Over(b.G, b.A)) + MathF.Abs(Over(a.B, a.A) - Over(b.B, b.A)));
        const float Plain = 24;
        if (Apart(rest, hover) < Plain) return $"button \"{o.Name}\" barely changes under the pointer: {Describe(rest)} to {Describe(hover)}";
        if (Apart(rest, pressed) < Plain || Apart(hover, pressed) < Plain)
            return $"button \"{o.Name}\" barely changes when pressed: {Describe(hover)} to {Describe(pressed)}";
        return null;
    }

    private static string Describe(Color4 c) => $"rgba({c.R * 255:0}, {c.G * 255:0}, {c.B * 255:0}, {c.A:0.00})";

    /// <summary>Whether one opaque element drawn after the <paramref name="index"/>th covers all of its letters.</summary>
    private static bool HiddenWhole(List<GameObject> order, int index, Rect ink)
    {
        for (int j = index + 1; j < order.Count; j++)
        {
            var p = order[j];
            if (IsAncestorOrSelf(order[index], p)) continue;
            var img = p.GetComponent<UiImage>();
            if (img is { Visible: true, Sprite: null } && img.Color.A >= 0.99f && Contains(Visible(p), ink)) return true;
        }
        return false;
    }

    private static IEnumerable<Vector2> SamplePoints(Rect r)
    {
        float dx = MathF.Min(6, r.Width / 2), dy = MathF.Min(6, r.Height / 2);
        yield return r.Center;
        yield return new Vector2(r.X + dx, r.Y + dy);
        yield return new Vector2(r.Right - dx, r.Y + dy);
        yield return new Vector2(r.X + dx, r.Top - dy);
        yield return new Vector2(r.Right - dx, r.Top - dy);
    }

    /// <summary>A see-through surface over (nearly) the whole canvas that takes the presses: the dim behind an open panel.</summary>
    private static bool IsShade(GameObject o)
    {
        var img = o.GetComponent<UiImage>();
        if (img is null || !img.Visible || !img.RaycastTarget || img.Color.A >= 0.99f || img.Color.A <= 0.01f) return false;
        var canvas = CanvasOf(o);
        return Area(Visible(o)) >= 0.9f * canvas.X * canvas.Y;
    }

    /// <summary>A control standing on a surface or panel many times its size (a block in the program area), not one button on another.</summary>
    private static bool Holds(Rect outer, Rect inner) => Contains(outer, inner) && Area(outer) >= 4 * Area(inner);

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Top <= outer.Top + 0.5f;

    private static bool InScrollArea(GameObject o)
    {
        for (var p = o.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<UiScrollArea>() != null) return true;
        return false;
    }
}
