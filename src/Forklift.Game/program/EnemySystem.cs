using Forklift.Engine.Audio;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;
using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>
/// An enemy: each turn it walks one cell ahead, or turns left when its sensor sees a wall or a box.
/// Touching the forklift restarts the level.
/// </summary>
public sealed class EnemySystem : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public GameObject? FrontPoint;

    public IEnumerator<Wait> Turn(int speed)
    {
        int status = FrontPoint?.GetComponent<DirectionPoint>()?.Status ?? DirectionPoint.Nothing;
        Sequence anim = EnemyRules.Turns(status)
            ? StartSequence(AnimRotate(speed))
            : StartSequence(AnimMove(FrontPoint?.Transform.Position ?? Transform.Position, speed));
        yield return Wait.For(anim);
    }

    public IEnumerator<Wait> AnimMove(Vector3 Target, int Speed)
    {
        while (Vector3.DistanceSquared(Transform.Position, Target) >= 1e-10f)
        {
            Transform.Position = Motion.MoveTowards(Transform.Position, Target, 1.5f * Speed * DeltaTime);
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
    }

    public IEnumerator<Wait> AnimRotate(int Speed)
    {
        float _y = Transform.EulerAngles.Y - 90f;
        var target = Euler.Yaw(_y);
        while (true)
        {
            Transform.Rotation = Motion.RotateTowards(Transform.Rotation, target, 60f * Speed * DeltaTime);
            if (Motion.Angle(Transform.Rotation, target) <= 0.002f)
            {
                Transform.Rotation = target;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    protected override void OverlapBegin(GameObject other)
    {
        if (other.Tag != SceneTags.Player) return;
        var cam = Scene.FindIncludingInactive(SceneNames.MainCamera);
        var sim = cam?.GetComponent<SimulateLevel>();
        // On the way back to the menu the level is being left: a rebuild would pull the player back in.
        var code = cam!.GetComponent<CodeInter>();
        if (sim == null || code is { IsLeaving: true }) return;
        // While the level is being built, enemies and the forklift fall into place and may meet (an enemy
        // placed on the start cell): that is no catch, and rebuilding for it would never end.
        if (sim.IsBuilding) return;
        Session.Contacts++;
        code?.NoteCaught();
        sim.Simulation(null, 2, SimulateLevel.ClearOnArrival);
        if (GetComponent<AudioSource>() is { } voice)
        {
            // The enemy goes with the rebuild at the end of this frame; its sound is a one-shot that outlives it.
            var controller = cam.GetComponent<MusicSoundCont>();
            voice.Clip ??= controller?.Sounds.GetValueOrDefault(GameSounds.Enemy);
            voice.Volume = Session.Progress.sV / 100f;
            voice.PlayOneShot();
        }
    }
}
