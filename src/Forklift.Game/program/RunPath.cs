using Forklift.Engine.Maths;
using Forklift.Game.Presentation;

namespace Forklift.Game.Program;

/// <summary>
/// The way the forklift went in the last run, drawn on the floor as a faint line with small arrows; while the
/// next run plays, the one before shows fainter under it. Edits and restarts keep it; another level clears it.
/// Each path is an object of its own: made again when it starts over, and grown by the new step's parts when the
/// forklift reaches another cell, so a long run costs the same for each step.
/// </summary>
[ShownOnly]
public sealed class RunPath : Behaviour
{
    public const float Height = 0.035f;
    public const float Opacity = 0.6f, PreviousOpacity = 0.25f;

    public CodeInter? CI;

    /// <summary>The cells of the path of the run under way or the last one, in the order they were reached.</summary>
    public IReadOnlyList<Vector3> Current => current;

    /// <summary>The cells of the run before, shown only while the next run plays.</summary>
    public IReadOnlyList<Vector3> Previous => previous;

    public bool PreviousShown => previousObj is { ActiveSelf: true };

    private readonly List<Vector3> current = new();
    private readonly List<Vector3> previous = new();
    private GameObject? currentObj, previousObj;
    private Sequence? followed;
    private string level = "";

    protected override void Step()
    {
        if (CI == null) return;
        if (CI.LoadedLevel != level || CI.IsLeaving)
        {
            level = CI.LoadedLevel;
            Clear();
        }
        var interpreter = CI.Interpreter;
        var run = interpreter.RunSequence;
        if (run != null && !ReferenceEquals(run, followed))
        {
            followed = run;
            previous.Clear();
            previous.AddRange(current);
            current.Clear();
            Redraw(ref previousObj, previous, PreviousOpacity);
            Redraw(ref currentObj, current, Opacity);
        }
        bool running = CI.IsRunning;
        if (previousObj != null && previousObj.ActiveSelf != running) previousObj.SetActive(running);
        if (!running || CI.Player == null) return;
        var p = CI.Player.Transform.Position;
        var cell = new Vector3(MathF.Round(p.X), 0, MathF.Round(p.Z));
        // a cell counts once the forklift stands on it: the path shows where it went, not where it was headed
        if (MathF.Abs(p.X - cell.X) > 0.02f || MathF.Abs(p.Z - cell.Z) > 0.02f) return;
        if (current.Count > 0 && current[^1] == cell) return;
        current.Add(cell);
        if (currentObj is { IsRemoved: false, IsRemovePending: false } path && current.Count > 2 && path.GetComponent<Model>() is { } model)
            AddStep(model, current[^2], current[^1]);
        else if (current.Count > 1) Redraw(ref currentObj, current, Opacity);
    }

    private void Clear()
    {
        current.Clear();
        previous.Clear();
        Redraw(ref currentObj, current, Opacity);
        Redraw(ref previousObj, previous, PreviousOpacity);
    }

    private void Redraw(ref GameObject? obj, List<Vector3> cells, float opacity)
    {
        if (obj != null) Bye.Remove(obj);
        obj = null;
        if (cells.Count < 2) return;
        obj = Scene.Create("RunPath Line", Transform);
        var model = obj.AddComponent<Model>();
        model.Opacity = opacity;
        for (int i = 1; i < cells.Count; i++) AddStep(model, cells[i - 1], cells[i]);
    }

    /// <summary>The step from cell <paramref name="a"/> to <paramref name="b"/>: a bar with a chevron at its middle.</summary>
    private static void AddStep(Model model, Vector3 a, Vector3 b)
    {
        var colour = Scenes.Look.SkyBlue;
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var mid = (a + b) / 2 + new Vector3(0, Height, 0);
        model.Add(Shape.Box, mid, new Vector3(MathF.Abs(d.X) + 0.07f, 0.015f, MathF.Abs(d.Z) + 0.07f), colour, glow: true);
        // a chevron at the middle of the step, pointing the way it went
        var u = Vector3.Normalize(d);
        var tip = mid + u * 0.12f;
        ReadOnlySpan<float> sides = [135f, -135f];
        foreach (float side in sides)
        {
            var arm = Vector3.Transform(u, Euler.Yaw(side));
            float yaw = MathF.Atan2(-arm.Z, arm.X) * 180f / MathF.PI;
            model.Add(Shape.Box, tip + arm * 0.1f + new Vector3(0, 0.005f, 0), new Vector3(0.22f, 0.02f, 0.06f), colour, Euler.Yaw(yaw), glow: true);
        }
    }
}
