using System.Globalization;
using Forklift.Engine.Services;

namespace Forklift.StoreStress;

/// <summary>
/// Child process of the kill test: opens the store in the given folder and saves an increasing
/// counter forever, printing each value once its write has committed. The parent kills it with SIGKILL.
/// </summary>
public static class Program
{
    public const string CounterKey = "counter\0stress";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Forklift.StoreStress SAVE_FOLDER");
            return 2;
        }
        var log = new TextLog(Console.Error);
        using var store = SqlitePreferenceStore.Open(args[0], log, new FixedClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        if (store.FilePath == null) return 1;

        long next = StressValue.Parse(store.GetString(CounterKey)) + 1;
        var stdout = Console.Out;
        for (; ; next++)
        {
            store.SetString(CounterKey, StressValue.Format(next));
            stdout.WriteLine(next.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
