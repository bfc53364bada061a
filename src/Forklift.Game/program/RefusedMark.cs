namespace Forklift.Game.Program;

/// <summary>
/// A short glowing mark around the forklift's cell after an action was refused (a move into a shelf, a
/// grab with nothing ahead), so that the player sees which step of the program failed.
/// </summary>
[ShownOnly]
public sealed class RefusedMark : Behaviour
{
    public const float Seconds = 0.9f;

    public CodeInter? CI;

    public bool Shown => GetComponent<Model>() is { Visible: true };

    protected override void Step()
    {
        var model = GetComponent<Model>();
        if (model == null || CI == null) return;
        bool shown = World.Time.Time - CI.RefusedAt < Seconds;
        if (model.Visible != shown) model.Visible = shown;
    }
}
