using System.Diagnostics;
using System.Globalization;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Bench;

/// <summary>
/// What a long program costs a frame of the headless game (scene, interface tree, terms; no drawing):
/// `dotnet run -c Release --project bench/Forklift.Bench -- program-frames`. For each length the view is
/// rebuilt once (timed), then 600 idle frames of the open level are timed; prints the median, the 95th
/// percentile and the worst frame. Lengths above the game's cap are set directly, as no player can.
/// </summary>
public static class ProgramLengthFrames
{
    public static void Run()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        var host = new HeadlessHost(new GameServices { Data = new DiskDataFolder(data) });
        GameSetup.Start(host.World);
        host.RunUntil(() => GameSetup.InMainScene(host.World), 600);
        GameSetup.OpenLevel(host.World, "Tutorial I");
        var sim = GameSetup.Loader(host.World)!;
        host.RunUntil(() => sim.BuildsCompleted > 0, 3600);
        var code = sim.GetComponent<CodeInter>()!;

        Console.WriteLine("symbols  rebuild ms  frame median ms  p95 ms  worst ms");
        foreach (int length in new[] { 0, 200, ProgramText.MaxLength, 10_000 })
        {
            var text = string.Concat(Enumerable.Repeat("{000+L)", length / 7 + 1))[..length];
            var sw = Stopwatch.StartNew();
            code.Session.Program.Text = text;
            code.RefreshCode();
            host.Frames(1);
            double rebuild = sw.Elapsed.TotalMilliseconds;
            host.Frames(60); // settle
            var frames = new double[600];
            for (int i = 0; i < frames.Length; i++)
            {
                sw.Restart();
                host.Frames(1);
                frames[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{length,7}  {rebuild,10:F1}  {frames[300],15:F3}  {frames[570],6:F3}  {frames[^1],8:F3}"));
        }
    }
}
