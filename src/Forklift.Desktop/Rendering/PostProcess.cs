using System.Numerics;
using Forklift.Engine.Services;
using Raylib_cs;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// The scene drawn into a texture of the window's size and copied to the screen through the FXAA program,
/// which smooths the edges where the window has no multisampling. Without the program it is never used.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    private readonly Shader fxaa;
    private readonly int texelLoc;
    private RenderTexture2D target;

    public bool Available { get; }

    private readonly ILog log;
    private bool used;

    public PostProcess(ILog log, ShaderSources? sources = null)
    {
        this.log = log;
        var src = sources ?? new ShaderSources();
        fxaa = Raylib.LoadShaderFromMemory(src.PostVertex, src.FxaaFragment);
        Available = fxaa.Id != 0 && fxaa.Id != Rlgl.GetShaderIdDefault();
        if (!Available)
        {
            log.Warn("the edge smoothing shader did not compile: edges are drawn as they are");
            return;
        }
        texelLoc = Raylib.GetShaderLocation(fxaa, "texel");
    }

    /// <summary>From here on the scene is drawn into the texture, which is made (again) for this window size.</summary>
    public void Begin(int width, int height, Color background)
    {
        if (!used)
        {
            used = true;
            log.Info("edges are smoothed by the FXAA pass (the window has no multisampling)");
        }
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        DrawCalls.BeforeFlush();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background);
    }

    /// <summary>Back to the screen, and the scene onto it through the program.</summary>
    public void End()
    {
        DrawCalls.BeforeFlush();
        Raylib.EndTextureMode();
        int w = target.Texture.Width, h = target.Texture.Height;
        Raylib.SetShaderValue(fxaa, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(fxaa);
        // Render textures are upside down: the source rectangle flips them back.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        DrawCalls.BeforeFlush();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (Available) Raylib.UnloadShader(fxaa);
    }
}
