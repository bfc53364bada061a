using System.Numerics;
using Forklift.Engine.Objects;
using Forklift.Game.Presentation;
using Model = Forklift.Engine.Rendering.Model;

namespace Forklift.Desktop.Models;

/// <summary>
/// What the renderer needs of a scene object to draw it from the library: its template, the pose of its
/// animated parts, and where it is shown (the rules' place with the eased motion and the refusal bump of
/// the object and its parents). Reads the scene, never changes it.
/// </summary>
public sealed class ModelView(ModelLibrary library)
{
    public ModelLibrary Library { get; } = library;

    /// <summary>The template an object is drawn from, or null when it is drawn from its model's primitives.</summary>
    public ModelTemplate? TemplateOf(GameObject o) => Library.Find(o.GetComponent<Model>()?.Template);

    /// <summary>The animated parts' state: forks from the forklift's lift, wheels from the distance driven, eyes from the robot's next step.</summary>
    public static ModelPose PoseOf(GameObject o)
    {
        var lift = o.GetComponent<ForkLift>() ?? o.Transform.Parent?.GameObject.GetComponent<ForkLift>();
        float wheels = 0;
        if (o.GetComponent<WheelTravel>() is { } travel)
            wheels = travel.Distance / (o.GetComponent<RobotGaze>() != null ? RobotModel.WheelRadius : ForkliftModel.WheelRadius);
        var gaze = o.GetComponent<RobotGaze>()?.Gaze ?? Vector2.Zero;
        var hall = o.GetComponent<HallBackdrop>()?.HalfSize ?? ModelPose.Rest.Hall;
        return new ModelPose(lift?.Height ?? 0, wheels, gaze, hall);
    }

    /// <summary>
    /// The object's matrix in game space as shown this frame (row vectors: a local corner times it). Where
    /// the object or a parent is shown eased or bumped, that parent's shown pose replaces its own, and
    /// everything under it follows; a box on a pallet stands on the pallet's top.
    /// </summary>
    public static Matrix4x4 WorldOf(GameObject o)
    {
        var t = o.Transform;
        var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        if (o.GetComponent<PalletSeat>() is { } seat && seat.Lift is > 0 and var lift) world.M42 += lift;
        // Every tile is one mesh; a quarter turn chosen by its cell keeps the floor's speckle from repeating.
        if (o.GetComponent<Model>()?.Template == Game.Scenes.ModelKeys.Tile)
        {
            int turn = (((int)MathF.Round(t.Position.X) * 3 + (int)MathF.Round(t.Position.Z) * 5) % 4 + 4) % 4;
            if (turn != 0) world = Matrix4x4.CreateRotationY(turn * MathF.PI / 2) * world;
        }
        for (var a = t; a != null; a = a.Parent)
        {
            var eased = a.GameObject.GetComponent<EasedPose>();
            var bump = a.GameObject.GetComponent<RefusedBump>();
            if (eased == null && bump == null) continue;
            var rules = Matrix4x4.CreateFromQuaternion(a.Rotation) * Matrix4x4.CreateTranslation(a.Position);
            var shown = eased != null
                ? Matrix4x4.CreateFromQuaternion(eased.Rotation) * Matrix4x4.CreateTranslation(eased.Position)
                : rules;
            if (bump != null && (bump.Offset != Vector3.Zero || bump.Yaw != 0))
                shown = Matrix4x4.CreateRotationY(-bump.Yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(bump.Offset) * shown;
            if (!Matrix4x4.Invert(rules, out var inverse)) continue;
            world = world * inverse * shown;
        }
        return world;
    }
}
