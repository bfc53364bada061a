using Forklift.Engine.Maths;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Rules;

namespace Forklift.Game.Program;

public sealed partial class CodeInter
{
    private static Vector3? ForwardStep(int heading) =>
        Heading.IsValid(heading) ? new Vector3(Heading.Dx(heading), 0, Heading.Dz(heading)) : null;

    /// <summary>
    /// Whether the rules (<see cref="ForkliftRules"/>) let an action go ahead on what the forklift's sensors see
    /// now; a sensor the action asks that the scene lacks refuses it.
    /// </summary>
    private bool RulesAllow(char action, bool boxAhead = false)
    {
        int asked = ForkliftRules.Consults(action, HaveBox);
        seenByRules = Sensors.Nothing;
        if (asked >= 0)
        {
            // Plain null tests rather than pattern variables here and in the moves: the mutation tool cannot
            // compile its changes of a condition that declares a variable, and then measures none of them.
            var sensor = SensorOf(asked);
            if (sensor == null) return false;
            seenByRules = sensor.Status;
        }
        return ForkliftRules.Allowed(action, HaveBox, seenByRules, boxAhead);
    }

    /// <summary>What the sensor consulted by the last <see cref="RulesAllow"/> saw.</summary>
    private int seenByRules;

    /// <summary>Why <paramref name="action"/> was just refused, from what the rules were shown.</summary>
    private Refusal WhyRefused(char action, bool carrying)
    {
        bool box = seenByRules == Sensors.Box;
        return action switch
        {
            ForkliftRules.Forward or ForkliftRules.Back => box ? Refusal.BoxInTheWay : Refusal.ShelfInTheWay,
            ForkliftRules.Left or ForkliftRules.Right => box ? Refusal.TurnHitsBox : Refusal.TurnHitsShelf,
            // a grab; a release is refused with its reason where it is decided
            _ => carrying ? Refusal.ForksFull : Refusal.NothingToGrab,
        };
    }

    /// <summary>A move forward or back: the scene animates what the rules decided.</summary>
    private IEnumerator<Wait> Move(char action, int speed)
    {
        Vector3? step = ForwardStep(Session.Progress.PlayerStatus);
        if (RulesAllow(action) && Player != null && step != null)
            StartSequence(AnimMove(Player.Transform.Position + step.Value * ForkliftRules.Travel(action), speed));
        else Refuse(WhyRefused(action, HaveBox), action);
        yield return Wait.NextFrame;
    }

    /// <summary>A turn left or right: the heading changes at once, the forklift turns towards it over frames.</summary>
    private IEnumerator<Wait> Turn(char action, int speed)
    {
        if (RulesAllow(action))
        {
            Session.Progress.PlayerStatus = ForkliftRules.HeadingAfter(action, Session.Progress.PlayerStatus);
            StartSequence(AnimRotate(speed));
        }
        else Refuse(WhyRefused(action, HaveBox), action);
        yield return Wait.NextFrame;
    }

    /// <summary>Actions refused since the scene started (a move into a shelf, a grab with nothing ahead, …).</summary>
    public int Refusals { get; private set; }

    /// <summary>Game time of the last refused action; the floor shows a short mark at the forklift after it.</summary>
    public double RefusedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Why the last refused action was refused.</summary>
    public Refusal LastActionRefusal { get; private set; }

    /// <summary>The last refused action itself (one of the <see cref="ForkliftRules"/> action characters).</summary>
    public char LastRefusedAction { get; private set; }

    // A refused action still does nothing to the rules; the player is only shown which step failed.
    private void Refuse(Refusal why, char action)
    {
        LastActionRefusal = why;
        LastRefusedAction = action;
        Refusals++;
        RefusedAt = World.Time.Time;
        Sound(GameSounds.Refused);
    }

    public IEnumerator<Wait> Front(int _Speed) => Move(ForkliftRules.Forward, _Speed);

    public IEnumerator<Wait> Back(int _Speed) => Move(ForkliftRules.Back, _Speed);

    public IEnumerator<Wait> Left(int _Speed) => Turn(ForkliftRules.Left, _Speed);

    public IEnumerator<Wait> Right(int _Speed) => Turn(ForkliftRules.Right, _Speed);

    public IEnumerator<Wait> PickUp(int _Speed)
    {
        var box = Sensor(FrontPoint)?.BoxObj;
        if (RulesAllow(ForkliftRules.Grab, boxAhead: GameObject.Alive(box)) && box != null && ForkObj != null)
        {
            HaveBox = true;
            box.Tag = SceneTags.CarriedBox;
            box.Transform.SetParent(ForkObj.Transform, keepWorld: true);
            StartSequence(AnimPickUp(_Speed));
            FrontPoint = SFrontPoint;
            Sound(GameSounds.Grab);
        }
        else Refuse(WhyRefused(ForkliftRules.Grab, HaveBox), ForkliftRules.Grab);
        yield return Wait.NextFrame;
    }

    public IEnumerator<Wait> Drop(int _Speed)
    {
        // The sensor right ahead looks at the carried box's own cell.
        FrontPoint = FFrontPoint;
        if (HaveBox)
        {
            var box = Sensor(FrontPoint)?.BoxObj;
            if (RulesAllow(ForkliftRules.Release) && GameObject.Alive(box) && Floor != null)
            {
                HaveBox = false;
                box.Tag = SceneTags.Box;
                box.Transform.SetParent(Floor.Transform, keepWorld: true);
                StartSequence(AnimDrop(_Speed));
                Sound(GameSounds.Release);
            }
            else
            {
                FrontPoint = SFrontPoint;
                Refuse(Refusal.NoRoomToRelease, ForkliftRules.Release);
            }
        }
        else Refuse(Refusal.NothingToRelease, ForkliftRules.Release);
        yield return Wait.NextFrame;
    }

    /// <summary>The short sound of an action, at the sound volume.</summary>
    private void Sound(string name) => GetComponent<MusicSoundCont>()?.PlayEffect(name);

    public IEnumerator<Wait> AnimMove(Vector3 Target, int speed)
    {
        while (Player != null && Vector3.DistanceSquared(Player.Transform.Position, Target) >= 1e-10f)
        {
            Player.Transform.Position = Motion.MoveTowards(Player.Transform.Position, Target, 1.5f * speed * DeltaTime);
            if (!OverFloor(Player.Transform.Position))
            {
                LeaveFloor();
                yield break;
            }
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
    }

    /// <summary>True when the cell under a point has a floor tile (or no level is known, as in a bare scene).</summary>
    private bool OverFloor(Vector3 p) => GetComponent<Levels.Building.SimulateLevel>()?.HasFloorAt(p) ?? true;

    /// <summary>
    /// The forklift drove off the floor, into cells with nothing to see: the run ends there and then, with
    /// everything it started, instead of going on for ever out of sight.
    /// </summary>
    private void LeaveFloor()
    {
        if (!IsRunning) return;
        StopCode();
        Interpreter.EndRun(RunOutcome.LeftFloor);
    }

    /// <summary>
    /// Turns the forklift towards the yaw of the current heading (read every frame, so overlapping turns
    /// agree). It ends when the rotation has reached that yaw; with a heading outside 1 to 4 it waits until stopped.
    /// </summary>
    public IEnumerator<Wait> AnimRotate(int speed)
    {
        while (Player != null)
        {
            // A plain null test rather than a pattern variable: the mutation tool cannot compile its changes of
            // the pattern form, and that hid every other change of this method from it.
            float? heading = Heading.Yaw(Session.Progress.PlayerStatus);
            if (heading == null)
            {
                yield return Wait.NextFrame;
                continue;
            }
            var target = Euler.Yaw(heading.Value);
            Player.Transform.Rotation = Motion.RotateTowards(Player.Transform.Rotation, target, 60f * speed * DeltaTime);
            if (Motion.Angle(Player.Transform.Rotation, target) <= 0.002f)
            {
                Player.Transform.Rotation = target;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> AnimPickUp(int speed)
    {
        var Box = Sensor(FrontPoint)?.BoxObj;
        return MoveBoxToParentOrigin(Box, speed, whenDone: null);
    }

    public IEnumerator<Wait> AnimDrop(int speed)
    {
        var Box = Sensor(FrontPoint)?.BoxObj;
        return MoveBoxToParentOrigin(Box, speed, whenDone: b =>
        {
            if (BoxParent != null) b.Transform.SetParent(BoxParent.Transform, keepWorld: true);
        });
    }

    /// <summary>
    /// Brings a box straight to its parent's origin (the fork or the drop point). It stops as soon as any
    /// coordinate relative to the parent is exactly zero, which on a straight path happens on arrival.
    /// </summary>
    private IEnumerator<Wait> MoveBoxToParentOrigin(GameObject? box, int speed, Action<GameObject>? whenDone)
    {
        while (GameObject.Alive(box))
        {
            var p = box.Transform.LocalPosition;
            if (p.X == 0 || p.Y == 0 || p.Z == 0)
            {
                whenDone?.Invoke(box);
                yield return Wait.NextFrame;
                yield break;
            }
            box.Transform.LocalPosition = Motion.MoveTowards(p, Vector3.Zero, 2f * speed * DeltaTime);
            yield return Wait.NextFrame;
        }
    }
}
