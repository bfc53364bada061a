using System.Numerics;
using System.Text;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Robustness;

/// <summary>
/// A fixed-seed stream of program texts (random symbols, shipped solutions mutated, deep nesting, bad
/// condition digits) through the real scene: each is shown in the program view, run for a few frames,
/// and edited with an insert and a delete. Nothing may throw, and every frame must advance.
/// </summary>
public sealed class ProgramFuzzTests
{
    private const int Texts = 10_000;
    private const string Symbols = "+-LR^_{[)";
    private const string Noise = "+-LR^_{[)0123456789a #\n\0\uD800é";

    private static List<string> Solutions()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "data", "Levels");
        return Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .Select(f => LevelFile.Parse(File.ReadAllText(f)).Help.solution).Where(s => s != "").ToList();
    }

    /// <summary>The <paramref name="i"/>-th text of the stream; the kinds take turns so every stretch has all of them.</summary>
    private static string Next(Random r, int i, List<string> solutions)
    {
        char Pick(string from) => from[r.Next(from.Length)];
        var sb = new StringBuilder();
        switch (i % 4)
        {
            case 0: // random text, mostly symbols, some noise
                for (int n = r.Next(0, 60); n > 0; n--) sb.Append(r.Next(5) == 0 ? Pick(Noise) : Pick(Symbols));
                break;
            case 1: // a shipped solution with a few mutations
                sb.Append(solutions[r.Next(solutions.Count)]);
                for (int m = r.Next(1, 5); m > 0; m--)
                {
                    int at = r.Next(sb.Length + 1);
                    switch (r.Next(4))
                    {
                        case 0: sb.Insert(at, Pick(Noise)); break;
                        case 1: if (at < sb.Length) sb.Remove(at, 1); break;
                        case 2: if (at < sb.Length) sb[at] = Pick(Symbols + "0123456789"); break;
                        default: sb.Insert(at, sb.ToString(0, Math.Min(sb.Length, r.Next(1, 12)))); break;
                    }
                }
                break;
            case 2: // deep nesting, balanced or not
                int depth = r.Next(1, 120);
                for (int d = 0; d < depth; d++) sb.Append(Pick("{[")).Append("000");
                sb.Append(Pick(Symbols));
                sb.Append(')', r.Next(0, depth + 3));
                break;
            default: // openers with bad condition digits
                for (int n = r.Next(1, 8); n > 0; n--)
                {
                    sb.Append(Pick("{["));
                    for (int d = r.Next(0, 5); d > 0; d--) sb.Append(Pick("0123456789a-)"));
                    sb.Append(Pick(Symbols));
                }
                break;
        }
        return sb.Length > ProgramText.MaxLength ? sb.ToString(0, ProgramText.MaxLength) : sb.ToString();
    }

    [Fact]
    [Trait("Category", "Slow")] // half a minute alone; a hundred times that under a mutation run's coverage pass
    public void Ten_thousand_fuzzed_programs_run_and_edit_without_an_exception_and_frames_advance() => Fuzz(Texts);

    // The first programs of the same walk: the form that mutation runs, which leave out the slow tests, use.
    [Fact]
    public void The_first_three_hundred_fuzzed_programs_run_and_edit_without_an_exception() => Fuzz(300);

    private static void Fuzz(int texts)
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Scenes.Levels.Row });
        g.Open("Row");
        // Long frames, so a few of them run several actions of a program at speed 5.
        g.Host.FrameTime = 0.25f;
        g.Code.Speed5x();
        var r = new Random(16);
        var solutions = Solutions();
        Assert.NotEmpty(solutions);

        for (int i = 0; i < texts; i++)
        {
            var text = Next(r, i, solutions);
            try
            {
                g.Session.Program.Text = text;
                g.Code.RefreshCode();
                g.Code.StartCode();
                for (int f = 0; f < 3; f++)
                {
                    long before = g.Host.Frame;
                    g.Host.Frames(1);
                    Assert.Equal(before + 1, g.Host.Frame);
                }
                g.Code.StopCode();

                g.Code.CheckPos(Symbols[r.Next(Symbols.Length)], new Vector3(0, r.Next(-200, 800), 0));
                g.Code.RefreshCode();
                if (g.Session.Program.Text.Length > 0) g.Code.DeleteSymbol(r.Next(g.Session.Program.Text.Length));
                g.Code.RefreshCode();
                Assert.True(g.Session.Program.Text.Length <= ProgramText.MaxLength);
                g.Host.Frames(1);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"text {i} \"{Engine.Services.LogText.Escape(text)}\": {e}");
            }
        }
    }
}
