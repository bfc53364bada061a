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
        Frames.Add(frame);
    }
}

/// <summary>
/// Plays a trial's recording on the editor's own floor: the forklift drives, carries and sets down the boxes and
/// the robots take their turns, as in the level; a moment after the end everything goes back where the
/// designer put it. Any edit stops it at once.
/// </summary>
public sealed class TrialReplay : Behaviour
{
    /// <summary>Frames the end of the run stays in view before the floor goes back to how it was made.</summary>
    public const int HoldFrames = 120;

    private TrialRecording? recording;
    private readonly List<GameObject> targets = new();
    private readonly List<TrialRecording.Pose> before = new();
    private int frame;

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
        frame++;
        if (frame < r.Frames.Count) Apply(frame);
        else if (frame >= r.Frames.Count + HoldFrames) Stop();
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
