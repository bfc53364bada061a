using BenchmarkDotNet.Attributes;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Bench;

[MemoryDiagnoser]
public class GameBenchmarks
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");
    private string chaos = "";
    private HeadlessHost host = null!;
    private CodeInter code = null!;

    private Forklift.Engine.Audio.AudioClip track = null!;
    private readonly float[] audioBuffer = new float[4096];
    private string firstTrack = "";

    [GlobalSetup]
    public void Setup()
    {
        track = GameSounds.LoadMusic(new DiskDataFolder(Data), new MemoryLog())[0];
        firstTrack = File.ReadAllText(Path.Combine(Data, "Music", "morning-shift.txt"));
        chaos = File.ReadAllText(Path.Combine(Data, "Levels", "Chaos.json"));
        host = NewHost();
        GameSetup.OpenLevel(host.World, "Chaos");
        var sim = GameSetup.Loader(host.World)!;
        host.RunUntil(() => sim.BuildsCompleted > 0, 3600);
        code = sim.GetComponent<CodeInter>()!;
    }

    private static HeadlessHost NewHost()
    {
        var h = new HeadlessHost(new GameServices { Data = new DiskDataFolder(Data) });
        GameSetup.Start(h.World);
        h.RunUntil(() => GameSetup.InMainScene(h.World), 600);
        h.Frames(1);
        return h;
    }

    /// <summary>Start of the game up to its first menu frame: the main scene built and stepped once.</summary>
    [Benchmark]
    public long FirstMenuFrame() => NewHost().Frame;

    /// <summary>Making the music: one second of the first track, rendered as the sound card asks for it (4096 samples at a time).</summary>
    [Benchmark]
    public int RenderOneSecondOfMusic()
    {
        var stream = track.Open();
        int total = 0;
        while (total < track.SampleRate) total += stream.Read(audioBuffer);
        return total;
    }

    /// <summary>Reading the first track's score: what the first start of the game pays once, when the music begins.</summary>
    [Benchmark]
    public int ReadFirstTrack() => Forklift.Engine.Audio.Score.Parse(firstTrack, "first").Notes.Count;

    /// <summary>Opening a level and playing its solution at 5×, start to win, in the headless host.</summary>
    [Benchmark]
    public long SolveTutorialLevel()
    {
        var h = NewHost();
        GameSetup.OpenLevel(h.World, "Tutorial I");
        var sim = GameSetup.Loader(h.World)!;
        h.RunUntil(() => sim.BuildsCompleted > 0, 3600);
        var ci = sim.GetComponent<CodeInter>()!;
        ci.Session.Program.Text = "+^+++_";
        ci.RefreshCode();
        ci.Speed5x();
        ci.StartCode();
        h.RunUntil(() => !ci.IsRunning, 6000);
        return h.Frame;
    }

    /// <summary>One frame of a built level with an enemy, nothing running: the floor's steady cost.</summary>
    [Benchmark]
    public void IdleFrameOfABuiltLevel() => host.Frames(1);

    /// <summary>A full rebuild of the program view for a program of 120 rows with nested blocks.</summary>
    [Benchmark]
    public int RebuildLongProgram()
    {
        code.Session.Program.Text = string.Concat(Enumerable.Repeat("{000[101+L)R)", 12)) + new string('+', 24);
        code.RefreshCode();
        host.Frames(1);
        return code.Session.Progress.comandc;
    }

    [Benchmark]
    public int ParseLevelFile() => LevelFile.Parse(chaos).Plits.Count;
}
