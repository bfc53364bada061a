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

    private readonly Shader lit, depth, plain;
    private readonly Material litMaterial, depthMaterial, plainMaterial;
    private readonly bool hasPlain;
    private readonly int plainLampLoc;
    private bool fine = true;
    private readonly int lightVpLoc, sunLoc, fillLoc, lampLoc, eyeLoc, shadowsLoc, mapLoc, texelLoc;
    private RenderTexture2D shadowTarget;
    private Matrix4x4 lightVp = Matrix4x4.Identity;
    private bool drawn;
    private double lastSignature;
    private Vector3 lastMin, lastMax;

    /// <summary>The lit program compiled: colours go to the GPU unshaded, with their normals.</summary>
    public bool Lit { get; }

    /// <summary>The shadow map can be drawn.</summary>
    public bool CanShadow { get; }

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

        depth = Raylib.LoadShaderFromMemory(src.DepthVertex, src.DepthFragment);
        bool depthOk = depth.Id != 0 && depth.Id != Rlgl.GetShaderIdDefault();
        depthMaterial = Raylib.LoadMaterialDefault();
        if (depthOk) depthMaterial.Shader = depth;
        shadowTarget = depthOk ? LoadShadowTarget() : default;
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
    /// <paramref name="max"/> (Raylib space); then the lit material reads it.
    /// </summary>
    public void DrawShadows(Vector3 min, Vector3 max, ReadOnlySpan<MeshBuffer> casters, float near, float far)
    {
        if (!CanShadow) return;
        // Nothing moved since the map was drawn: it still holds.
        double signature = 0;
        foreach (var m in casters) signature = signature * 1.7 + m.Signature + m.Count;
        if (drawn && signature == lastSignature && min == lastMin && max == lastMax) return;
        (drawn, lastSignature, lastMin, lastMax) = (true, signature, min, max);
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
        DrawCalls.BeforeFlush();
        Raylib.BeginTextureMode(shadowTarget);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(0.05f, 2 * radius + 4);
        Raylib.BeginMode3D(cam);
        // Raylib's product: the view first, then the projection.
        lightVp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        foreach (var m in casters) m.Draw(depthMaterial);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Rlgl.SetClipPlanes(near, far);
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
        if (shadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
            shadowTarget = default;
        }
        // Materials own their shaders: unloading one unloads its program (never the default one).
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(depthMaterial);
        if (Lit) Raylib.UnloadMaterial(plainMaterial);
    }
}
