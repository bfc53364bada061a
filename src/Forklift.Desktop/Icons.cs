/*
 * Looks up a picture by name and paints it at once with Raylib calls, keeping no state between
 * draws. Draw fits a centred square into the caller's rectangle and wraps it in a Pen, then hands
 * that Pen to the drawer found in the table. Drawers work in fractions of the square, and the Pen
 * turns these into window pixels, so one set of numbers serves every icon size. Later shapes cover
 * earlier ones, so the order of calls inside a drawer matters. The two edge fades bypass the table
 * and the square, filling the whole rectangle.
 */
using System.Numerics;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// Named pictures drawn from primitives, so the game needs no image files. Each drawer paints into a
/// rectangle (window pixels, y down) in the tint it is given; the flags keep their own colours.
/// </summary>
public static class Icons
{
    private delegate void Drawer(Pen p);

    /// <summary>
    /// Keys match exactly, case included, so "Star" finds nothing. Mirrored pairs share one method
    /// and differ only in the flag bound by the lambda, while the "-off" entries draw the plain
    /// icon first and the slash over it.
    /// </summary>
    private static readonly Dictionary<string, Drawer> Drawers = new(StringComparer.Ordinal)
    {
        ["arrow-up"] = p => ArrowUp(p, flip: false),
        ["arrow-down"] = p => ArrowUp(p, flip: true),
        ["arrow-left"] = p => ArrowSide(p, left: true),
        ["arrow-right"] = p => ArrowSide(p, left: false),
        ["turn-left"] = p => Turn(p, left: true),
        ["turn-right"] = p => Turn(p, left: false),
        ["fork-up"] = p => Fork(p, up: true),
        ["fork-down"] = p => Fork(p, up: false),
        ["diamond"] = Diamond,
        ["loop"] = Loop,
        ["star"] = Star,
        ["lock"] = Lock,
        ["key"] = KeyIcon,
        ["flag"] = Flag,
        ["flag-ru"] = FlagRu,
        ["flag-en"] = FlagEn,
        ["menu"] = Menu,
        ["eye"] = Eye,
        ["play"] = Play,
        ["pause"] = p => { p.Rect(0.24f, 0.18f, 0.18f, 0.64f); p.Rect(0.58f, 0.18f, 0.18f, 0.64f); },
        ["step"] = p => { p.Tri(0.18f, 0.18f, 0.18f, 0.82f, 0.66f, 0.5f); p.Rect(0.68f, 0.18f, 0.14f, 0.64f); },
        ["restart"] = Restart,
        ["stop"] = p => p.Rect(0.22f, 0.22f, 0.56f, 0.56f),
        ["close"] = Close,
        ["exit"] = Exit,
        ["cloud"] = Cloud,
        ["trash"] = Trash,
        ["check"] = Check,
        ["bulb"] = Bulb,
        ["music"] = Music,
        ["sound"] = Sound,
        ["music-off"] = p => { Music(p); Slash(p); },
        ["sound-off"] = p => { Sound(p); Slash(p); },
        ["camera"] = CameraIcon,
        ["end"] = End,
        ["book"] = Book,
        ["gear"] = Gear,
        ["chat"] = Chat,
    };

    /// <summary>
    /// Lists the table's keys only; "fade-left" and "fade-right" are handled by Draw before the
    /// lookup and do not appear here.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Drawers.Keys;

    public static bool Has(string name) => Drawers.ContainsKey(name);

    /// <summary>Draws the icon into <paramref name="area"/>, keeping it square and centred; false for an unknown name.</summary>
    public static bool Draw(string name, Rectangle area, Color tint)
    {
        // edge fades fill their whole area: clear on the inner side, the tint at the edge
        if (name is "fade-left" or "fade-right")
        {
            // Keeps the tint's red, green and blue and drops only the alpha, so the gradient
            // changes in opacity without drifting towards another colour.
            var clear = new Color(tint.R, tint.G, tint.B, (byte)0);
            // The gradient call takes whole pixels: the corner rounds down and the size rounds up.
            // For example X 10.5 and width 20.2 become 10 and 21.
            int x = (int)MathF.Floor(area.X), y = (int)MathF.Floor(area.Y), w = (int)MathF.Ceiling(area.Width), h = (int)MathF.Ceiling(area.Height);
            if (name == "fade-left") Raylib.DrawRectangleGradientH(x, y, w, h, tint, clear);
            else Raylib.DrawRectangleGradientH(x, y, w, h, clear, tint);
            return true;
        }
        if (!Drawers.TryGetValue(name, out var d)) return false;
        float side = MathF.Min(area.Width, area.Height);
        // Half of the spare length goes on each side. An area of 100 by 60 at (10, 20) gives side
        // 60 and origin (30, 20).
        var origin = new Vector2(area.X + (area.Width - side) / 2, area.Y + (area.Height - side) / 2);
        d(new Pen(origin, side, tint));
        return true;
    }

    /// <summary>Drawing in a unit square (0..1, y down) mapped onto the icon's area.</summary>
    private readonly struct Pen(Vector2 origin, float side, Color tint)
    {
        public readonly Color Tint = tint;
        /// <summary>
        /// Points are scaled and then shifted by the origin; lengths go through L, which only
        /// scales. With origin (30, 20) and side 60, P(0.5, 0.5) is (60, 50) and L(0.1) is 6.
        /// </summary>
        public Vector2 P(float x, float y) => origin + new Vector2(x, y) * side;
        public float L(float v) => v * side;

        /// <summary>
        /// A null colour falls back to the tint, here and in the other shape methods; passing a
        /// colour makes the shape ignore the tint, its alpha included.
        /// </summary>
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color? c = null) =>
            Raylib.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), c ?? Tint);

        public void Rect(float x, float y, float w, float h, Color? c = null) =>
            Raylib.DrawRectangleRec(new Rectangle(P(x, y), L(w), L(h)), c ?? Tint);

        public void Line(float ax, float ay, float bx, float by, float thick, Color? c = null) =>
            Raylib.DrawLineEx(P(ax, ay), P(bx, by), L(thick), c ?? Tint);

        public void Circle(float x, float y, float r, Color? c = null) => Raylib.DrawCircleV(P(x, y), L(r), c ?? Tint);

        /// <summary>An arc; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
        public void Arc(float x, float y, float inner, float outer, float from, float to, Color? c = null) =>
            Raylib.DrawRing(P(x, y), L(inner), L(outer), from, to, 32, c ?? Tint);

        /// <summary>An arrow head at (x, y) pointing along the angle (degrees, clockwise on screen).</summary>
        public void Head(float x, float y, float angle, float size)
        {
            float a = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by a quarter, used to spread the two base corners. At angle 0
            // the direction is (1, 0) and this is (0, 1), which is down on screen.
            var side = new Vector2(-dir.Y, dir.X);
            // The given point lies inside the head, not at its tip: the tip is 0.6 of the size
            // ahead and the base 0.4 behind, with a base 1.1 sizes wide. Callers place shafts with
            // this offset in mind.
            var tip = new Vector2(x, y) + dir * size * 0.6f;
            var b1 = new Vector2(x, y) - dir * size * 0.4f + side * size * 0.55f;
            var b2 = new Vector2(x, y) - dir * size * 0.4f - side * size * 0.55f;
            // The corners are still in unit coordinates, because Tri does the mapping to pixels;
            // mapping them here as well would apply it twice.
            Tri(tip.X, tip.Y, b1.X, b1.Y, b2.X, b2.Y);
        }
    }

    private static void ArrowUp(Pen p, bool flip)
    {
        float F(float y) => flip ? 1 - y : y;
        p.Tri(0.5f, F(0.1f), 0.15f, F(0.5f), 0.85f, F(0.5f));
        // A rectangle is placed by its top left corner, so F alone cannot mirror it: the flipped
        // top is 1 - 0.48 - 0.42 = 0.1. Either way the shaft runs 0.02 into the head, leaving no
        // seam.
        p.Rect(0.38f, flip ? 0.1f : 0.48f, 0.24f, 0.42f);
    }

    private static void ArrowSide(Pen p, bool left)
    {
        // The unmirrored shape points left, so it is the right arrow that gets 1 - x.
        float F(float x) => left ? x : 1 - x;
        p.Tri(F(0.1f), 0.5f, F(0.5f), 0.15f, F(0.5f), 0.85f);
        p.Rect(left ? 0.48f : 0.1f, 0.38f, 0.42f, 0.24f);
    }

    private static void Turn(Pen p, bool left)
    {
        // A quarter-and-more arc from the bottom, ending in a head that points the way of the turn.
        if (left)
        {
            // The arc passes over the top and ends at 360 degrees, where the ring spans x 0.7 to
            // 0.82, exactly the width of the stem below. It starts at 200 rather than 180 to leave
            // room for the head.
            p.Arc(0.5f, 0.58f, 0.2f, 0.32f, 200, 360);
            p.Rect(0.7f, 0.58f, 0.12f, 0.32f);
            p.Head(0.2f, 0.52f, 110, 0.32f);
        }
        else
        {
            // Mirror image of the left turn: each angle a becomes 180 - a, so 200 to 360 turns
            // into 180 to 340 and the head's 110 into 70. Change both branches together.
            p.Arc(0.5f, 0.58f, 0.2f, 0.32f, 180, 340);
            p.Rect(0.18f, 0.58f, 0.12f, 0.32f);
            p.Head(0.8f, 0.52f, 70, 0.32f);
        }
    }

    private static void Fork(Pen p, bool up)
    {
        p.Rect(0.14f, 0.12f, 0.1f, 0.78f);      // mast
        p.Rect(0.14f, 0.8f, 0.5f, 0.1f);        // tines
        p.Rect(0.5f, 0.62f, 0.3f, 0.18f);       // the box on the fork
        if (up) { p.Head(0.62f, 0.26f, -90, 0.34f); p.Rect(0.58f, 0.36f, 0.08f, 0.2f); }
        else { p.Head(0.62f, 0.5f, 90, 0.34f); p.Rect(0.58f, 0.14f, 0.08f, 0.2f); }
    }

    private static void Diamond(Pen p)
    {
        // Two triangles share the horizontal diagonal at y 0.5.
        p.Tri(0.5f, 0.08f, 0.08f, 0.5f, 0.92f, 0.5f);
        p.Tri(0.08f, 0.5f, 0.5f, 0.92f, 0.92f, 0.5f);
    }

    private static void Loop(Pen p)
    {
        // Sweeps 290 degrees and leaves the gap on the right, where the head sits.
        p.Arc(0.5f, 0.5f, 0.24f, 0.36f, 30, 320);
        p.Head(0.8f, 0.36f, 120, 0.3f);
    }

    private static void Star(Pen p)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, with even points on the outer radius and
            // odd ones on the inner. Point 0 lands at (0.5, 0.07).
            float a = (-90 + 36 * i) * MathF.PI / 180f;
            float r = i % 2 == 0 ? 0.46f : 0.19f;
            pts[i] = new Vector2(0.5f + MathF.Cos(a) * r, 0.53f + MathF.Sin(a) * r);
        }
        for (int i = 0; i < 10; i++)
        {
            var a = pts[i];
            // The modulo closes the outline by pairing point 9 with point 0.
            var b = pts[(i + 1) % 10];
            // The outline is not convex, but all of it is visible from the centre, so a fan of
            // triangles from there fills it.
            p.Tri(0.5f, 0.53f, a.X, a.Y, b.X, b.Y);
        }
    }

    private static void Lock(Pen p)
    {
        p.Arc(0.5f, 0.42f, 0.15f, 0.24f, 180, 360);
        p.Rect(0.26f, 0.4f, 0.07f, 0.1f);
        p.Rect(0.67f, 0.4f, 0.07f, 0.1f);
        p.Rect(0.18f, 0.48f, 0.64f, 0.42f);
        // The keyhole is painted in a fixed dark colour over the body, so it must come after it;
        // it is not a real hole and shows no background.
        p.Circle(0.5f, 0.64f, 0.06f, new Color(20, 26, 34, 255));
        p.Rect(0.475f, 0.66f, 0.05f, 0.12f, new Color(20, 26, 34, 255));
    }

    private static void KeyIcon(Pen p)
    {
        p.Arc(0.3f, 0.5f, 0.1f, 0.2f, 0, 360);
        p.Rect(0.48f, 0.45f, 0.44f, 0.1f);
        p.Rect(0.74f, 0.55f, 0.08f, 0.16f);
        p.Rect(0.86f, 0.55f, 0.06f, 0.12f);
    }

    private static void Flag(Pen p)
    {
        p.Rect(0.2f, 0.1f, 0.08f, 0.82f);
        p.Tri(0.28f, 0.12f, 0.28f, 0.52f, 0.86f, 0.32f);
    }

    private static void FlagRu(Pen p)
    {
        p.Rect(0.05f, 0.2f, 0.9f, 0.2f, new Color(250, 250, 250, 255));
        p.Rect(0.05f, 0.4f, 0.9f, 0.2f, new Color(0, 57, 166, 255));
        p.Rect(0.05f, 0.6f, 0.9f, 0.2f, new Color(213, 43, 30, 255));
    }

    private static void FlagEn(Pen p)
    {
        var blue = new Color(1, 33, 105, 255);
        var white = new Color(250, 250, 250, 255);
        var red = new Color(200, 16, 46, 255);
        p.Rect(0.05f, 0.2f, 0.9f, 0.6f, blue);
        // Layers go from back to front: white diagonals, narrower red ones, then the white cross
        // and the red cross over the middle.
        p.Line(0.05f, 0.2f, 0.95f, 0.8f, 0.12f, white);
        p.Line(0.05f, 0.8f, 0.95f, 0.2f, 0.12f, white);
        p.Line(0.05f, 0.2f, 0.95f, 0.8f, 0.04f, red);
        p.Line(0.05f, 0.8f, 0.95f, 0.2f, 0.04f, red);
        p.Rect(0.05f, 0.42f, 0.9f, 0.16f, white);
        p.Rect(0.42f, 0.2f, 0.16f, 0.6f, white);
        // Centred on the white bar, leaving 0.04 of white on each side (0.42 to 0.46); the upright
        // bar does the same.
        p.Rect(0.05f, 0.46f, 0.9f, 0.08f, red);
        p.Rect(0.46f, 0.2f, 0.08f, 0.6f, red);
    }

    private static void Menu(Pen p)
    {
        p.Rect(0.15f, 0.2f, 0.7f, 0.12f);
        p.Rect(0.15f, 0.44f, 0.7f, 0.12f);
        p.Rect(0.15f, 0.68f, 0.7f, 0.12f);
    }

    private static void Eye(Pen p)
    {
        // Two lids as arcs of large circles, and the pupil: it stays inside its square and reads on any colour.
        p.Arc(0.5f, 0.95f, 0.56f, 0.66f, 228, 312);
        // The lower lid mirrors the upper about y 0.5. Each spans 42 degrees either side of
        // vertical, so the corners reach x 0.06 and 0.94, and the lids meet there.
        p.Arc(0.5f, 0.05f, 0.56f, 0.66f, 48, 132);
        p.Circle(0.5f, 0.5f, 0.15f);
    }

    private static void Cloud(Pen p)
    {
        // Three puffs on a flat base.
        p.Circle(0.34f, 0.56f, 0.17f);
        p.Circle(0.54f, 0.44f, 0.23f);
        p.Circle(0.72f, 0.58f, 0.15f);
        // Its bottom edge, 0.73, matches the lowest point of both outer puffs, which keeps the
        // base flat.
        p.Rect(0.2f, 0.56f, 0.62f, 0.17f);
    }

    private static void Play(Pen p) => p.Tri(0.25f, 0.15f, 0.25f, 0.85f, 0.85f, 0.5f);

    private static void Restart(Pen p)
    {
        // The start is negative so that the sweep grows from start to end through 0; it covers 280
        // degrees and leaves the gap at the upper left.
        p.Arc(0.5f, 0.52f, 0.24f, 0.36f, -60, 220);
        p.Head(0.72f, 0.2f, -40, 0.32f);
    }

    private static void Close(Pen p)
    {
        p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.14f);
        p.Line(0.2f, 0.8f, 0.8f, 0.2f, 0.14f);
    }

    // A door frame open on the right, and an arrow leaving through it.
    private static void Exit(Pen p)
    {
        p.Rect(0.14f, 0.12f, 0.1f, 0.76f);
        p.Rect(0.14f, 0.12f, 0.4f, 0.1f);
        p.Rect(0.14f, 0.78f, 0.4f, 0.1f);
        // The shaft stops at 0.74, inside the head, whose base is at 0.672 and whose tip is at
        // 0.992.
        p.Line(0.36f, 0.5f, 0.74f, 0.5f, 0.12f);
        p.Head(0.8f, 0.5f, 0, 0.32f);
    }

    private static void Trash(Pen p)
    {
        p.Rect(0.18f, 0.18f, 0.64f, 0.1f);
        p.Rect(0.4f, 0.1f, 0.2f, 0.1f);
        p.Rect(0.24f, 0.32f, 0.52f, 0.58f);
    }

    private static void Check(Pen p)
    {
        p.Line(0.15f, 0.52f, 0.42f, 0.78f, 0.14f);
        p.Line(0.4f, 0.78f, 0.86f, 0.24f, 0.14f);
    }

    private static void Bulb(Pen p)
    {
        p.Circle(0.5f, 0.4f, 0.28f);
        p.Rect(0.36f, 0.62f, 0.28f, 0.14f);
        p.Rect(0.4f, 0.8f, 0.2f, 0.08f);
    }

    private static void Chat(Pen p)
    {
        // a speech bubble
        p.Rect(0.12f, 0.2f, 0.76f, 0.46f);
        p.Tri(0.26f, 0.64f, 0.26f, 0.86f, 0.48f, 0.64f);
    }

    private static void Gear(Pen p)
    {
        p.Arc(0.5f, 0.5f, 0.14f, 0.32f, 0, 360);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            // Each tooth starts at radius 0.26, inside the ring's outer edge of 0.32, so it joins
            // without a gap and sticks out to 0.44. The first runs from (0.76, 0.5) to (0.94,
            // 0.5).
            p.Line(0.5f + 0.26f * MathF.Cos(a), 0.5f + 0.26f * MathF.Sin(a), 0.5f + 0.44f * MathF.Cos(a), 0.5f + 0.44f * MathF.Sin(a), 0.13f);
        }
    }

    private static void Music(Pen p)
    {
        p.Rect(0.56f, 0.15f, 0.08f, 0.58f);
        p.Tri(0.64f, 0.15f, 0.64f, 0.35f, 0.86f, 0.3f);
        p.Circle(0.46f, 0.74f, 0.14f);
    }

    private static void Sound(Pen p)
    {
        p.Rect(0.12f, 0.38f, 0.16f, 0.24f);
        // The speaker cone has four corners, so it is split into two triangles along the diagonal
        // from (0.28, 0.38) to (0.5, 0.85).
        p.Tri(0.28f, 0.38f, 0.5f, 0.15f, 0.5f, 0.85f);
        p.Tri(0.28f, 0.38f, 0.5f, 0.85f, 0.28f, 0.62f);
        p.Arc(0.52f, 0.5f, 0.14f, 0.2f, -50, 50);
        p.Arc(0.52f, 0.5f, 0.28f, 0.34f, -50, 50);
    }

    // Across a muted music or sound icon.
    private static void Slash(Pen p) => p.Line(0.12f, 0.12f, 0.88f, 0.88f, 0.1f);

    private static void CameraIcon(Pen p)
    {
        p.Rect(0.1f, 0.3f, 0.8f, 0.5f);
        p.Rect(0.34f, 0.2f, 0.3f, 0.12f);
        p.Circle(0.5f, 0.55f, 0.16f, new Color(20, 26, 34, 255));
        // Drawn in the tint over the dark disc, leaving a dark ring 0.07 wide as the lens rim.
        p.Circle(0.5f, 0.55f, 0.09f);
    }

    // The end of an "if" or "while": the bottom of a bracket that closes the body (the dots above it),
    // symmetric so that it never reads as a letter (the old corner looked like an L, a left turn).
    private static void End(Pen p)
    {
        p.Rect(0.14f, 0.44f, 0.13f, 0.42f);
        p.Rect(0.73f, 0.44f, 0.13f, 0.42f);
        p.Rect(0.14f, 0.73f, 0.72f, 0.13f);
        // The lowest dot ends at 0.585, clear of the bar that starts at 0.73.
        foreach (float y in new[] { 0.16f, 0.34f, 0.52f }) p.Circle(0.5f, y, 0.065f);
    }

    // An open book: the lesson of the level.
    private static void Book(Pen p)
    {
        // The pages leave a gap from 0.46 to 0.54, centred on the icon, that reads as the spine.
        p.Rect(0.12f, 0.22f, 0.34f, 0.54f);
        p.Rect(0.54f, 0.22f, 0.34f, 0.54f);
        p.Rect(0.12f, 0.8f, 0.76f, 0.07f);
    }
}
