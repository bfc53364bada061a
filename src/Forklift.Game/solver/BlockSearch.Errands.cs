using System.Runtime.CompilerServices;

namespace Forklift.Game.Solver;

// Errands: an if around a short trip that fills a pallet and comes back, as a statement of a long body.
internal sealed partial class BlockSearch
{
    /// <summary>Whether some sensor sees a box and some other sees a pallet: an errand needs both at hand.</summary>
    private static bool SeesBoxAndPallet(int mask)
    {
        bool box = false, pallet = false;
        for (int d = 0; d < 4; d++)
        {
            box |= (mask >> (6 * d + 1) & 1) != 0;
            pallet |= (mask >> (6 * d + 2) & 1) != 0;
        }
        return box && pallet;
    }

    private readonly Dictionary<string, List<(string Run, int[] End)>> errands = new(StringComparer.Ordinal);

    /// <summary>The shortest trips from a state that fill one more pallet and end where they began, facing the same way, empty-handed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<(string Run, int[] End)> Errands(int[] from)
    {
        string key = Key(from);
        if (errands.TryGetValue(key, out var found)) return found;
        found = [];
        errands[key] = found;
        if (!SeesBoxAndPallet(Mask(from))) return found;
        int filled = Filled(from), longest = Tuning.ErrandLengths[^1];
        var seen = new HashSet<string>(StringComparer.Ordinal) { key };
        var layer = new List<(int[] State, string Run)> { (from, "") };
        for (int depth = 1; depth <= longest && layer.Count > 0 && found.Count < Tuning.ErrandsAtAPlace; depth++)
        {
            var nextLayer = new List<(int[], string)>();
            foreach (var (st, run) in layer)
                foreach (char a in Actions)
                {
                    if (Act(st, a) is not { } n) continue;
                    if (n[C] < 0 && n[X] == from[X] && n[Z] == from[Z] && n[H] == from[H] && Filled(n) > filled)
                    {
                        if (found.Count < Tuning.ErrandsAtAPlace) found.Add((run + a, n));
                        continue;
                    }
                    if (seen.Add(Key(n))) nextLayer.Add((n, run + a));
                }
            layer = nextLayer;
        }
        return found;
    }
}
