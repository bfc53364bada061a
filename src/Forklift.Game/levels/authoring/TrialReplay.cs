using Forklift.Game.Scenes;

namespace Forklift.Game.Levels.Authoring;

/// <summary>
/// The poses of the forklift, the boxes and the robots over the frames of a trial run in the headless copy of
/// the game: the forklift first, then the boxes, then the robots in the order the level file lists them (the
/// order the editor's scene holds them in).
/// </summary>
public sealed class TrialRecording
{
    public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    /// <summary>Frames kept at most: two minutes at 60 frames a second, ten minutes of play at 5×.</summary>
    public const int MaxFrames = 7200;

    public readonly List<Pose[]> Frames = new();

    /// <summary>Game seconds between two recorded frames: the trial's fixed frame time.</summary>
    public float FrameSeconds { get; private set; } = 1 / 60f;

    public int Boxes { get; private set; }
    public int Enemies { get; private set; }
    private List<GameObject>? tracked;

    public void Record(World world)
    {
        if (Frames.Count >= MaxFrames) return;
        if (tracked == null)
        {
            // the level's own parents, as the loader built them (a template may hold a part of the same name);
            // the run may be started while the last boxes still fall into place: the recording starts once they are there
            if (GameSetup.Loader(world) is not { pl: { } player } loader) return;
            // a box on the fork hangs from the forklift, so they are found by their tags
            var scene = world.Scene;
            var boxes = scene.FindAllWithTag(SceneTags.Box).Concat(scene.FindAllWithTag(SceneTags.CarriedBox))
                .Where(b => !b.IsRemovePending && !b.IsRemoved).ToList();
            if (boxes.Count == 0) return;
            var enemies = WriteJsonScene.Live(loader.Ene).ToList();
            (Boxes, Enemies) = (boxes.Count, enemies.Count);
            tracked = [player, .. boxes, .. enemies];
        }
        var frame = new Pose[tracked.Count];
        for (int i = 0; i < tracked.Count; i++) frame[i] = new Pose(tracked[i].Transform.Position, tracked[i].Transform.Rotation);
        if (world.Time.DeltaTime > 0) FrameSeconds = world.Time.DeltaTime;
        // Until the forklift first moves, a frame in which nothing moved is left out (the wait while the forks
        // lift a box shows nothing): whoever watches the replay sees the forklift set off at once.
        if (!driving && Frames.Count > 0)
        {
            var last = Frames[^1];
            if (Same(last, frame)) return;
            driving = last[0] != frame[0];
        }
        Frames.Add(frame);
    }

    private bool driving;

    private static bool Same(Pose[] a, Pose[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}

/// <summary>
/// Plays a trial's recording on the editor's own floor: the forklift drives, carries and sets down the boxes and
/// the robots take their turns, as in the level; a moment after the end everything goes back where the
/// designer put it. Any edit stops it at once.
/// </summary>
public sealed class TrialReplay : Behaviour
{
    /// <summary>Game seconds the end of the run stays in view before the floor goes back to how it was made.</summary>
    public const float HoldSeconds = 2;

    private TrialRecording? recording;
    private readonly List<GameObject> targets = new();
    private readonly List<TrialRecording.Pose> before = new();
    private int frame;
    private float elapsed;

    public bool Playing => recording != null;

    /// <summary>How far the replay has come: the frame shown, of how many.</summary>
    public (int Frame, int Of) Progress => (frame, recording?.Frames.Count ?? 0);

    public void Play(TrialRecording r, GameObject player, IReadOnlyList<GameObject> boxes, IReadOnlyList<GameObject> enemies)
    {
        Stop();
        if (r.Frames.Count == 0) return;
        targets.Add(player);
        // Each recorded box is the editor's box nearest to where it stood first; the robots keep the file's order.
        // When the counts differ, only the forklift drives.
        if (boxes.Count == r.Boxes && enemies.Count == r.Enemies)
        {
            var free = boxes.ToList();
            for (int i = 0; i < r.Boxes; i++)
            {
                var p = r.Frames[0][1 + i].Position;
                var nearest = free.OrderBy(b => Vector2.DistanceSquared(new Vector2(b.Transform.Position.X, b.Transform.Position.Z), new Vector2(p.X, p.Z))).First();
                free.Remove(nearest);
                targets.Add(nearest);
            }
            targets.AddRange(enemies);
        }
        foreach (var t in targets) before.Add(new TrialRecording.Pose(t.Transform.Position, t.Transform.Rotation));
        recording = r;
        frame = 0;
        elapsed = 0;
        Apply(0);
    }

    /// <summary>Puts everything back where it was before the replay.</summary>
    public void Stop()
    {
        if (recording == null) return;
        for (int i = 0; i < targets.Count && i < before.Count; i++)
            if (GameObject.Alive(targets[i]))
            {
                targets[i].Transform.Position = before[i].Position;
                targets[i].Transform.Rotation = before[i].Rotation;
            }
        targets.Clear();
        before.Clear();
        recording = null;
    }

    protected override void Step()
    {
        if (recording is not { } r) return;
        // Paced by game time, as the run was: a slow window shows fewer of the frames, not a slower run.
        elapsed += DeltaTime;
        int due = (int)MathF.Floor(elapsed / r.FrameSeconds + 1e-3f);
        if (due < r.Frames.Count)
        {
            if (due != frame) Apply(frame = due);
        }
        else if (frame != r.Frames.Count - 1) Apply(frame = r.Frames.Count - 1);
        else if (elapsed >= r.Frames.Count * r.FrameSeconds + HoldSeconds) Stop();
    }

    private void Apply(int index)
    {
        var poses = recording!.Frames[index];
        for (int i = 0; i < targets.Count && i < poses.Length; i++)
        {
            if (!GameObject.Alive(targets[i])) continue;
            targets[i].Transform.Position = poses[i].Position;
            targets[i].Transform.Rotation = poses[i].Rotation;
        }
    }
}
