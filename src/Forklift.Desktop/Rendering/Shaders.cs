/*
 * Supplies the GLSL that ShaderSources hands out by default, in vertex and fragment pairs: light
 * with shadows, cheaper light without them, outlines, depth alone, and the edge smoothing
 * PostProcess runs on the finished picture. Light is worked out at the vertices, and the fragment
 * stage applies the shadow or passes the colour on. Within a pair the out and in names and types
 * must match, and a uniform is found by name, as PostProcess does with "texel", so a rename must
 * reach the C# too. The lamp pool formula is repeated in three vertex programs and has to change
 * in all of them together.
 */
namespace Forklift.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D path. Positions arrive in world space (meshes are drawn with an identity
/// model matrix and the batch holds world positions), so one program serves meshes and batched lines alike.
/// A zero normal marks an unlit vertex (edges, glowing strips, see-through parts shaded on the CPU).
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Splits the light in two: fragBase is what stays in a shadow, fragSun what a shadow takes
    /// away, and LitFragment adds them up. The unlit branch splits its colour 0.72 to 0.28, so it
    /// comes back whole in the sun and keeps 72% in shadow; LineFragment uses the same numbers. The
    /// pool factor is 1 under the lamp and 0.78 once the horizontal distance reaches lampPos.y,
    /// which must therefore be above zero; unlit vertices take half that dimming, down to 0.89. The
    /// shadow bias grows from 0.0015 on faces towards the sun to 0.004 at grazing angles, where
    /// depth changes fastest across a texel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        uniform vec3 fillDir;
        uniform vec3 lampPos;
        uniform vec3 eyePos;
        // Few values handed on, each costs every triangle: the alpha rides with the base colour, and the
        // point in the shadow map (the sun's view is parallel, so w is 1) comes with its bias taken off.
        out vec4 fragBase;
        out vec3 fragSun;
        out vec3 fragLight;
        vec3 inMap(vec3 p, float bias)
        {
            vec3 m = (lightVP * vec4(p, 1.0)).xyz * 0.5 + 0.5;
            return vec3(m.xy, m.z - bias);
        }
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // A lamp high over the middle of the floor: the light pools there and falls off gently outwards.
            float pool = 1.0 - clamp(length(vertexPosition.xz - lampPos.xz) / lampPos.y, 0.0, 1.0) * 0.22;
            float len = length(vertexNormal);
            if (len < 0.5)
            {
                // Unlit: a shadow only dims it a little.
                vec3 c = vertexColor.rgb * mix(pool, 1.0, 0.5);
                fragBase = vec4(c * 0.72, vertexColor.a);
                fragSun = c * 0.28;
                fragLight = inMap(vertexPosition, 0.002);
                return;
            }
            vec3 n = vertexNormal / len;
            float ndl = dot(n, sunDir);
            // Sky from above, the warm floor bounce from below, the soft fill opposite the sun.
            vec3 ambient = mix(vec3(0.30, 0.28, 0.26), vec3(0.36, 0.40, 0.46), n.y * 0.5 + 0.5)
                + vec3(0.55, 0.65, 0.8) * 0.16 * max(dot(n, fillDir), 0.0);
            // Sides darken towards the floor, where less of the sky reaches them.
            float occlusion = mix(mix(0.62, 1.0, smoothstep(0.0, 0.32, vertexPosition.y)), 1.0, clamp(n.y, 0.0, 1.0));
            // A broad, faint sheen of the sun, as on a sealed warehouse floor or a painted panel.
            vec3 h = normalize(sunDir + normalize(eyePos - vertexPosition));
            float sun = max(ndl, 0.0);
            fragBase = vec4(vertexColor.rgb * ambient * occlusion * pool, vertexColor.a);
            fragSun = (vertexColor.rgb * vec3(1.0, 0.96, 0.88) * 0.62 * occlusion * pool + vec3(pow(max(dot(n, h), 0.0), 12.0) * 0.2)) * sun;
            // Looked up a little off the surface, so that a face does not shadow itself.
            fragLight = inMap(vertexPosition + n * 0.02, mix(0.004, 0.0015, clamp(ndl, 0.0, 1.0)));
        }
        """;

    /// <summary>
    /// Points outside the shadow map, or beyond its far end, count as fully sunlit, so the scene
    /// past its border is not darkened. Each depth is compared before the blending, since a mix of
    /// two depths at a silhouette would belong to no surface. With shadowTexel 0.25 and p.x 0.4,
    /// t.x is 1.1: base.x is 0.375, the centre of texel 1, and its right neighbour gets a weight of
    /// 0.1. One shadowTexel serves both axes, so the map has to be square.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragBase;
        in vec3 fragSun;
        in vec3 fragLight;
        uniform int shadows;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float lit(vec2 uv, float depth) { return depth <= texture(shadowMap, uv).r ? 1.0 : 0.0; }

        // How much of the sun reaches this point: four depth tests blended by where the point falls
        // between the texels, for a soft edge at one lookup per corner.
        float sunLight()
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float d = p.z;
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float a = lit(base, d), b = lit(base + vec2(shadowTexel, 0.0), d);
            float c = lit(base + vec2(0.0, shadowTexel), d), e = lit(base + vec2(shadowTexel), d);
            return mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
        }

        void main()
        {
            // Faces turned away from the sun have nothing to lose to a shadow: no lookup.
            float s = (shadows != 0 && dot(fragSun, vec3(1.0)) > 0.003) ? sunLight() : 1.0;
            finalColor = vec4(fragBase.rgb + fragSun * s, fragBase.a);
        }
        """;

    /// <summary>
    /// "Low": the same light without shadows, worked out once a corner and blended across the face, so a pixel
    /// costs no more than with Raylib's own program.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 fillDir;
        uniform vec3 lampPos;
        out vec4 fragColor;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            float pool = 1.0 - clamp(length(vertexPosition.xz - lampPos.xz) / lampPos.y, 0.0, 1.0) * 0.22;
            float len = length(vertexNormal);
            if (len < 0.5) { fragColor = vec4(vertexColor.rgb * mix(pool, 1.0, 0.5), vertexColor.a); return; }
            vec3 n = vertexNormal / len;
            vec3 ambient = mix(vec3(0.30, 0.28, 0.26), vec3(0.36, 0.40, 0.46), n.y * 0.5 + 0.5);
            vec3 light = ambient + vec3(1.0, 0.96, 0.88) * 0.62 * max(dot(n, sunDir), 0.0)
                + vec3(0.55, 0.65, 0.8) * 0.16 * max(dot(n, fillDir), 0.0);
            light *= mix(mix(0.62, 1.0, smoothstep(0.0, 0.32, vertexPosition.y)), 1.0, clamp(n.y, 0.0, 1.0));
            fragColor = vec4(vertexColor.rgb * light * pool, vertexColor.a);
        }
        """;

    /// <summary>
    /// Everything was settled in PlainVertex, so there are no shadow uniforms to set here. The
    /// colour is only interpolated between corners, which means a large face shows the lamp's pool
    /// no more finely than its vertices are spaced.
    /// </summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Outlines: the unlit colour of the lit program (pooled under the lamp, dimmed a little in a shadow) at a
    /// fraction of its cost per corner, and one shadow lookup a pixel (a line is a pixel or two wide).
    /// </summary>
    public const string LineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec3 lampPos;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            float pool = 1.0 - clamp(length(vertexPosition.xz - lampPos.xz) / lampPos.y, 0.0, 1.0) * 0.22;
            fragColor = vec4(vertexColor.rgb * mix(pool, 1.0, 0.5), vertexColor.a);
            // The sun's view is parallel: w is 1.
            fragLight = (lightVP * vec4(vertexPosition, 1.0)).xyz * 0.5 + 0.5 - vec3(0.0, 0.0, 0.002);
        }
        """;

    /// <summary>
    /// The 0.72 and 0.28 match the unlit branch of LitVertex, so an outline and an unlit vertex of
    /// the same colour dim alike: 0.5 becomes 0.36 in shadow. LineVertex has already taken the bias
    /// off p.z, so it is compared as it stands. The result is a hard yes or no, without the
    /// four-texel blend of LitFragment. A point outside the map keeps s at 1 and so its full
    /// colour.
    /// </summary>
    public const string LineFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        uniform int shadows;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main()
        {
            float s = 1.0;
            vec3 p = fragLight;
            if (shadows != 0 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                s = p.z <= texture(shadowMap, p.xy).r ? 1.0 : 0.0;
            finalColor = vec4(fragColor.rgb * (0.72 + 0.28 * s), fragColor.a);
        }
        """;

    /// <summary>
    /// Only the position matters, so normals and colours are not read. When this fills the map the
    /// other programs look up, its mvp must describe the same view as their lightVP; otherwise they
    /// would compare depths measured from different places.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The depth comes from the rasterizer, and the white written here carries no information.
    /// Nothing is discarded and alpha is not looked at, so a see-through triangle drawn with this
    /// program leaves the same depth as a solid one.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Passes the texture coordinates on untouched, because the upright flip is already in them:
    /// PostProcess.End draws with a negative source height. Their name must stay the one
    /// FxaaFragment reads, as the two are compiled into one program, and PostProcess reports itself
    /// unavailable when that fails.
    /// </summary>
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fast approximate anti-aliasing: blurs along the edge that the luma of the four corners shows.</summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec3 nw = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb;
            vec4 mid = texture(texture0, fragTexCoord);
            float lnw = dot(nw, toLuma), lne = dot(ne, toLuma), lsw = dot(sw, toLuma), lse = dot(se, toLuma);
            float lm = dot(mid.rgb, toLuma);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.04, lmax * 0.12)) { finalColor = vec4(mid.rgb, 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.25 * 0.125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                     + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;
}
