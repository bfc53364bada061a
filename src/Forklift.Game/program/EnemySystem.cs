using Forklift.Engine.Audio;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;
using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>
/// An enemy: each turn it walks one cell ahead, or turns left when its sensor sees a wall or a box.
/// Touching the forklift during a run catches it: the run stops there.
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
        var code = cam?.GetComponent<CodeInter>();
        // On the way back to the menu the level is being left; while it is built, enemies and the forklift fall
        // into place and may meet (an enemy placed on the start cell): neither is a catch. Nor is a meeting after
        // the run was stopped: robots only move in the turns of a run.
        if (sim == null || code == null || code.IsLeaving || sim.IsBuilding || !code.IsRunning) return;
        Session.Contacts++;
        // The run stops where they met, so that the player sees it; the run message tells it and rebuilds the level.
        code.StopCode();
        code.NoteCaught();
        if (GetComponent<AudioSource>() is { } voice)
        {
            var controller = cam!.GetComponent<MusicSoundCont>();
            voice.Clip ??= controller?.Sounds.GetValueOrDefault(GameSounds.Enemy);
            voice.Volume = Session.Progress.sV / 100f;
            voice.PlayOneShot();
        }
    }
}
