/*
 * Checks how a Camera maps world points to picture coordinates, and how Color4 parses and scales
 * colours. The camera tests build a scene through CameraAt, then compare what the camera reports
 * with values worked out by hand, the view's edges lying at -1 and 1. Results that carry float
 * error are rounded first, because the assertions compare exactly. The colour tests need no scene.
 */
using Forklift.Engine.Rendering;

namespace Forklift.Engine.Tests;

/// <summary>Where the camera puts a point in the picture, and the colours the scene is described in.</summary>
public sealed class CameraAndColourTests
{
    private static Camera CameraAt(Vector3 position, Quaternion rotation, Action<Camera> set)
    {
        // Filled in by the scene callback, so Host has to run that callback before it returns.
        Camera camera = null!;
        TestScenes.Host(s =>
        {
            var o = s.Create("Camera");
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            camera = o.AddComponent<Camera>();
            set(camera);
        });
        return camera;
    }

    [Fact]
    public void A_perspective_camera_puts_the_edges_of_its_view_at_the_picture_edges_and_nothing_behind_it()
    {
        // Ninety degrees of view on a square picture: at distance d, the edge is d to the side.
        var camera = CameraAt(new Vector3(1, 2, 3), Quaternion.Identity, c => { c.FieldOfView = 90; c.Aspect = 2; });
        Assert.Equal(new Vector2(2, 1), camera.HalfExtent.Round());
        Assert.Equal(new Vector2(0, 0), camera.Project(new Vector3(1, 2, 13))!.Value.Round());
        // Depth is 13 - 3 = 10 and the half extents are 2 and 1, so the offset (20, 10) gives 20 /
        // (10 * 2) = 1 and 10 / (10 * 1) = 1.
        Assert.Equal(new Vector2(1, 1), camera.Project(new Vector3(1 + 20, 2 + 10, 13))!.Value.Round());
        Assert.Equal(new Vector2(-0.5f, -1), camera.Project(new Vector3(1 - 5, 2 - 5, 8))!.Value.Round());
        // At depth zero the division has no answer, so the result is null, as it is behind the
        // camera.
        Assert.Null(camera.Project(new Vector3(1, 2, 3)));
        Assert.Null(camera.Project(new Vector3(1, 2, 2)));

        // A lens shift moves the picture, not the camera: the axis lands at the shift.
        camera.LensShift = new Vector2(0.5f, -0.25f);
        Assert.Equal(new Vector2(0.5f, -0.25f), camera.Project(new Vector3(1, 2, 13))!.Value.Round());
        camera.Near = 0.5f;
        var (l, r, b, t) = camera.NearRectangle();
        // At near 0.5 the half sizes are 1 and 0.5. The rectangle moves against the shift, by
        // shift times half size: -0.5 across and 0.125 up.
        Assert.Equal((-1.5f, 0.5f, -0.375f, 0.625f), (MathF.Round(l, 4), MathF.Round(r, 4), MathF.Round(b, 4), MathF.Round(t, 4)));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_axis_and_an_orthographic_one_ignores_distance()
    {
        // Turned a quarter to the right: it looks along +x, and its right hand points to -z.
        var turned = CameraAt(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0), c => { c.FieldOfView = 90; c.Aspect = 1; });
        Assert.Equal(new Vector3(0, 0, 10), turned.ToView(new Vector3(10, 0, 0)).Round());
        Assert.Equal(new Vector2(0.5f, 0), turned.Project(new Vector3(10, 0, -5))!.Value.Round());

        var flat = CameraAt(new Vector3(0, 0, -1), Quaternion.Identity, c => { c.Orthographic = true; c.OrthographicSize = 4; c.Aspect = 0.5f; });
        Assert.Equal(new Vector2(2, 4), flat.HalfExtent);
        Assert.Equal(new Vector2(1, 0.5f), flat.Project(new Vector3(2, 2, 50)));
        // This point lies behind the camera at z = -1 and still projects, since depth plays no
        // part.
        Assert.Equal(new Vector2(1, 0.5f), flat.Project(new Vector3(2, 2, -30)));
        flat.Near = 7;
        Assert.Equal((-2f, 2f, -4f, 4f), flat.NearRectangle());
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#ffffff", 1f, 1f, 1f, 1f)]
    public void A_hex_colour_reads_its_channels_and_opacity(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color4(r, g, b, a), Color4.Hex(hex));

    [Fact]
    public void A_scaled_colour_stays_within_its_channels_and_keeps_its_opacity()
    {
        var c = new Color4(0.5f, 0.25f, 0.8f, 0.3f);
        // 0.8 * 2 = 1.6 is cut to 1, while opacity is not multiplied.
        Assert.Equal(new Color4(1f, 0.5f, 1f, 0.3f), c.Scale(2));
        Assert.Equal(new Color4(0, 0, 0, 0.3f), c.Scale(-1));
        Assert.Equal(c with { A = 0.9f }, c.WithAlpha(0.9f));
    }
}

internal static class RoundExtensions
{
    /// <summary>
    /// Four decimals absorb float error, such as that of a tangent, which exact vector equality
    /// would reject.
    /// </summary>
    public static Vector2 Round(this Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    public static Vector3 Round(this Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
