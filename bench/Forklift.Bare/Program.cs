using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Forklift.Bare;

/// <summary>
/// A bare Raylib-cs program, independent of the game, to measure beside it in the same run:
/// `first-frame` opens a 1280 × 720 window, draws one frame and prints the milliseconds from the process's
/// start to the end of that frame; `frames BOXES RECTS TEXTS N [LETTERS [LINES]]` draws N frames of that many
/// cubes, rounded rectangles and texts (of LETTERS letters each, 12 when not given), and LINES segments of wire
/// cubes after the cubes, as a Raylib user would, with the camera framing the whole grid of cubes, and prints the median frame and the main thread's CPU time before
/// the hand-over. One JSON line either way.
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        var ci = CultureInfo.InvariantCulture;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (args is ["first-frame"])
        {
            Raylib.InitWindow(1280, 720, "bare");
            double window = SinceStart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.DrawText("bare", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
            double frame = SinceStart();
            Raylib.CloseWindow();
            Console.WriteLine(string.Create(ci, $"{{\"window_ms\":{window:F1},\"first_frame_ms\":{frame:F1}}}"));
            return 0;
        }
        if (args is ["frames", var b, var r, var t, var n, ..] && args.Length <= 7)
        {
            long boxes = long.Parse(b, ci), rects = long.Parse(r, ci), texts = long.Parse(t, ci);
            int frames = int.Parse(n, ci);
            int letters = args.Length >= 6 ? Math.Clamp(int.Parse(args[5], ci), 1, 400) : 12;
            long lines = args.Length == 7 ? long.Parse(args[6], ci) : 0;
            var sample = "Forklift 123 carries the boxes onto the pallets, one step at a time. ";
            var text = string.Concat(Enumerable.Repeat(sample, letters / sample.Length + 1))[..letters];
            float side = (float)Math.Ceiling(Math.Sqrt(Math.Max(1, boxes)));
            var camera = new Camera3D(new Vector3(0, side, side * 0.8f), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
            Raylib.InitWindow(1280, 720, "bare");
            var font = Raylib.GetFontDefault();
            var wall = new List<double>();
            var cpu = new List<double>();
            for (int i = 0; i < frames + 60; i++)
            {
                long w0 = Stopwatch.GetTimestamp();
                double c0 = CpuMillis();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(27, 34, 44, 255));
                Raylib.BeginMode3D(camera);
                int cells = (int)side;
                for (int k = 0; k < boxes; k++)
                    Raylib.DrawCube(new Vector3(k % cells - cells / 2f, 0, k / cells - cells / 2f), 0.8f, 0.8f, 0.8f, new Color(230, 159, 0, 255));
                for (long k = 0; k < lines / 12; k++)
                {
                    long c = k % Math.Max(1, boxes);
                    Raylib.DrawCubeWires(new Vector3(c % cells - cells / 2f, 0, c / cells - cells / 2f), 0.8f, 0.8f, 0.8f, new Color(100, 70, 0, 255));
                }
                Raylib.EndMode3D();
                for (int k = 0; k < rects; k++)
                    Raylib.DrawRectangleRounded(new Rectangle(20 + k % 6 * 115, 20 + k / 6 % 20 * 62, 100, 52), 0.3f, 10, new Color(86, 180, 233, 255));
                for (int k = 0; k < texts; k++)
                    Raylib.DrawTextEx(font, text, new Vector2(30 + k % 4 * 170, 30 + k / 4 % 30 * 40), 24, 0.75f, Color.White);
                double before = CpuMillis() - c0;
                Raylib.EndDrawing();
                if (i < 60) continue; // warm-up
                wall.Add((Stopwatch.GetTimestamp() - w0) * 1e3 / Stopwatch.Frequency);
                cpu.Add(before);
            }
            Raylib.CloseWindow();
            wall.Sort();
            cpu.Sort();
            Console.WriteLine(string.Create(ci, $"{{\"frames\":{frames},\"median_ms\":{wall[wall.Count / 2]:F3},\"cpu_before_end_ms\":{cpu[cpu.Count / 2]:F3}}}"));
            return 0;
        }
        Console.Error.WriteLine("usage: Forklift.Bare first-frame | frames BOXES RECTS TEXTS N [LETTERS [LINES]]");
        return 2;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (Linux's thread clock).</summary>
    private static double CpuMillis() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
}
