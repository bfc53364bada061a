using System.Runtime.CompilerServices;
using System.Text;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

/// <summary>How the searches tell states of the rules' layout (<see cref="Yard"/>) apart.</summary>
internal static class StateKey
{
    /// <summary>Where an enemy that has walked off beyond everything is parked.</summary>
    public const int ParkedAt = -1_000_000;

    /// <summary>An enemy that has walked off beyond everything never comes back, so it is parked far away and states stay comparable.</summary>
    public static void Park(int[] n, int boxes, (int MinX, int MinZ, int MaxX, int MaxZ) bounds)
    {
        var (x0, z0, x1, z1) = bounds;
        int e = Yard.B + 2 * boxes;
        for (int j = e; j < n.Length; j += 3)
        {
            int x = n[j], z = n[j + 1];
            if (x == ParkedAt) continue;
            if (x < x0 - 4 || x > x1 + 4 || z < z0 - 4 || z > z1 + 4)
            {
                n[j] = ParkedAt;
                n[j + 1] = ParkedAt;
                n[j + 2] = 1;
            }
        }
    }

    /// <summary>A state as a string, boxes in order of place: which box is where does not matter, only whether it is the carried one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string Of(int[] st, int boxes)
    {
        Span<int> placed = stackalloc int[boxes];
        int carried = -1;
        for (int i = 0; i < boxes; i++)
        {
            placed[i] = (st[Yard.B + 2 * i] + 512) * 1024 + st[Yard.B + 2 * i + 1] + 512;
            if (i == st[Yard.C]) carried = placed[i];
        }
        placed.Sort();
        int e = Yard.B + 2 * boxes, enemies = (st.Length - e) / 3;
        var sb = new StringBuilder(5 + 2 * boxes + 3 * enemies);
        sb.Append((char)(st[Yard.X] + 512)).Append((char)(st[Yard.Z] + 512)).Append((char)st[Yard.H]);
        sb.Append((char)(carried + 1 >> 16)).Append((char)(carried + 1 & 0xFFFF));
        foreach (var p in placed) sb.Append((char)(p >> 16)).Append((char)(p & 0xFFFF));
        for (int j = e; j < st.Length; j += 3)
        {
            bool far = st[j] == ParkedAt;
            sb.Append(far ? '\uFFFF' : (char)(st[j] + 512)).Append(far ? '\uFFFF' : (char)(st[j + 1] + 512)).Append((char)st[j + 2]);
        }
        return sb.ToString();
    }
}
