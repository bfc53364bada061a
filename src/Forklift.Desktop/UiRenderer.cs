using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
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
    }

    public void Dispose() => Raylib.UnloadRenderTexture(target);

    /// <summary>The size of the first canvas, which the texture follows.</summary>
    public static Vector2 CanvasSize(World world)
    {
        foreach (var r in world.Scene.Roots)
            if (r.ActiveInHierarchy && r.GetComponent<UiCanvas>() is { } c) return c.Size;
        return UiCanvas.DesignSize;
    }

    /// <summary>Draws the canvas into its texture. Call outside BeginDrawing/EndDrawing's 3D mode.</summary>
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
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        currentClip = null;
        foreach (var o in world.Ui.DrawOrder())
        {
            if (!o.ActiveInHierarchy) continue;
            var rect = o.GetComponent<UiRect>();
            if (rect is null) continue;
            var clip = UiSystem.ClipOf(o);
            // Rows scrolled out of their area (most of a long program) cost nothing to draw.
            if (clip is { } c && !c.Overlaps(rect.CanvasRect)) continue;
            SetClip(clip);
            var r = ToTexture(rect.CanvasRect);
            var img = o.GetComponent<UiImage>();
            if (img != null && img.Visible) DrawImage(o, img, r);
            var txt = o.GetComponent<UiText>();
            if (txt != null) DrawText(txt, r);
        }
        SetClip(null);
        // Culling is GL state applied when the batch is drawn: flush before turning it back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the canvas texture into the window.</summary>
    public void Blit(CanvasMapping m)
    {
        // Render textures are stored upside down: a negative source height turns them upright.
        var src = new Rectangle(0, 0, W, -H);
        var dst = new Rectangle(m.Offset.X, m.Offset.Y, W * m.Scale, H * m.Scale);
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Color.White);
    }

    /// <summary>A canvas rectangle (y up) as a texture rectangle (y down).</summary>
    public Rectangle ToTexture(Rect r) => new(r.X, H - r.Top, r.Width, r.Height);

    private void SetClip(Rect? clip)
    {
        if (clip == currentClip) return;
        if (currentClip != null) Raylib.EndScissorMode();
        currentClip = clip;
        if (clip is { } c)
        {
            var t = ToTexture(c);
            Raylib.BeginScissorMode((int)MathF.Floor(t.X), (int)MathF.Floor(t.Y), (int)MathF.Ceiling(t.Width), (int)MathF.Ceiling(t.Height));
        }
    }

    private void DrawImage(GameObject o, UiImage img, Rectangle r)
    {
        var color = img.Color;
        var button = o.GetComponent<UiButton>();
        if (button != null)
        {
            if (!button.Interactable) color = color.WithAlpha(color.A * 0.45f);
            else if (button.Pressed) color = color.Scale(0.78f);
        }
        if (color.A <= 0.001f && img.Outline is null) return;
        var c = SceneRenderer.ToColor(color);
        if (img.Sprite is { Length: > 0 } sprite)
        {
            if (Icons.Draw(sprite, r, c)) return;
            if (unknownSprites.Add(sprite)) log.Warn($"no icon \"{sprite}\"; drawing a plain shape");
        }
        float shorter = MathF.Max(1, MathF.Min(r.Width, r.Height));
        float roundness = Math.Clamp(img.Radius * 2 / shorter, 0, 1);
        if (roundness > 0) Raylib.DrawRectangleRounded(r, roundness, 10, c);
        else Raylib.DrawRectangleRec(r, c);
        if (img.Outline is { } outline)
        {
            var oc = SceneRenderer.ToColor(outline);
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, 3, oc);
            else Raylib.DrawRectangleLinesEx(r, 3, oc);
        }
    }

    private void DrawText(UiText txt, Rectangle r)
    {
        // Fixed interface terms are translated by the game into Text; the host only draws.
        string text = txt.Text;
        if (text.Length == 0 || txt.Color.A <= 0.001f) return;
        float size = MathF.Max(1, txt.FontSize);
        float spacing = size / 32f;
        var lines = Wrap(text, r.Width - 8, s => Raylib.MeasureTextEx(font, s, size, spacing).X);
        float lineHeight = size * 1.2f;
        float top = r.Y + (r.Height - lineHeight * lines.Count) / 2 + (lineHeight - size) / 2;
        var color = SceneRenderer.ToColor(txt.Color);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = txt.Align switch
            {
                TextAlign.Left => r.X + 4,
                TextAlign.Right => r.X + r.Width - 4 - w,
                _ => r.X + (r.Width - w) / 2,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, spacing, color);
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
