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
/// as fast as the machine allows, then N frames of a bare Raylib program that draws as many boxes,
/// rectangles and texts as the game drew, in the same window; prints one JSON line with both.
/// </summary>
internal sealed class BenchFrames(int frames)
{
    /// <summary>The figures of one side: frame times, CPU time before the frame is handed to the GPU, draws, allocations.</summary>
    private sealed class Figures(int capacity)
    {
        // Sized up front, so that keeping the figures allocates nothing while frames are measured.
        public readonly List<double> Millis = new(capacity);
        public readonly List<double> CpuMillis = new(capacity);
        public readonly List<long> Draws = new(capacity);
        public long Bytes;
        public int Gen0, Gen1, Gen2;
        public long Boxes, Rects, Texts;

        public void Write(StringBuilder sb)
        {
            var ci = CultureInfo.InvariantCulture;
            sb.Append(ci, $"\"frames\":{Millis.Count},\"median_ms\":{Median(Millis):F3},\"p95_ms\":{Quantile(Millis, 0.95):F3},");
            sb.Append(ci, $"\"cpu_before_end_ms\":{Median(CpuMillis):F3},\"draw_calls\":{Median(Draws.Select(d => (double)d).ToList()):F0},");
            sb.Append(ci, $"\"bytes_per_frame\":{Bytes / Math.Max(1, Millis.Count)},\"gen0\":{Gen0},\"gen1\":{Gen1},\"gen2\":{Gen2},");
            sb.Append(ci, $"\"boxes\":{Boxes},\"rects\":{Rects},\"texts\":{Texts}");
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

    /// <summary>Game time allowed for the start-up, the flight and the build.</summary>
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
            bool ready = driver is null ? world.Time.Time > 2 : driver.State is LevelDriver.Phase.Ready or LevelDriver.Phase.Running;
            if (ready && ++settle > SettleFrames) break;
            Frame(world, ui, scene, dt);
        }

        // The game on "high", then on "low" in the same window and state: the cost of shadows and smoothing.
        var game = new Figures(frames);
        graphics.Forced = true;
        Measure(game, () => Frame(world, ui, scene, dt));
        var low = new Figures(frames);
        graphics.Forced = false;
        Measure(low, () => Frame(world, ui, scene, dt));
        graphics.Forced = null;
        long boxes = low.Boxes, rects = low.Rects, texts = low.Texts;

        var bare = new Figures(frames);
        using (var baseline = new Baseline(boxes, rects, texts, ui.FontForBench))
            Measure(bare, baseline.Frame);

        var sb = new StringBuilder("{");
        sb.Append("\"level\":").Append(System.Text.Json.JsonSerializer.Serialize(driver?.Level ?? "")).Append(',');
        sb.Append("\"running\":").Append(driver?.State == LevelDriver.Phase.Running ? "true" : "false").Append(',');
        game.Write(sb);
        sb.Append(",\"low\":{");
        low.Write(sb);
        sb.Append('}');
        sb.Append(",\"baseline\":{");
        bare.Write(sb);
        sb.Append('}');
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $",\"ratio_median\":{Median(game.Millis) / Math.Max(1e-9, Median(bare.Millis)):F3}");
        sb.Append(ci, $",\"ratio_cpu_before_end\":{Median(game.CpuMillis) / Math.Max(1e-9, Median(bare.CpuMillis)):F3}");
        sb.Append(ci, $",\"ratio_high_to_low\":{Median(game.Millis) / Math.Max(1e-9, Median(low.Millis)):F3}");
        sb.Append(ci, $",\"ratio_low_median\":{Median(low.Millis) / Math.Max(1e-9, Median(bare.Millis)):F3}");
        sb.Append('}');
        stdout.WriteLine(sb.ToString());
        return 0;
    }

    private static Stopwatch cpu = new();

    private void Measure(Figures fig, Action frame)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            DrawCalls.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            cpu.Restart();
            frame();
            clock.Stop();
            fig.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            fig.Millis.Add(clock.Elapsed.TotalMilliseconds);
            fig.CpuMillis.Add(lastCpu);
            fig.Draws.Add(DrawCalls.Issued);
            (fig.Boxes, fig.Rects, fig.Texts) = (DrawCalls.Boxes, DrawCalls.Rects, DrawCalls.Texts);
        }
        fig.Gen0 = GC.CollectionCount(0) - g0;
        fig.Gen1 = GC.CollectionCount(1) - g1;
        fig.Gen2 = GC.CollectionCount(2) - g2;
    }

    private static double lastCpu;

    /// <summary>Marks the end of the frame's CPU work, just before the frame is handed over.</summary>
    private static void EndDrawing()
    {
        DrawCalls.BeforeFlush();
        lastCpu = cpu.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
    }

    private static void Frame(World world, UiRenderer ui, SceneRenderer scene, float dt)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        world.WindowSize = new Vector2(width, height);
        world.Step(dt);
        ui.Render(world);
        Raylib.BeginDrawing();
        scene.Draw(world, width, height);
        ui.Blit(CanvasMapping.Fit(width, height, UiRenderer.CanvasSize(world)));
        EndDrawing();
    }

    /// <summary>
    /// A bare Raylib program: a grid of lit boxes with their edges, and an interface texture of 720 × 1280
    /// with rounded rectangles and texts, blitted into the window; nothing else.
    /// </summary>
    private sealed class Baseline(long boxes, long rects, long texts, Font font) : IDisposable
    {
        private readonly RenderTexture2D target = Raylib.LoadRenderTexture(720, 1280);

        public void Dispose() => Raylib.UnloadRenderTexture(target);

        public void Frame()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            for (int i = 0; i < rects; i++)
            {
                DrawCalls.Rects++;
                Raylib.DrawRectangleRounded(new Rectangle(20 + i % 6 * 115, 20 + i / 6 % 20 * 62, 100, 52), 0.3f, 10, new Color(86, 180, 233, 255));
            }
            for (int i = 0; i < texts; i++)
            {
                DrawCalls.Texts++;
                Raylib.DrawTextEx(font, "Forklift 123", new Vector2(30 + i % 4 * 170, 30 + i / 4 % 30 * 40), 24, 0.75f, Color.White);
            }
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
            DrawCalls.BeforeFlush();
            Raylib.EndMode3D();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float scale = Math.Min(w / 720f, h / 1280f);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 720, -1280),
                new Rectangle((w - 720 * scale) / 2, (h - 1280 * scale) / 2, 720 * scale, 1280 * scale), Vector2.Zero, 0, Color.White);
            EndDrawing();
        }
    }
}
