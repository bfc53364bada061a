using Forklift.Engine.Maths;
using Forklift.Game.Scenes;

namespace Forklift.Game.Presentation;

/// <summary>
/// How high the forklift's forks are shown, from 0 (on the floor) to <see cref="Travel"/> (where a carried
/// box rides). The forks stay under the box they are lifting or setting down, so they rise as a grab
/// lifts it and sink as a release lowers it; with no box at them they settle on the floor. Shown only:
/// the rules never read it.
/// </summary>
[ShownOnly]
public sealed class ForkLift : Behaviour
{
    /// <summary>From the floor to the carrying place of the fork (the fork object's height), less the tines' clearance.</summary>
    public const float Travel = 0.26f;

    /// <summary>Fastest change, units a second: quick enough to keep up with a box at top speed.</summary>
    public const float Rate = 12f;

    public GameObject? Fork;

    /// <summary>The forks' height now: under the box at the forks, else settling towards the floor.</summary>
    public float Height => AtBox() is { } h ? h : settling;

    private GameObject? box;
    private float settling;

    protected override void Step()
    {
        if (Fork == null) return;
        if (CarriedBox() is { } carried) box = carried;
        if (AtBox() is { } h) settling = h;
        else
        {
            box = null;
            settling = Motion.MoveTowards(settling, 0, Rate * DeltaTime);
        }
    }

    // A box being lifted, carried or set down stays in front of the forks; once the forklift leaves it, the forks drop.
    private float? AtBox()
    {
        if (Fork == null || !GameObject.Alive(box)) return null;
        var b = box.Transform.Position;
        var fork = Fork.Transform.Position;
        float dx = b.X - fork.X, dz = b.Z - fork.Z;
        if (dx * dx + dz * dz >= 0.45f * 0.45f) return null;
        return Math.Clamp(b.Y - (fork.Y - Travel), 0, Travel);
    }

    private GameObject? CarriedBox()
    {
        // By index: a frame's walk allocates nothing.
        var fork = Fork!.Transform;
        for (int i = 0; i < fork.ChildCount; i++)
            if (fork.GetChild(i).GameObject.Tag == SceneTags.CarriedBox) return fork.GetChild(i).GameObject;
        return null;
    }
}
