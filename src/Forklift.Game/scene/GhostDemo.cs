using Forklift.Engine.Dialogue;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Rules;
using Forklift.Game.Solver;

namespace Forklift.Game.Scenes;

/// <summary>
/// "Show me how" in the guide's conversation: a see-through copy of the forklift plays the first actions of the
/// level's solution on the floor, from the level's start, while the real forklift and the program stay as they
/// are; then it fades away and the conversation goes on. It is a look only: no collider, no tag, no sensor.
/// </summary>
public sealed class GhostDemo : Behaviour
{
    /// <summary>Actions of the solution the ghost plays.</summary>
    public const int Actions = 5;

    public const float Opacity = 0.4f;
    public const float StepSeconds = 0.7f;

    public ConversationManager? Talk;
    public SimulateLevel? Loader;
    public GameObject? Forklift;

    /// <summary>The ghost's object while it plays, or null.</summary>
    public GameObject? Ghost { get; private set; }

    /// <summary>The cells and headings the ghost goes through, the start first.</summary>
    public IReadOnlyList<(int X, int Z, int Heading)> Path => path;

    private readonly List<(int X, int Z, int Heading)> path = new();
    private string? lastLine;
    private Sequence? playing;

    public bool Playing => playing is { IsDone: false };

    protected override void Step()
    {
        var line = Talk?.CurrentLineId;
        if (line == lastLine) return;
        bool showing = IsShowLine(line) && !IsShowLine(lastLine);
        lastLine = line;
        if (showing && !Playing) Play();
    }

    /// <summary>The lines that answer "Show me how" are named show1, show2, … in every level's conversation.</summary>
    private static bool IsShowLine(string? id) => id != null && id.StartsWith("show", StringComparison.Ordinal);

    public void Play()
    {
        if (Loader?.lvl is not { } level || Forklift == null) return;
        var model = GridModel.From(level, out _);
        if (model == null) return;
        path.Clear();
        var s = model.Start;
        path.Add((s.X, s.Z, s.Heading));
        var walk = new Program.ProgramWalk(level.Help.solution);
        Func<int, int, int, bool> test = (d, f, k) => model.Check(s, d, f, k);
        for (int actions = 0; !walk.AtEnd && actions < Actions; walk.Next())
        {
            var step = walk.Read(test);
            if (step == Program.ProgramWalk.Step.Fault) break;
            if (step != Program.ProgramWalk.Step.Action) continue;
            s = model.Act(s, walk.Current);
            path.Add((s.X, s.Z, s.Heading));
            actions++;
        }
        if (path.Count < 2) return;
        StopAllSequences();
        if (Ghost != null) Presentation.Bye.Remove(Ghost);
        Ghost = CopyOf(Forklift);
        playing = StartSequence(Demo());
    }

    private IEnumerator<Wait> Demo()
    {
        var ghost = Ghost!;
        float y = ghost.Transform.Position.Y;
        Place(ghost, path[0], y);
        yield return Wait.Seconds(0.3f);
        for (int i = 1; i < path.Count; i++)
        {
            var (x, z, h) = path[i];
            var target = new Vector3(x, y, z);
            var turn = Euler.Yaw(Heading.Yaw(h) ?? 0);
            float t = 0;
            while (t < StepSeconds)
            {
                float dt = World.Time.DeltaTime;
                t += dt;
                ghost.Transform.Position = Motion.MoveTowards(ghost.Transform.Position, target, 1.6f * dt / StepSeconds * 1.5f);
                ghost.Transform.Rotation = Motion.RotateTowards(ghost.Transform.Rotation, turn, 90f * dt / StepSeconds * 1.5f);
                yield return Wait.NextFrame;
            }
            ghost.Transform.Position = target;
            ghost.Transform.Rotation = turn;
            yield return Wait.Seconds(0.15f);
        }
        yield return Wait.Seconds(0.8f);
        Presentation.Bye.Remove(ghost);
        Ghost = null;
    }

    private static void Place(GameObject ghost, (int X, int Z, int Heading) at, float y)
    {
        ghost.Transform.Position = new Vector3(at.X, y, at.Z);
        ghost.Transform.Rotation = Euler.Yaw(Heading.Yaw(at.Heading) ?? 0);
    }

    /// <summary>A see-through copy of what is drawn of the forklift, its own parts only (no carried box, no marks).</summary>
    private GameObject CopyOf(GameObject forklift)
    {
        var ghost = Scene.Create("Ghost");
        var root = forklift.Transform;
        ghost.Transform.Position = root.Position;
        ghost.Transform.Rotation = root.Rotation;
        var inverse = Quaternion.Inverse(root.Rotation);
        foreach (var o in forklift.SelfAndDescendants())
        {
            var model = o.GetComponent<Model>();
            if (model == null || !model.Visible || o.Tag is SceneTags.Box or SceneTags.CarriedBox) continue;
            var part = o == forklift ? ghost : Scene.Create("Ghost Part", ghost.Transform);
            if (part != ghost)
            {
                part.Transform.LocalPosition = Vector3.Transform(o.Transform.Position - root.Position, inverse);
                part.Transform.LocalRotation = inverse * o.Transform.Rotation;
            }
            var copy = part.AddComponent<Model>();
            copy.Opacity = Opacity;
            copy.Template = model.Template;
            copy.Parts.AddRange(model.Parts);
        }
        return ghost;
    }
}
