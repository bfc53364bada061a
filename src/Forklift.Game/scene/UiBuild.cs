namespace Forklift.Game.Scenes;

/// <summary>Builds interface elements at canvas coordinates (centre x, centre y, y up).</summary>
public static class UiBuild
{
    /// <summary>
    /// A group that only holds other elements: a <see cref="UiFrame"/> as large as the portrait canvas. In
    /// landscape it fills the canvas unless <paramref name="landscape"/> puts it elsewhere (for example
    /// <see cref="ScreenLayout.ColumnFrame"/>), and what it holds moves with it.
    /// </summary>
    public static GameObject Group(Scene scene, string name, GameObject parent, Placement? landscape = null)
    {
        var g = scene.Create(name, parent.Transform);
        var rect = g.AddComponent(new UiRect { Size = UiCanvas.DesignSize, Pivot = Vector2.Zero });
        rect.CanvasCenter = UiCanvas.DesignSize / 2 + UiFrame.ShiftOf(parent);
        g.AddComponent(new UiFrame());
        ScreenLayout.Place(g, Placement.Fixed(360, 640, 720, 1280), landscape ?? Placement.Fill);
        return g;
    }

    /// <summary>
    /// An element at portrait canvas coordinates (centre x, centre y, y up), carried along with the frame
    /// that holds it; give it a landscape place of its own with <see cref="ScreenLayout.PlaceLandscape"/>.
    /// </summary>
    public static GameObject Element(Scene scene, string name, GameObject parent, float cx, float cy, float w, float h)
    {
        var o = scene.Create(name, parent.Transform);
        var rect = o.AddComponent(new UiRect { Size = new Vector2(w, h) });
        rect.CanvasCenter = new Vector2(cx, cy) + UiFrame.ShiftOf(parent);
        return o;
    }

    public static GameObject Panel(Scene scene, string name, GameObject parent, float cx, float cy, float w, float h, Color4 color, float radius = 24)
    {
        var o = Element(scene, name, parent, cx, cy, w, h);
        o.AddComponent(new UiImage { Color = color, Radius = radius, Shadow = color.A > 0.5f });
        return o;
    }

    public static UiText Label(Scene scene, string name, GameObject parent, float cx, float cy, float w, float h, string text, float size = 28, Color4? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Element(scene, name, parent, cx, cy, w, h);
        return o.AddComponent(new UiText { Text = text, FontSize = size, Color = color ?? Look.Paper, Align = align });
    }

    /// <summary>A rounded button with a caption (and optionally an icon to its left).</summary>
    public static GameObject Button(Scene scene, string name, GameObject parent, float cx, float cy, float w, float h,
        string caption, Color4 color, Action onClick, Color4? textColor = null, string? icon = null, float fontSize = 28)
    {
        var o = Panel(scene, name, parent, cx, cy, w, h, color, radius: Math.Min(20, h / 3));
        o.AddComponent<UiButton>().AddListener(onClick);
        if (icon != null)
        {
            var ic = Element(scene, name + " Icon", o, cx - (caption == "" ? 0 : w / 2 - h / 2), cy, h * 0.55f, h * 0.55f);
            ic.AddComponent(new UiImage { Color = textColor ?? Look.Ink, Sprite = icon, RaycastTarget = false });
        }
        if (caption != "")
        {
            float shift = icon != null ? h / 3 : 0;
            var label = Label(scene, name + " Text", o, cx + shift, cy, w - 16 - shift * 2, h, caption, fontSize, textColor ?? Look.Ink);
            label.Term = caption;
        }
        return o;
    }
}
