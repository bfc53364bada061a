namespace Forklift.Game.Scenes;

/// <summary>A decorative cube that streams past in the background and starts over with a new speed.</summary>
[ShownOnly]
public sealed class SpawnCubes : Behaviour
{
    public float Speed;

    /// <summary>The main camera and the menu view's parent, set by the scene's builder.</summary>
    public GameObject? camera;
    public GameObject? background;

    protected override void Started() => Restart();

    /// <summary>The cubes are seen only from the menu view, whose camera hangs under the background.</summary>
    private bool MenuInView => camera is null || camera.Transform.Parent?.GameObject == background;

    private void Restart()
    {
        var r = World.Services.Random;
        float x = r.Range(-7.5f, 7.5f);
        float y = r.Range(1, 3);
        float z = r.Range(-17, -15);
        Transform.LocalPosition = new Vector3(x, y, z);
        Speed = r.Range(1, 6);
        GetComponent<Trail>()?.Clear();
    }

    protected override void Step()
    {
        // Out of the menu view they rest unseen, so that none hangs frozen in a corner of a level.
        bool seen = MenuInView;
        var model = GetComponent<Model>();
        if (model != null && model.Visible != seen)
        {
            model.Visible = seen;
            GetComponent<Trail>()?.Clear();
        }
        if (!seen) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p + new Vector3(0, 0, Speed * DeltaTime);
        if (Transform.LocalPosition.Z >= 19) Restart();
        GetComponent<Trail>()?.Record(Transform.Position);
    }
}
