/*
 * Checks the model library's meshes as plain data, with no window opened. Each test fetches a
 * template by key through Template, then either reads the mesh arrays directly or places the parts
 * with a ModelPose and measures the result. Bounds and PartBounds give extents and Mean gives a
 * centre, so a test can compare a part between two poses or against the size of its cell. The
 * library is shared by the tests, so they must only read the templates and leave the mesh arrays
 * unchanged.
 */
using System.Numerics;
using System.Reflection;
using Forklift.Desktop.Models;
using Forklift.Engine.Rendering;
using Forklift.Game.Cameras;
using Forklift.Game.Presentation;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests.Models;

/// <summary>The meshes of every template, built headless: sound data, placed on their cells, in their colours.</summary>
public sealed class ModelLibraryTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; an instance
    /// field would construct the library again every time.
    /// </summary>
    private static readonly ModelLibrary Library = new();

    /// <summary>
    /// Reflection supplies the cases, so a key added to ModelKeys is tested without an edit here.
    /// Constants count as static fields, and the cast requires each public field there to hold a
    /// string.
    /// </summary>
    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(ModelKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            data.Add((string)f.GetValue(null)!);
        return data;
    }

    /// <summary>
    /// Turns a missing template into a test failure that names the key, instead of a null reference
    /// further on.
    /// </summary>
    private static ModelTemplate Template(string key) => Library.Find(key) ?? throw new Xunit.Sdk.XunitException($"no template \"{key}\"");

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_has_a_well_formed_template(string key)
    {
        var t = Template(key);
        Assert.NotEmpty(t.Parts);
        foreach (var part in t.Parts)
        {
            var m = part.Mesh;
            Assert.True(m.TriangleCount > 0, $"{key}/{part.Name} has no triangles");
            // Indices and edges both point into the vertex arrays, so the last valid value is
            // VertexCount - 1.
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            Assert.All(m.Edges, i => Assert.InRange(i, 0, m.VertexCount - 1));
            Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            // Colours take four bytes a vertex with alpha last: vertex 2 has its alpha at byte 11.
            // It must be fully opaque.
            for (int v = 0; v < m.VertexCount; v++) Assert.Equal(255, m.Colors[v * 4 + 3]);
            // Every triangle faces the way its normal says, so culling and lighting agree.
            for (int k = 0; k < m.Indices.Length; k += 3)
            {
                var (a, b, c) = (m.Positions[m.Indices[k]], m.Positions[m.Indices[k + 1]], m.Positions[m.Indices[k + 2]]);
                // The winding order gives the direction: a = (0,0,0), b = (0,0,1), c = (1,0,0)
                // yields (0,1,0), facing up. Swapping b and c would flip it.
                var cross = Vector3.Cross(b - a, c - a);
                // The length is twice the triangle's area; a sliver this small has no dependable
                // direction to compare.
                if (cross.Length() < 1e-7f) continue;
                Assert.True(Vector3.Dot(cross, m.Normals[m.Indices[k]]) > 0, $"{key}/{part.Name}: triangle {k / 3} faces away from its normal");
            }
        }
    }

    /// <summary>Footprint (half sizes) and height of each template at rest, in its object's space.</summary>
    public static TheoryData<string, float, float, float, float> Places() => new()
    {
        // key, half x, half z, lowest y, highest y
        { ModelKeys.Tile, 0.5f, 0.5f, -0.13f, 0f },
        { ModelKeys.Box, 0.32f, 0.32f, 0f, 0.61f },
        { ModelKeys.BossBox, 0.32f, 0.32f, 0f, 0.61f },
        { ModelKeys.Pallet, 0.5f, 0.5f, 0f, Prefabs.PalletHeight },
        { ModelKeys.BossPallet, 0.5f, 0.5f, 0f, Prefabs.PalletHeight },
        { ModelKeys.Robot, 0.45f, 0.45f, 0f, 0.95f },
        { ModelKeys.Forklift, 0.5f, 0.4f, 0f, 1.2f },
        { ModelKeys.Shelf3, 1.5f, 0.42f, 0f, SeeThroughShelves.Height },
        { ModelKeys.Shelf4, 2f, 0.42f, 0f, SeeThroughShelves.Height },
        { ModelKeys.BossShelf3, 1.5f, 0.42f, 0f, SeeThroughShelves.Height },
        { ModelKeys.BossShelf4, 2f, 0.42f, 0f, SeeThroughShelves.Height },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_template_stands_on_the_floor_within_its_cells(string key, float halfX, float halfZ, float low, float high)
    {
        var (min, max) = Bounds(Template(key), ModelPose.Rest);
        const float slack = 0.005f;
        // The limits are uneven: a model may sink only by the slack but may start up to 0.03 above
        // its stated floor. The top likewise may fall 0.15 short, so a box passes from 0.46 to
        // 0.615.
        Assert.InRange(min.Y, low - slack, low + 0.03f);
        Assert.InRange(max.Y, high - 0.15f, high + slack);
        // Negating the minimum lets both sides be held to the same half size. This is an upper
        // limit only, so a narrower model passes.
        Assert.True(max.X <= halfX + slack && -min.X <= halfX + slack, $"{key} spans x {min.X}..{max.X}");
        Assert.True(max.Z <= halfZ + slack && -min.Z <= halfZ + slack, $"{key} spans z {min.Z}..{max.Z}");
    }

    /// <summary>The colour that covers most of a template is the one that tells its kind apart.</summary>
    public static TheoryData<string, string> Roles() => new()
    {
        { ModelKeys.Forklift, "#F0E442" },    // yellow
        { ModelKeys.Robot, "#D55E00" },       // vermillion
        { ModelKeys.Box, "#E69F00" },         // orange
        { ModelKeys.BossBox, "#CC79A7" },     // reddish purple
        { ModelKeys.Shelf3, "#56B4E9" },      // sky blue boards on a blue frame
        { ModelKeys.Shelf4, "#56B4E9" },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void A_template_is_mostly_its_role_colour(string key, string hex)
    {
        // Sums surface area by colour, because counting triangles would favour finely divided
        // details over large plain faces.
        var area = new Dictionary<(byte, byte, byte), float>();
        foreach (var part in Template(key).Parts)
        {
            var m = part.Mesh;
            for (int k = 0; k < m.Indices.Length; k += 3)
            {
                int i = m.Indices[k];
                var (a, b, c) = (m.Positions[i], m.Positions[m.Indices[k + 1]], m.Positions[m.Indices[k + 2]]);
                // The first corner's colour stands for the whole triangle.
                var colour = (m.Colors[i * 4], m.Colors[i * 4 + 1], m.Colors[i * 4 + 2]);
                area[colour] = area.GetValueOrDefault(colour) + Vector3.Cross(b - a, c - a).Length() / 2;
            }
        }
        // The largest total wins, even if it covers less than half of the surface.
        var top = area.MaxBy(kv => kv.Value).Key;
        var want = Color4.Hex(hex);
        // Channels from 0 to 1 are scaled to bytes, so #F0E442 must match (240, 228, 66) exactly.
        Assert.Equal(((byte)MathF.Round(want.R * 255), (byte)MathF.Round(want.G * 255), (byte)MathF.Round(want.B * 255)), top);
    }

    [Theory]
    [InlineData(ModelKeys.Pallet, "#009E73")]      // bluish green: where a box belongs
    [InlineData(ModelKeys.BossPallet, "#CC79A7")]
    public void A_pallet_is_marked_by_a_glowing_frame_of_the_goal_colour(string key, string hex)
    {
        // Fails unless exactly one part glows, and returns that part.
        var frame = Assert.Single(Template(key).Parts, p => p.Glow);
        var want = Color4.Hex(hex);
        Assert.Equal((byte)MathF.Round(want.G * 255), frame.Mesh.Colors[1]);
        Assert.Equal((byte)MathF.Round(want.R * 255), frame.Mesh.Colors[0]);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(ModelTemplate t, ModelPose pose)
    {
        var locals = new Matrix4x4[t.Parts.Count];
        t.Pose(pose, locals);
        // Starting from reversed extremes makes the first vertex set both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < t.Parts.Count; i++)
        {
            // The forks belong to the fork object, carried ahead of the body.
            var at = t.Name == ModelKeys.Fork ? Matrix4x4.CreateTranslation(Prefabs.ForkOffset) : Matrix4x4.Identity;
            foreach (var p in t.Parts[i].Mesh.Positions)
            {
                // Vectors multiply from the left in System.Numerics, so the part's own pose
                // applies first and the object's offset second.
                var q = Vector3.Transform(p, locals[i] * at);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Measures one part in its object's own space, without the fork offset that Bounds adds. The
    /// name must match exactly one part, or Single throws.
    /// </summary>
    internal static (Vector3 Min, Vector3 Max) PartBounds(ModelTemplate t, string part, ModelPose pose)
    {
        var p = t.Parts.Single(x => x.Name == part);
        var m = ModelTemplate.PoseOf(p, pose);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in p.Mesh.Positions)
        {
            var q = Vector3.Transform(v, m);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    [Fact]
    public void The_forks_rest_on_the_floor_and_rise_to_where_a_carried_box_sits()
    {
        var forks = Template(ModelKeys.Fork);
        float forkY = Prefabs.ForkOffset.Y;
        var (low, _) = PartBounds(forks, "forks", ModelPose.Rest with { ForkHeight = 0 });
        // Tines in the fork object's space; the object rides at the carrying height.
        Assert.InRange(low.Y + forkY, 0f, 0.06f);
        // Relies on the tines being the first part of the template.
        var tines = forks.Parts[0];
        // The filter uses unposed mesh coordinates, so the same vertices are measured at every
        // height; those at x = -0.5 or further back are left out.
        float TineTop(float h) => tines.Mesh.Positions.Where(p => p.X > -0.5f).Max(p => Vector3.Transform(p, ModelTemplate.PoseOf(tines, ModelPose.Rest with { ForkHeight = h })).Y);
        Assert.Equal(0f, TineTop(ForkLift.Travel), 3);     // a carried box's bottom is the fork object's origin
        // Together with the check above, this shows that raising ForkHeight from 0 to Travel lifts
        // the tines by exactly that distance.
        Assert.Equal(-ForkLift.Travel, TineTop(0), 3);
    }

    [Theory]
    [InlineData(ModelKeys.Forklift, "wheel front left", ForkliftModel.WheelRadius)]
    [InlineData(ModelKeys.Robot, "wheel right", RobotModel.WheelRadius)]
    public void A_wheel_turns_about_its_axle_and_rolls_the_way_it_drives(string key, string name, float radius)
    {
        var t = Template(key);
        var wheel = t.Parts.Single(p => p.Name == name);
        Assert.Equal(PieceAnimation.Wheel, wheel.Animation);
        // The average of the vertices stays put only if the rotation axis passes through it, so a
        // wheel turning about a wrong pivot would shift this point.
        Vector3 Centre(float angle) => Mean(wheel, ModelTemplate.PoseOf(wheel, ModelPose.Rest with { WheelAngle = angle }));
        Assert.True(Vector3.Distance(Centre(0), Centre(1.3f)) < 1e-3f, "the wheel stays on its axle");
        Assert.Equal(radius, Centre(0).Y, 2);   // it touches the floor
        // A short roll ahead carries the top of the tyre forward (+x) and the bottom back.
        var rest = ModelTemplate.PoseOf(wheel, ModelPose.Rest);
        var rolled = ModelTemplate.PoseOf(wheel, ModelPose.Rest with { WheelAngle = 0.2f });
        int top = Array.IndexOf(wheel.Mesh.Positions, wheel.Mesh.Positions.MaxBy(p => p.Y));
        // At 0.2 radians the top moves forward by about a fifth of the radius, well clear of the
        // 0.01 margin; turning the wrong way would give a negative shift.
        Assert.True(Vector3.Transform(wheel.Mesh.Positions[top], rolled).X > Vector3.Transform(wheel.Mesh.Positions[top], rest).X + 0.01f);
    }

    /// <summary>
    /// Vertices count equally whatever area they cover, so the result is a reference point for
    /// comparing poses, not a true centre of mass.
    /// </summary>
    private static Vector3 Mean(MeshPiece part, Matrix4x4 m)
    {
        var sum = Vector3.Zero;
        foreach (var p in part.Mesh.Positions) sum += Vector3.Transform(p, m);
        return sum / part.Mesh.VertexCount;
    }

    [Fact]
    public void A_robots_pupils_look_ahead_or_to_the_left_where_it_will_step()
    {
        var robot = Template(ModelKeys.Robot);
        var pupils = robot.Parts.Single(p => p.Animation == PieceAnimation.Pupil);
        var eyes = robot.Parts.Single(p => p.Name == "eyes");
        Vector3 At(Vector2 gaze) => Mean(pupils, ModelTemplate.PoseOf(pupils, ModelPose.Rest with { Gaze = gaze }));
        var ahead = At(Vector2.UnitX);
        // Looking straight ahead must add nothing to the part's resting transform; the comparison
        // has no tolerance.
        Assert.Equal(Mean(pupils, pupils.Local), ahead);
        Assert.True(ahead.X > Mean(eyes, eyes.Local).X, "the pupils sit on the front of the eyes");
        Assert.True(At(Vector2.UnitY).Z > ahead.Z + 0.03f, "looking left moves the pupils to +z");
        Assert.Equal(At(Vector2.UnitY), At(new Vector2(0, 5)));   // a longer gaze looks no further
    }

    [Fact]
    public void The_hall_walls_stand_at_the_edges_of_the_hall_and_face_inwards()
    {
        var hall = Template(ModelKeys.Backdrop);
        // Hall holds half sizes, and unequal values expose a wall that uses the wrong one.
        var pose = ModelPose.Rest with { Hall = new Vector2(6, 4) };
        foreach (var wall in hall.Parts.Where(p => p.Animation == PieceAnimation.Wall && !p.Glow))
        {
            var (min, max) = PartBounds(hall, wall.Name, pose);
            float reach = wall.Axis.X != 0 ? 6 : 4;
            // The wall's face is at the hall's edge (pillars stand a little inside it), and its normals point back in.
            Assert.Equal(reach, Vector3.Dot(wall.Axis.X + wall.Axis.Z > 0 ? max : -min, new Vector3(MathF.Abs(wall.Axis.X), 0, MathF.Abs(wall.Axis.Z))), 2);
            // The axis points outwards from the middle of the hall, so a negative dot product
            // means the normal points inwards.
            Assert.True(Vector3.Dot(wall.Mesh.Normals[0], wall.Axis) < 0, $"{wall.Name} faces inwards");
            Assert.False(wall.CastsShadow);
        }
    }
}
