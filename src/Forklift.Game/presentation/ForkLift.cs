using Forklift.Engine.Maths;
using Forklift.Game.Scenes;

namespace Forklift.Game.Presentation;

/// <summary>
/// How high the forklift's forks are shown, from 0 (on the floor) to <see cref="Travel"/> (where a carried
/// box rides). The forks stay under the box they are lifting or setting down, so they rise as a grab
/// lifts it and sink as a release lowers it; with no box at them they settle on the floor. Shown only:
/// the rules never read it.
/// </summary>
public sealed class ForkLift : Behaviour
{
    /// <summary>From the floor to the carrying place of the fork (the fork object's height), less the tines' clearance.</summary>
    public const float Travel = 0.26f;

    /// <summary>Fastest change, units a second: quick enough to keep up with a box at top speed.</summary>
    public const float Rate = 12f;

    public GameObject? Fork;

    public float Height { get; private set; }

    private GameObject? box;

    protected override void Step()
    {
        if (Fork == null) return;
        if (CarriedBox() is { } carried) box = carried;
        var fork = Fork.Transform.Position;
        float target = 0;
        if (GameObject.Alive(box))
        {
            var b = box.Transform.Position;
            float dx = b.X - fork.X, dz = b.Z - fork.Z;
            // A box being set down stays in front of the forks; once the forklift leaves it, the forks drop.
            if (dx * dx + dz * dz < 0.45f * 0.45f) target = Math.Clamp(b.Y - (fork.Y - Travel), 0, Travel);
            else box = null;
        }
        Height = Motion.MoveTowards(Height, target, Rate * DeltaTime);
    }

    private GameObject? CarriedBox()
    {
        foreach (var child in Fork!.Transform.Children)
            if (child.GameObject.Tag == SceneTags.CarriedBox) return child.GameObject;
        return null;
    }
}
