/*
 * Gives engine tests a headless host whose single scene is filled by the caller's delegate, and a
 * behaviour that writes down the hooks it receives. Recorders given the same Journal list show the
 * order of calls across objects, with Label telling them apart.
 */
namespace Forklift.Engine.Tests;

/// <summary>A headless host with one empty scene named "Test", built by <paramref name="build"/>.</summary>
internal static class TestScenes
{
    public static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        // Must come before the load, which finds the scene by this name.
        host.World.RegisterScene("Test", build);
        host.World.LoadSceneNow("Test");
        return host;
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with a list of its own; assign one list to several to share it.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";

    private void Add(string what) => Journal.Add(Label + what);

    protected override void Created() => Add("created");
    protected override void OnEnabled() => Add("enabled");
    protected override void OnDisabled() => Add("disabled");
    protected override void Started() => Add("start");
    protected override void Step() => Add("step");
    protected override void OverlapBegin(GameObject other) => Add("begin:" + other.Name);
    protected override void OverlapContinue(GameObject other) => Add("continue:" + other.Name);
    protected override void OverlapEnd(GameObject other) => Add("end:" + other.Name);
    /// <summary>
    /// With the label "A." a pause is written as "A.pause:True".
    /// </summary>
    protected override void ApplicationPause(bool paused) => Add("pause:" + paused);
    protected override void ApplicationQuit() => Add("quit");
    protected override void Removed() => Add("removed");
}
