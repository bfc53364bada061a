using System.Numerics;
using Forklift.Engine.Services;
using Raylib_cs;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// The sun, its shadow map and the lit material. When a program does not compile or the shadow map's
/// framebuffer cannot be made, says so once in the log and falls back: without the lit program the
/// renderer shades colours on the CPU as before; without the shadow map, nothing casts a shadow.
/// </summary>
internal sealed unsafe class Lighting : IDisposable
{
    /// <summary>Texels along each side of the shadow map.</summary>
    public const int ShadowSize = 1024;

    /// <summary>The texture slot the shadow map is bound to, above those a material's maps use.</summary>
    private const int ShadowSlot = 10;

    private readonly Shader lit, depth, plain, line;
    private readonly bool hasLine;
    private readonly int lineLightVpLoc, lineLampLoc, lineShadowsLoc, lineMapLoc;
    private readonly Material litMaterial, depthMaterial, plainMaterial;
    private readonly bool hasPlain;
    private readonly int plainLampLoc;
    private bool fine = true;
    private readonly int lightVpLoc, sunLoc, fillLoc, lampLoc, eyeLoc, shadowsLoc, mapLoc, texelLoc;
    private RenderTexture2D shadowTarget, spareTarget, stillTarget;
    private double stillSignature;
    private int stillCount;
    private Matrix4x4 lightVp = Matrix4x4.Identity;
    private bool drawn;
    private double lastSignature;
    private Vector3 lastMin, lastMax;

    /// <summary>The lit program compiled: colours go to the GPU unshaded, with their normals.</summary>
    public bool Lit { get; }

    /// <summary>The shadow map can be drawn.</summary>
    public bool CanShadow { get; }

    /// <summary>The program the outlines of what stands still are drawn with this frame.</summary>
    public Shader LineShader => hasLine ? line : Material.Shader;

    /// <summary>The material of this frame: per-pixel light with shadows on "high", light per corner on "low".</summary>
    public Material Material => fine || !hasPlain ? litMaterial : plainMaterial;

    public Lighting(ILog log, ShaderSources? sources = null)
    {
        var src = sources ?? new ShaderSources();
        lit = Raylib.LoadShaderFromMemory(src.LitVertex, src.LitFragment);
        Lit = lit.Id != 0 && lit.Id != Rlgl.GetShaderIdDefault();
        if (!Lit)
        {
            log.Warn("the lighting shader did not compile: the scene is drawn with plain shading and no shadows");
            litMaterial = Raylib.LoadMaterialDefault();
            return;
        }
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        lightVpLoc = Raylib.GetShaderLocation(lit, "lightVP");
        sunLoc = Raylib.GetShaderLocation(lit, "sunDir");
        fillLoc = Raylib.GetShaderLocation(lit, "fillDir");
        lampLoc = Raylib.GetShaderLocation(lit, "lampPos");
        eyeLoc = Raylib.GetShaderLocation(lit, "eyePos");
        shadowsLoc = Raylib.GetShaderLocation(lit, "shadows");
        mapLoc = Raylib.GetShaderLocation(lit, "shadowMap");
        texelLoc = Raylib.GetShaderLocation(lit, "shadowTexel");
        Raylib.SetShaderValue(lit, sunLoc, SceneRenderer.ToRaylib(Sun), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, fillLoc, SceneRenderer.ToRaylib(Fill), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, texelLoc, 1f / ShadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, shadowsLoc, 0, ShaderUniformDataType.Int);

        plain = Raylib.LoadShaderFromMemory(src.PlainVertex, src.PlainFragment);
        hasPlain = plain.Id != 0 && plain.Id != Rlgl.GetShaderIdDefault();
        plainMaterial = Raylib.LoadMaterialDefault();
        if (hasPlain)
        {
            plainMaterial.Shader = plain;
            Raylib.SetShaderValue(plain, Raylib.GetShaderLocation(plain, "sunDir"), SceneRenderer.ToRaylib(Sun), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(plain, Raylib.GetShaderLocation(plain, "fillDir"), SceneRenderer.ToRaylib(Fill), ShaderUniformDataType.Vec3);
            plainLampLoc = Raylib.GetShaderLocation(plain, "lampPos");
        }
        else log.Warn("the low graphics shader did not compile: low draws with the high one, without shadows");

        line = Raylib.LoadShaderFromMemory(src.LineVertex, src.LineFragment);
        hasLine = line.Id != 0 && line.Id != Rlgl.GetShaderIdDefault();
        if (hasLine)
        {
            lineLightVpLoc = Raylib.GetShaderLocation(line, "lightVP");
            lineLampLoc = Raylib.GetShaderLocation(line, "lampPos");
            lineShadowsLoc = Raylib.GetShaderLocation(line, "shadows");
            lineMapLoc = Raylib.GetShaderLocation(line, "shadowMap");
        }
        else log.Warn("the outline shader did not compile: outlines are drawn with the lighting shader");

        depth = Raylib.LoadShaderFromMemory(src.DepthVertex, src.DepthFragment);
        bool depthOk = depth.Id != 0 && depth.Id != Rlgl.GetShaderIdDefault();
        depthMaterial = Raylib.LoadMaterialDefault();
        if (depthOk) depthMaterial.Shader = depth;
        shadowTarget = depthOk ? LoadShadowTarget() : default;
        // Without a second map (or a way to copy one) every change draws all casters again.
        stillTarget = shadowTarget.Id != 0 && GlEntry.CanBlit ? LoadShadowTarget() : default;
        // Two maps of what moves, taken in turn: the one written was not read by the frame before, so the
        // driver need not wait for that frame's pixels before writing it.
        spareTarget = stillTarget.Id != 0 ? LoadShadowTarget() : default;
        CanShadow = shadowTarget.Id != 0;
        if (!CanShadow) log.Warn("the shadow map could not be made: the scene is lit without shadows");
    }

    /// <summary>Direction towards the sun, in game space: high, from the east and a little south.</summary>
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, 1f, -0.5f));

    /// <summary>Direction towards the soft fill, opposite the sun and low.</summary>
    public static readonly Vector3 Fill = Vector3.Normalize(new Vector3(-0.6f, 0.5f, 0.6f));

    private static RenderTexture2D LoadShadowTarget()
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        target.Texture.Width = ShadowSize;
        target.Texture.Height = ShadowSize;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        target.Depth.Width = ShadowSize;
        target.Depth.Height = ShadowSize;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Rlgl.UnloadFramebuffer(target.Id);
        if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
        return default;
    }

    /// <summary>
    /// Draws what casts shadows into the shadow map, from the sun, over the box <paramref name="min"/> ..
    /// <paramref name="max"/> (Raylib space); then the lit material reads it. What stands still is drawn
    /// into a map of its own only when it or the light's view changes; each frame something moves, that map
    /// is copied and only what moves is drawn over the copy.
    /// </summary>
    public void DrawShadows(Vector3 min, Vector3 max, MeshBuffer still, MeshBuffer moving, float near, float far)
    {
        if (!CanShadow) return;
        // A box that shrank a little keeps the light's view (and the map of what stands still); one that
        // grows takes some room to spare, so a box lifted higher does not change the view every frame.
        bool keep = drawn && Within(min, max, lastMin, lastMax, ViewSlack * 2);
        if (keep) (min, max) = (lastMin, lastMax);
        else (min, max) = (min - new Vector3(ViewSlack), max + new Vector3(ViewSlack));
        bool viewChanged = !drawn || min != lastMin || max != lastMax;
        bool stillChanged = viewChanged || still.Signature != stillSignature || still.Count != stillCount;
        double movingSignature = moving.Signature + moving.Count;
        if (!stillChanged && movingSignature == lastSignature) return;
        (drawn, lastSignature, lastMin, lastMax) = (true, movingSignature, min, max);
        (stillSignature, stillCount) = (still.Signature, still.Count);
        var centre = (min + max) / 2;
        float radius = MathF.Max(0.5f, (max - min).Length() / 2);
        var sun = SceneRenderer.ToRaylib(Sun);
        var cam = new Camera3D
        {
            Position = centre + sun * (radius + 2),
            Target = centre,
            Up = Vector3.UnitY,
            FovY = radius * 2,
            Projection = CameraProjection.Orthographic,
        };
        bool split = stillTarget.Id != 0 && GlEntry.CanBlit;
        // Casters are wound outwards: the faces turned to the sun are the nearest, and the only ones the map keeps.
        if (split && stillChanged) Pass(stillTarget, cam, radius, clear: true, still, null);
        if (split)
        {
            DrawCalls.Flush();
            if (spareTarget.Id != 0) (shadowTarget, spareTarget) = (spareTarget, shadowTarget);
            Rlgl.BindFramebuffer(GlEntry.ReadFramebuffer, stillTarget.Id);
            Rlgl.BindFramebuffer(GlEntry.DrawFramebuffer, shadowTarget.Id);
            GlEntry.BlitDepth(ShadowSize);
            Rlgl.BindFramebuffer(GlEntry.Framebuffer, 0);
            Pass(shadowTarget, cam, radius, clear: false, moving, null);
        }
        else Pass(shadowTarget, cam, radius, clear: true, still, moving);
        Rlgl.SetClipPlanes(near, far);
    }

    /// <summary>Room around the box the light's view covers, so that small changes of what stands on the floor keep it.</summary>
    private const float ViewSlack = 0.3f;

    private static bool Within(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax, float slack) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z
        && min.X - outerMin.X <= slack && min.Y - outerMin.Y <= slack && min.Z - outerMin.Z <= slack
        && outerMax.X - max.X <= slack && outerMax.Y - max.Y <= slack && outerMax.Z - max.Z <= slack;

    private void Pass(RenderTexture2D into, Camera3D cam, float radius, bool clear, MeshBuffer first, MeshBuffer? second)
    {
        DrawCalls.BeforeFlush();
        Raylib.BeginTextureMode(into);
        if (clear) Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(0.05f, 2 * radius + 4);
        Raylib.BeginMode3D(cam);
        // Raylib's product: the view first, then the projection.
        lightVp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        first.Draw(depthMaterial);
        second?.Draw(depthMaterial);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Sets the lit program's uniforms for this frame and binds the shadow map, or turns shadows off.</summary>
    public void Prepare(bool high, bool shadows, Vector3 lamp, Vector3 eye)
    {
        if (!Lit) return;
        fine = high;
        if (hasPlain) Raylib.SetShaderValue(plain, plainLampLoc, lamp, ShaderUniformDataType.Vec3);
        bool on = shadows && CanShadow;
        Raylib.SetShaderValue(lit, shadowsLoc, on ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, lampLoc, lamp, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, eyeLoc, eye, ShaderUniformDataType.Vec3);
        if (hasLine)
        {
            Raylib.SetShaderValue(line, lineLampLoc, lamp, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(line, lineShadowsLoc, on ? 1 : 0, ShaderUniformDataType.Int);
            if (on)
            {
                Raylib.SetShaderValueMatrix(line, lineLightVpLoc, lightVp);
                Raylib.SetShaderValue(line, lineMapLoc, ShadowSlot, ShaderUniformDataType.Int);
            }
        }
        if (!on)
        {
            drawn = false; // what moves meanwhile is not in the map
            return;
        }
        Raylib.SetShaderValueMatrix(lit, lightVpLoc, lightVp);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowTarget.Depth.Id);
        Raylib.SetShaderValue(lit, mapLoc, ShadowSlot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Batched vertices drawn between this and <see cref="EndBatch"/> go through the lit program.</summary>
    public void BeginBatch()
    {
        if (Lit) Raylib.BeginShaderMode(Material.Shader);
    }

    public void EndBatch()
    {
        if (!Lit) return;
        DrawCalls.BeforeFlush();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        foreach (var t in (ReadOnlySpan<RenderTexture2D>)[shadowTarget, spareTarget, stillTarget])
            if (t.Id != 0)
            {
                Rlgl.UnloadFramebuffer(t.Id);
                Rlgl.UnloadTexture(t.Depth.Id);
            }
        shadowTarget = spareTarget = stillTarget = default;
        // Materials own their shaders: unloading one unloads its program (never the default one).
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(depthMaterial);
        if (Lit) Raylib.UnloadMaterial(plainMaterial);
        if (hasLine) Raylib.UnloadShader(line);
    }
}
