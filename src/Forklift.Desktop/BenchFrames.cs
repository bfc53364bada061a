using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Forklift.Desktop.Rendering;
using Forklift.Engine;
using Forklift.Game.Headless;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// The frame benchmark: once the level is built (and its program started, when asked), renders N frames
/// as fast as the machine allows on graphics "high", N more on "low", then N frames of a bare Raylib program that draws as many boxes,
/// rectangles and texts as the game drew, the way a Raylib user would (each box one <c>DrawCube</c>, in the
/// library's own batch, straight into the window), and N frames of the former, kinder baseline (a wire cube
/// per box, the game's batch, the interface through a texture); prints one JSON line with all three. CPU
/// figures are the main thread's own clock; draw calls are counted at the GL as the driver receives them.
/// </summary>
internal sealed class BenchFrames(int frames)
{
    /// <summary>The figures of one side: frame times, CPU time before the frame is handed to the GPU, draws, allocations.</summary>
    private sealed class Figures(int capacity)
    {
        // Sized up front, so that keeping the figures allocates nothing while frames are measured.
        public readonly List<double> Millis = new(capacity);
        public readonly List<double> CpuMillis = new(capacity);
        public readonly List<double> WallBeforeEnd = new(capacity);
        public readonly List<double> CpuFrame = new(capacity);
        public readonly List<long> Draws = new(capacity);
        public long Bytes;
        public int Gen0, Gen1, Gen2;
        public long Boxes, Rects, Texts, Glyphs, Lines;
        public bool Counted;

        public void Write(StringBuilder sb)
        {
            var ci = CultureInfo.InvariantCulture;
            sb.Append(ci, $"\"frames\":{Millis.Count},\"median_ms\":{Median(Millis):F3},\"p95_ms\":{Quantile(Millis, 0.95):F3},");
            sb.Append(ci, $"\"cpu_before_end_ms\":{Median(CpuMillis):F3},\"wall_before_end_ms\":{Median(WallBeforeEnd):F3},\"cpu_frame_ms\":{Median(CpuFrame):F3},");
            if (Counted) sb.Append(ci, $"\"draw_calls\":{Median(Draws.Select(d => (double)d).ToList()):F0},");
            else sb.Append("\"draw_calls\":null,");
            sb.Append(ci, $"\"bytes_per_frame\":{Bytes / Math.Max(1, Millis.Count)},\"gen0\":{Gen0},\"gen1\":{Gen1},\"gen2\":{Gen2},");
            sb.Append(ci, $"\"boxes\":{Boxes},\"rects\":{Rects},\"texts\":{Texts},\"glyphs\":{Glyphs},\"lines\":{Lines}");
        }
    }

    private static double Median(List<double> v) => Quantile(v, 0.5);

    private static double Quantile(List<double> v, double q)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>Frames after the build before measuring: long enough for what stands still to be merged.</summary>
    private const int SettleFrames = 300;

    /// <summary>Game time allowed for the start-up and the flight (the build itself is finished at once).</summary>
    private const double ReadyLimitSeconds = 120;

    public int Run(World world, UiRenderer ui, SceneRenderer scene, GraphicsChoice graphics, LevelDriver? driver, TextWriter stdout)
    {
        const float dt = 1f / 60;
        // Up to the built level (or the menu) at the pace of play.
        int settle = 0;
        for (int f = 0; f < ReadyLimitSeconds / dt; f++)
        {
            if (Raylib.WindowShouldClose()) return 1;
            driver?.Tick(world);
            if (driver?.State == LevelDriver.Phase.Failed) return 2;
            // The build is finished at once, as the player's click does: the frames measured come after it.
            if (driver?.State == LevelDriver.Phase.Building && LevelDriver.Simulate(world) is { IsBuilding: true } sim) sim.FinishBuild();
            bool ready = driver is null ? world.Time.Time > 2 : driver.State is LevelDriver.Phase.Ready or LevelDriver.Phase.Running;
            if (ready && ++settle > SettleFrames) break;
            Frame(world, ui, scene, dt);
        }

        DrawCalls.Hook();
        ThreadCpu.Millis(); // loads the clock before any frame is measured
        // The game on "high", then on "low" in the same window and state: the cost of shadows and smoothing.
        var game = new Figures(frames);
        graphics.Forced = true;
        stepCpu.Clear();
        uiCpu.Clear();
        sceneCpu.Clear();
        Measure(game, () => Frame(world, ui, scene, dt));
        var ci0 = CultureInfo.InvariantCulture;
        string phases = string.Create(ci0, $",\"cpu_step_ms\":{Median(stepCpu):F3},\"cpu_interface_ms\":{Median(uiCpu):F3},\"cpu_floor_and_blit_ms\":{Median(sceneCpu):F3}");
        var low = new Figures(frames);
        graphics.Forced = false;
        Measure(low, () => Frame(world, ui, scene, dt));
        graphics.Forced = null;
        long boxes = low.Boxes, rects = low.Rects, texts = low.Texts, lines = low.Lines;
        string text = Baseline.TextOf(low.Glyphs, texts);

        // Two bare programs drawing the same counts: first as a Raylib user draws them, then the former one.
        var bare = new Figures(frames);
        DrawCalls.UseDefaultBatch(true);
        try { Measure(bare, () => Baseline.Frame(boxes, lines, rects, texts, text, ui.FontForBench)); }
        finally { DrawCalls.UseDefaultBatch(false); }
        var former = new Figures(frames);
        using (var kind = new FormerBaseline(boxes, rects, texts, ui.FontForBench))
            Measure(former, kind.Frame);
        DrawCalls.Unhook();

        var sb = new StringBuilder("{");
        sb.Append("\"level\":").Append(System.Text.Json.JsonSerializer.Serialize(driver?.Level ?? "")).Append(',');
        sb.Append("\"running\":").Append(driver?.State == LevelDriver.Phase.Running ? "true" : "false").Append(',');
        sb.Append("\"cpu_clock\":").Append(ThreadCpu.IsThreadClock ? "\"thread\"" : "\"wall\"").Append(',');
        game.Write(sb);
        sb.Append(phases);
        // "low" beside the bare programs as the game itself is, and high against low.
        sb.Append(",\"low\":{");
        low.Write(sb);
        Side(sb, "baseline", low, bare);
        Side(sb, "former_baseline", low, former);
        sb.Append('}');
        Side(sb, "baseline", game, bare);
        Side(sb, "former_baseline", game, former);
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $",\"ratio_median\":{Ratio(game.Millis, bare.Millis):F3}");
        sb.Append(ci, $",\"ratio_cpu_before_end\":{Ratio(game.CpuMillis, bare.CpuMillis):F3}");
        sb.Append(ci, $",\"ratio_high_to_low\":{Ratio(game.Millis, low.Millis):F3}");
        sb.Append(ci, $",\"ratio_cpu_high_to_low\":{Ratio(game.CpuMillis, low.CpuMillis):F3}");
        sb.Append('}');
        stdout.WriteLine(sb.ToString());
        return 0;
    }

    private static double Ratio(List<double> game, List<double> bare) => Median(game) / Math.Max(1e-9, Median(bare));

    private static void Side(StringBuilder sb, string name, Figures game, Figures bare)
    {
        var ci = CultureInfo.InvariantCulture;
        sb.Append(",\"").Append(name).Append("\":{");
        bare.Write(sb);
        sb.Append(ci, $",\"ratio_median\":{Ratio(game.Millis, bare.Millis):F3},\"ratio_cpu_before_end\":{Ratio(game.CpuMillis, bare.CpuMillis):F3}");
        sb.Append('}');
    }

    // The frame being measured: its start on the thread's clock and on the wall, and its CPU up to the hand-over.
    private double frameCpuStart, frameWallStart, cpuBeforeEnd, wallBeforeEnd;

    private void Measure(Figures fig, Action frame)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            DrawCalls.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            frameWallStart = Stopwatch.GetTimestamp();
            frameCpuStart = ThreadCpu.Millis();
            current = this;
            frame();
            double cpuAll = ThreadCpu.Millis() - frameCpuStart;
            clock.Stop();
            fig.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            fig.Millis.Add(clock.Elapsed.TotalMilliseconds);
            fig.CpuMillis.Add(cpuBeforeEnd);
            fig.WallBeforeEnd.Add(wallBeforeEnd);
            fig.CpuFrame.Add(cpuAll);
            fig.Draws.Add(DrawCalls.GlDraws);
            (fig.Boxes, fig.Rects, fig.Texts, fig.Glyphs, fig.Lines) = (DrawCalls.Boxes, DrawCalls.Rects, DrawCalls.Texts, DrawCalls.Glyphs, DrawCalls.Lines);
        }
        fig.Counted = DrawCalls.Hooked;
        fig.Gen0 = GC.CollectionCount(0) - g0;
        fig.Gen1 = GC.CollectionCount(1) - g1;
        fig.Gen2 = GC.CollectionCount(2) - g2;
    }

    [ThreadStatic] private static BenchFrames? current;

    /// <summary>Marks the end of the frame's CPU work, just before the frame is handed over.</summary>
    private static void EndDrawing()
    {
        if (current is { } b)
        {
            b.cpuBeforeEnd = ThreadCpu.Millis() - b.frameCpuStart;
            b.wallBeforeEnd = (Stopwatch.GetTimestamp() - b.frameWallStart) * 1e3 / Stopwatch.Frequency;
        }
        Raylib.EndDrawing();
    }

    // The game's frame by part, on the thread's clock: the scene graph's step, the interface into its texture, the floor and the blit.
    private readonly List<double> stepCpu = new(frames), uiCpu = new(frames), sceneCpu = new(frames);

    private void Frame(World world, UiRenderer ui, SceneRenderer scene, float dt)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        world.WindowSize = new Vector2(width, height);
        double t0 = ThreadCpu.Millis();
        world.Step(dt);
        double t1 = ThreadCpu.Millis();
        ui.Render(world);
        double t2 = ThreadCpu.Millis();
        Raylib.BeginDrawing();
        scene.Draw(world, width, height);
        ui.Blit(CanvasMapping.Fit(width, height, UiRenderer.CanvasSize(world)));
        double t3 = ThreadCpu.Millis();
        if (stepCpu.Count < stepCpu.Capacity)
        {
            stepCpu.Add(t1 - t0);
            uiCpu.Add(t2 - t1);
            sceneCpu.Add(t3 - t2);
        }
        EndDrawing();
    }

    /// <summary>
    /// A bare Raylib program as its user writes it: the boxes as lit cubes in 3D mode, then the rounded
    /// rectangles and the texts straight into the window, all in the library's own batch. Its camera frames
    /// the whole grid of boxes, as the game frames its floor; its outlines are wire cubes with as many
    /// segments as the game's outlines, drawn after all the cubes; its texts hold as many letters as the game's.
    /// </summary>
    private static class Baseline
    {
        private const string Sample = "Forklift 123 carries the boxes onto the pallets, one step at a time. ";

        /// <summary>A text as long as the game's texts are on average.</summary>
        public static string TextOf(long glyphs, long texts)
        {
            int length = (int)Math.Clamp(texts > 0 ? glyphs / texts : 12, 1, 400);
            var sb = new StringBuilder(length);
            while (sb.Length < length) sb.Append(Sample, 0, Math.Min(Sample.Length, length - sb.Length));
            return sb.ToString();
        }

        /// <summary>The camera over a square grid of <paramref name="boxes"/> unit cells that keeps all of it in view.</summary>
        public static Camera3D Framing(long boxes)
        {
            float side = (float)Math.Ceiling(Math.Sqrt(Math.Max(1, boxes)));
            return new Camera3D(new Vector3(0, side, side * 0.8f), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        }

        public static void Frame(long boxes, long lines, long rects, long texts, string text, Font font)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(27, 34, 44, 255));
            Raylib.BeginMode3D(Framing(boxes));
            int side = (int)Math.Ceiling(Math.Sqrt(Math.Max(1, boxes)));
            for (int i = 0; i < boxes; i++)
            {
                DrawCalls.Boxes++;
                Raylib.DrawCube(new Vector3(i % side - side / 2f, 0, i / side - side / 2f), 0.8f, 0.8f, 0.8f, new Color(230, 159, 0, 255));
            }
            for (int i = 0; i < lines / 12; i++)
            {
                DrawCalls.Lines += 12;
                int k = i % (int)Math.Max(1, boxes);
                Raylib.DrawCubeWires(new Vector3(k % side - side / 2f, 0, k / side - side / 2f), 0.8f, 0.8f, 0.8f, new Color(100, 70, 0, 255));
            }
            Raylib.EndMode3D();
            Overlay(rects, texts, text, font);
            EndDrawing();
        }

        public static void Overlay(long rects, long texts, string text, Font font)
        {
            for (int i = 0; i < rects; i++)
            {
                DrawCalls.Rects++;
                Raylib.DrawRectangleRounded(new Rectangle(20 + i % 6 * 115, 20 + i / 6 % 20 * 62, 100, 52), 0.3f, 10, new Color(86, 180, 233, 255));
            }
            for (int i = 0; i < texts; i++)
            {
                DrawCalls.Texts++;
                DrawCalls.Glyphs += text.Length;
                Raylib.DrawTextEx(font, text, new Vector2(30 + i % 4 * 170, 30 + i / 4 % 30 * 40), 24, 0.75f, Color.White);
            }
        }
    }

    /// <summary>
    /// The former baseline, kept beside the honest one for comparison: a lit box and its wire edges for every
    /// box, and the interface drawn into a 720 × 1280 texture blitted into the window.
    /// </summary>
    private sealed class FormerBaseline(long boxes, long rects, long texts, Font font) : IDisposable
    {
        private readonly RenderTexture2D target = Raylib.LoadRenderTexture(720, 1280);

        public void Dispose() => Raylib.UnloadRenderTexture(target);

        public void Frame()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Baseline.Overlay(rects, texts, "Forklift 123", font);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(27, 34, 44, 255));
            var cam = new Camera3D(new Vector3(0, 14, 12), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
            Raylib.BeginMode3D(cam);
            int side = (int)Math.Ceiling(Math.Sqrt(Math.Max(1, boxes)));
            for (int i = 0; i < boxes; i++)
            {
                DrawCalls.Boxes++;
                var p = new Vector3(i % side - side / 2f, 0, i / side - side / 2f);
                Raylib.DrawCube(p, 0.8f, 0.8f, 0.8f, new Color(230, 159, 0, 255));
                Raylib.DrawCubeWires(p, 0.8f, 0.8f, 0.8f, new Color(100, 70, 0, 255));
            }
            Raylib.EndMode3D();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float scale = Math.Min(w / 720f, h / 1280f);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 720, -1280),
                new Rectangle((w - 720 * scale) / 2, (h - 1280 * scale) / 2, 720 * scale, 1280 * scale), Vector2.Zero, 0, Color.White);
            EndDrawing();
        }
    }
}
