using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// Draws the interface tree into a texture of the canvas's size (so every length is in design units; the
/// texture follows the canvas when the layout changes its shape), then blits it letterboxed into the
/// window with the mapping that input uses too.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private int W = 720, H = 1280;
    private RenderTexture2D target;
    private readonly Font font;
    private readonly ILog log;
    private readonly HashSet<string> unknownSprites = new(StringComparer.Ordinal);
    private Rect? currentClip;

    public UiRenderer(Font font, ILog log)
    {
        this.font = font;
        this.log = log;
        target = Raylib.LoadRenderTexture(W, H);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        ShareTextureWithShapes(font);
    }

    /// <summary>
    /// Rectangles and icons are drawn with a solid patch of the font's own atlas (the inside of the
    /// black square ■), so that shapes and text use one texture and the batch does not break between
    /// a button and its caption. Raylib's own font already carries such a patch.
    /// </summary>
    private static unsafe void ShareTextureWithShapes(Font font)
    {
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.Recs == null || font.Glyphs == null) return;
        int index = Raylib.GetGlyphIndex(font, 0x25A0);
        if (index < 0 || index >= font.GlyphCount || font.Glyphs[index].Value != 0x25A0) return;
        var rec = font.Recs[index];
        if (rec.Width < 8 || rec.Height < 8) return;
        Raylib.SetShapesTexture(font.Texture, new Rectangle(rec.X + rec.Width / 2 - 1, rec.Y + rec.Height / 2 - 1, 2, 2));
    }

    public void Dispose() => Raylib.UnloadRenderTexture(target);

    /// <summary>The font the interface is drawn with, so that the frame benchmark's bare program draws the same.</summary>
    internal Font FontForBench => font;

    /// <summary>The size of the first canvas, which the texture follows.</summary>
    public static Vector2 CanvasSize(World world)
    {
        var roots = world.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<UiCanvas>() is { } c) return c.Size;
        return UiCanvas.DesignSize;
    }

    /// <summary>
    /// What one element draws this frame, as far as its look goes. A frame whose list equals the last one
    /// drawn leaves the texture as it is: an interface at rest costs a walk over its elements, not a redraw.
    /// </summary>
    private readonly record struct Drawn(
        GameObject Object, Rect Rect, Rect? Clip, float Scale,
        bool HasImage, Color4 ImageColor, string? Sprite, float Radius, bool Shadow, Color4? Outline,
        string? Text, Color4 TextColor, float FontSize, TextAlign Align);

    private List<Drawn> drawn = new(), shown = new();
    private bool textureHolds;
    private long shownRects, shownTexts, shownGlyphs;

    /// <summary>Draws the canvas into its texture, unless it would come out as the texture already holds it. Call outside BeginDrawing/EndDrawing's 3D mode.</summary>
    public void Render(World world)
    {
        var size = CanvasSize(world);
        int w = Math.Max(1, (int)MathF.Round(size.X)), h = Math.Max(1, (int)MathF.Round(size.Y));
        if (w != W || h != H)
        {
            Raylib.UnloadRenderTexture(target);
            (W, H) = (w, h);
            target = Raylib.LoadRenderTexture(W, H);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            textureHolds = false;
        }
        Collect(world);
        if (textureHolds && SameAsShown())
        {
            // Still on screen as drawn: counted as drawn, so a bare program beside it draws as much.
            DrawCalls.Rects += shownRects;
            DrawCalls.Texts += shownTexts;
            DrawCalls.Glyphs += shownGlyphs;
            return;
        }
        (drawn, shown) = (shown, drawn);
        long rects0 = DrawCalls.Rects, texts0 = DrawCalls.Texts, glyphs0 = DrawCalls.Glyphs;
        DrawCalls.BeforeFlush();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual but coverage adds up, so the texture holds premultiplied colour: a translucent
        // shadow or panel over an opaque one leaves it opaque, and the floor does not show through after the blit.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        currentClip = null;
        foreach (var d in shown)
        {
            SetClip(d.Clip);
            var canvasRect = d.Rect;
            if (d.Scale != 1f) canvasRect = Rect.FromCenter(canvasRect.Center, new Vector2(canvasRect.Width, canvasRect.Height) * d.Scale);
            var r = ToTexture(canvasRect);
            if (d.HasImage) DrawImage(d, r);
            if (d.Text != null) DrawText(d, r);
        }
        SetClip(null);
        // Culling is GL state applied when the batch is drawn: flush before turning it back on.
        DrawCalls.Flush();
        Rlgl.EnableBackfaceCulling();
        DrawCalls.BeforeFlush();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        textureHolds = true;
        (shownRects, shownTexts, shownGlyphs) = (DrawCalls.Rects - rects0, DrawCalls.Texts - texts0, DrawCalls.Glyphs - glyphs0);
    }

    /// <summary>Forgets what the texture holds: the next <see cref="Render"/> draws it again.</summary>
    public void Invalidate() => textureHolds = false;

    /// <summary>This frame's elements, as they will be drawn, into <see cref="drawn"/>.</summary>
    private void Collect(World world)
    {
        drawn.Clear();
        hovered = world.Ui.Hovered;
        var order = world.Ui.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (!o.ActiveInHierarchy) continue;
            var rect = o.GetComponent<UiRect>();
            if (rect is null) continue;
            var clip = UiSystem.ClipOf(o);
            var canvasRect = rect.CanvasRect;
            // Rows scrolled out of their area (most of a long program) cost nothing to draw.
            if (clip is { } c && !c.Overlaps(canvasRect)) continue;
            var img = o.GetComponent<UiImage>();
            bool hasImage = false;
            Color4 imageColor = default;
            if (img != null && img.Visible)
            {
                imageColor = img.Color;
                var button = o.GetComponent<UiButton>();
                // A surface that only catches presses (a shade, a panel's back) shows neither state.
                if (button != null) imageColor = ButtonShade(imageColor, button.Interactable, button.ShowsHover && button.Pressed, button.ShowsHover && ReferenceEquals(button, hovered));
                hasImage = imageColor.A > 0.001f || img.Outline is not null;
            }
            var txt = o.GetComponent<UiText>();
            string? text = txt is { Text.Length: > 0 } && txt.Color.A > 0.001f ? txt.Text : null;
            if (!hasImage && text is null) continue;
            drawn.Add(new Drawn(o, canvasRect, clip, rect.Scale,
                hasImage, imageColor, hasImage ? img!.Sprite : null, hasImage ? img!.Radius : 0, hasImage && img!.Shadow, hasImage ? img!.Outline : null,
                text, text is null ? default : txt!.Color, text is null ? 0 : txt!.FontSize, text is null ? default : txt!.Align));
        }
    }

    private bool SameAsShown()
    {
        if (drawn.Count != shown.Count) return false;
        for (int k = 0; k < drawn.Count; k++)
            if (!drawn[k].Equals(shown[k])) return false;
        return true;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Puts the canvas texture into the window.</summary>
    public void Blit(CanvasMapping m)
    {
        // Render textures are stored upside down: a negative source height turns them upright.
        var src = new Rectangle(0, 0, W, -H);
        var dst = new Rectangle(m.Offset.X, m.Offset.Y, W * m.Scale, H * m.Scale);
        DrawCalls.BeforeFlush();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Color.White);
        DrawCalls.BeforeFlush();
        Raylib.EndBlendMode();
    }

    /// <summary>A canvas rectangle (y up) as a texture rectangle (y down).</summary>
    public Rectangle ToTexture(Rect r) => new(r.X, H - r.Top, r.Width, r.Height);

    private void SetClip(Rect? clip)
    {
        if (clip == currentClip) return;
        DrawCalls.BeforeFlush();
        if (currentClip != null) Raylib.EndScissorMode();
        currentClip = clip;
        if (clip is { } c)
        {
            var t = ToTexture(c);
            Raylib.BeginScissorMode((int)MathF.Floor(t.X), (int)MathF.Floor(t.Y), (int)MathF.Ceiling(t.Width), (int)MathF.Ceiling(t.Height));
        }
    }

    private UiButton? hovered;

    /// <summary>
    /// A button's face: faded when it cannot be pressed, darker while pressed (a dark face much darker and a
    /// see-through one less see-through, or the press would not show), lighter under the pointer (a face already
    /// near white, which cannot grow lighter, a little darker instead).
    /// </summary>
    public static Color4 ButtonShade(Color4 color, bool interactable, bool pressed, bool hovered)
    {
        if (!interactable) return color.WithAlpha(color.A * 0.45f);
        if (pressed)
        {
            var down = color.Scale(MathF.Max(color.R, MathF.Max(color.G, color.B)) < 0.35f ? 0.5f : 0.78f);
            return color.A < 0.6f ? down.WithAlpha(MathF.Min(1, color.A + 0.3f)) : down;
        }
        if (hovered && MathF.Min(color.R, MathF.Min(color.G, color.B)) > 0.8f) return color.Scale(0.9f);
        if (hovered) return new Color4(color.R + (1 - color.R) * 0.18f, color.G + (1 - color.G) * 0.18f, color.B + (1 - color.B) * 0.18f, color.A);
        return color;
    }

    // Layers of a soft shadow below and a little under a panel: (grow, drop, opacity).
    private static readonly (float Grow, float Drop, byte Alpha)[] ShadowLayers = [(7, 7, 18), (4, 5, 26), (1, 3, 38)];

    private void DrawImage(in Drawn d, Rectangle r)
    {
        var color = d.ImageColor;
        DrawCalls.Rects++;
        var c = SceneRenderer.ToColor(color);
        if (d.Sprite is { Length: > 0 } sprite)
        {
            if (Icons.Draw(sprite, r, c)) return;
            if (unknownSprites.Add(sprite)) log.Warn($"no icon \"{sprite}\"; drawing a plain shape");
        }
        float shorter = MathF.Max(1, MathF.Min(r.Width, r.Height));
        float roundness = Math.Clamp(d.Radius * 2 / shorter, 0, 1);
        if (d.Shadow && color.A > 0.5f)
            foreach (var (grow, drop, alpha) in ShadowLayers)
            {
                var s = new Rectangle(r.X - grow, r.Y - grow + drop, r.Width + 2 * grow, r.Height + 2 * grow);
                float sr = Math.Clamp((d.Radius + grow) * 2 / MathF.Max(1, MathF.Min(s.Width, s.Height)), 0, 1);
                // Every rectangle drawn is counted, so the bare program beside the game draws as many.
                DrawCalls.Rects++;
                Raylib.DrawRectangleRounded(s, sr, 10, new Color((byte)0, (byte)0, (byte)0, (byte)(alpha * color.A)));
            }
        if (roundness > 0) Raylib.DrawRectangleRounded(r, roundness, 10, c);
        else Raylib.DrawRectangleRec(r, c);
        if (d.Outline is { } outline)
        {
            var oc = SceneRenderer.ToColor(outline);
            DrawCalls.Rects++;
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, 3, oc);
            else Raylib.DrawRectangleLinesEx(r, 3, oc);
        }
    }

    /// <summary>A text broken into lines for one width and size, with each line's UTF-8 bytes and width; kept until those change.</summary>
    private sealed class Layout
    {
        public string Text = "";
        public float Size, Width;
        public readonly List<(byte[] Utf8, float Width, int Glyphs)> Lines = new();
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, Layout> layouts = new();

    private Layout LayoutOf(GameObject txt, string text, float size, float spacing, float width)
    {
        var layout = layouts.GetOrCreateValue(txt);
        if (ReferenceEquals(layout.Text, text) || layout.Text == text)
            if (layout.Size == size && layout.Width == width && layout.Lines.Count > 0) return layout;
        Relayout(layout, text, size, spacing, width);
        return layout;
    }

    // Apart from LayoutOf, so that the measuring closure is made only when a text is laid out again.
    private void Relayout(Layout layout, string text, float size, float spacing, float width)
    {
        layout.Text = text;
        layout.Size = size;
        layout.Width = width;
        layout.Lines.Clear();
        foreach (var line in Wrap(text, width, t => Measure(t, size, spacing)))
        {
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            layout.Lines.Add((bytes, Measure(line, size, spacing), line.Length));
        }
    }

    private float Measure(string text, float size, float spacing) => Raylib.MeasureTextEx(font, text, size, spacing).X;

    /// <summary>Room left and right of a label's text inside its rectangle.</summary>
    public const float TextInset = 4;

    public static float SpacingOf(float size) => size / 32f;
    public static float LineHeightOf(float size) => size * 1.2f;

    /// <summary>
    /// The lines a label of <paramref name="boxWidth"/> by <paramref name="boxHeight"/> shows <paramref name="text"/>
    /// in, and whether they all stand inside it, measured with <paramref name="font"/> as the label is drawn.
    /// </summary>
    public static (List<string> Lines, bool Fits) Fit(Font font, string text, float size, float boxWidth, float boxHeight)
    {
        float spacing = SpacingOf(size);
        var lines = Wrap(text, boxWidth - 2 * TextInset, t => Raylib.MeasureTextEx(font, t, size, spacing).X);
        bool fits = lines.Count * LineHeightOf(size) <= boxHeight + 0.5f
            && lines.All(l => Raylib.MeasureTextEx(font, l, size, spacing).X <= boxWidth - 2 * TextInset + 0.5f);
        return (lines, fits);
    }

    private unsafe void DrawText(in Drawn d, Rectangle r)
    {
        // Fixed interface terms are translated by the game into Text; the host only draws.
        string text = d.Text!;
        float size = MathF.Max(1, d.FontSize * d.Scale);
        float spacing = SpacingOf(size);
        var lines = LayoutOf(d.Object, text, size, spacing, r.Width - 2 * TextInset).Lines;
        float lineHeight = LineHeightOf(size);
        float top = r.Y + (r.Height - lineHeight * lines.Count) / 2 + (lineHeight - size) / 2;
        var color = SceneRenderer.ToColor(d.TextColor);
        for (int i = 0; i < lines.Count; i++)
        {
            var (utf8, w, glyphs) = lines[i];
            float x = d.Align switch
            {
                TextAlign.Left => r.X + TextInset,
                TextAlign.Right => r.X + r.Width - TextInset - w,
                _ => r.X + (r.Width - w) / 2,
            };
            DrawCalls.Texts++;
            DrawCalls.Glyphs += glyphs;
            fixed (byte* p = utf8)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, spacing, color);
        }
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/> at spaces; explicit newlines are kept.</summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }
}
