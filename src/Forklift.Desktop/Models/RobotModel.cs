using System.Numerics;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// A robot, facing +x: a vermillion can with a domed head, a dark visor with two big eyes whose pupils
/// look where it steps next, a grille for a mouth, an antenna and two wheels with a caster.
/// </summary>
public static class RobotModel
{
    public const float WheelRadius = 0.12f;

    /// <summary>Centre of the left eye (+z); the right one mirrors it.</summary>
    public static readonly Vector3 Eye = new(0.255f, 0.6f, 0.11f);

    public static ModelTemplate Build()
    {
        var body = new MeshBuilder();
        var red = Look.Vermillion;
        body.Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0, 0.36f, 0), 0.3f, red, segments: 20);
        body.Cylinder(new Vector3(0, 0.08f, 0), new Vector3(0, 0.04f, 0), 0.31f, Look.Ink, segments: 20, outline: false);
        // a lighter belt round the middle
        body.Cylinder(new Vector3(0, 0.3f, 0), new Vector3(0, 0.04f, 0), 0.305f, red.Scale(1.2f), segments: 20, outline: false);
        body.Sphere(new Vector3(0, 0.46f, 0), new Vector3(0.3f, 0.26f, 0.3f), red, rings: 8, slices: 20);
        // visor behind the eyes
        body.Sphere(new Vector3(0.12f, 0.6f, 0), new Vector3(0.17f, 0.1f, 0.23f), Look.Ink, rings: 5, slices: 12);
        // mouth grille
        for (int i = 0; i < 3; i++)
            body.Box(new Vector3(0.29f, 0.36f - i * 0.035f, 0), new Vector3(0.03f, 0.015f, 0.16f), Look.Ink, outline: false);
        // antenna with a glowing tip
        body.Cylinder(new Vector3(0, 0.7f, 0), new Vector3(0, 0.14f, 0), 0.012f, Look.Steel, segments: 8, outline: false);
        body.Sphere(new Vector3(0, 0.86f, 0), new Vector3(0.035f), Look.Paper, rings: 5, slices: 8);
        // caster at the back
        body.Sphere(new Vector3(-0.2f, 0.05f, 0), new Vector3(0.05f), Look.Steel, rings: 5, slices: 8);

        var eyes = new MeshBuilder();
        foreach (float side in new[] { 1f, -1f })
            eyes.Sphere(Eye with { Z = Eye.Z * side }, new Vector3(0.08f, 0.09f, 0.08f), Look.Paper, rings: 6, slices: 10);

        var pupils = new MeshBuilder();
        foreach (float side in new[] { 1f, -1f })
            pupils.Sphere(new Vector3(Eye.X + 0.06f, Eye.Y, Eye.Z * side), new Vector3(0.03f, 0.04f, 0.035f), Look.Ink, rings: 5, slices: 10);

        var parts = new List<MeshPiece>
        {
            Part("body", body), Part("eyes", eyes), Part("pupils", pupils, PieceAnimation.Pupil),
        };
        foreach (var (name, z) in new[] { ("wheel left", 0.27f), ("wheel right", -0.27f) })
            parts.Add(Part(name, Wheel(WheelRadius, 0.07f, Look.Steel), new Vector3(0.04f, WheelRadius, z), PieceAnimation.Wheel));
        return new ModelTemplate(ModelKeys.Robot, parts);
    }
}
