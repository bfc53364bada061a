using System.Runtime.CompilerServices;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The rules on the search's states, and what the guided looks estimate.
internal sealed partial class BlockSearch
{
    /// <summary>The start as the search holds it, and one action on it: for the test that keeps the search's play in step with the model's.</summary>
    internal int[] StartState() => FromModel(model.Start);

    internal int[]? Step(int[] s, char a) => Act(s, a);

    /// <summary>Forklift x, z, heading and carried box, every box's x and z, and whether every pallet is full.</summary>
    internal static (int X, int Z, int Heading, int Carried, int[] Boxes, bool Won) Read(int[] s) =>
        (s[X], s[Z], s[H], s[C], s[B..^0].ToArray(), (s[F] & 1) != 0);

    private static int[] FromModel(GridState g)
    {
        var st = (int[])g.S.Clone();
        st[F] = 0;
        st[M] = 0;
        return st;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte CellAt(int x, int z) => floor.At(x, z);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BoxAt(int[] st, int x, int z) => Yard.BoxAt(floor, st, x, z);

    /// <summary>The 24 conditions that hold in a state, as bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Mask(int[] st)
    {
        if (st[M] != 0) return st[M] & AllConditions;
        int m = 0;
        for (int d = 0; d < 4; d++)
            m |= Truth[Yard.Seen(floor, st, d)] << (6 * d);
        st[M] = m | Known;
        return m;
    }

    /// <summary>
    /// Roughly the actions still needed: every empty pallet wants its nearest free box brought along the floor,
    /// grabbed and set down, and the forklift walks to each box. It only leads the guided look.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Estimate(int[] st)
    {
        int need = 0, moves = 0;
        Span<bool> used = stackalloc bool[boxes];
        foreach (var (px, pz) in pallets)
        {
            if (BoxAt(st, px, pz) >= 0) continue;
            // Each box serves one pallet: the nearest not yet taken by another.
            int nearest = int.MaxValue, which = -1;
            for (int i = 0; i < boxes; i++)
            {
                int bx = st[B + 2 * i], bz = st[B + 2 * i + 1];
                if (used[i] || i != st[C] && (CellAt(bx, bz) & PalletBit) != 0) continue;
                int d = Steps(bx, bz, px, pz);
                if (d < nearest) (nearest, which) = (d, i);
            }
            need++;
            if (which < 0) continue;
            used[which] = true;
            moves += nearest;
            if (which == st[C]) continue;
            // The walk to a box starts at the forklift or at a pallet, where an earlier delivery ends; so the
            // estimate does not leap when a box is set down.
            int bx0 = st[B + 2 * which], bz0 = st[B + 2 * which + 1];
            int walk = Steps(st[X], st[Z], bx0, bz0);
            foreach (var (qx, qz) in pallets) walk = Math.Min(walk, Steps(qx, qz, bx0, bz0));
            moves += Math.Max(0, walk - 1);
        }
        return need == 0 ? 0 : moves + 2 * need - (st[C] >= 0 ? 1 : 0);
    }

    /// <summary>Steps between every two cells of the floor around the shelves, worked out when first asked.</summary>
    private int[][]? steps;

    /// <summary>Steps along the floor from one cell to another, or the straight distance where the floor does not join them.</summary>
    private int Steps(int x0, int z0, int x1, int z1)
    {
        int a = Index(x0, z0), b = Index(x1, z1);
        int far = Math.Abs(x1 - x0) + Math.Abs(z1 - z0);
        if (a < 0 || b < 0) return far;
        steps ??= new int[cells.Length][];
        var from = steps[a] ??= StepsFrom(a);
        return from[b] == int.MaxValue ? far : from[b];
    }

    private int Index(int x, int z) => floor.Index(x, z);

    private int[] StepsFrom(int start)
    {
        var found = new int[cells.Length];
        Array.Fill(found, int.MaxValue);
        var queue = new Queue<int>();
        found[start] = 0;
        queue.Enqueue(start);
        while (queue.TryDequeue(out int c))
        {
            int cx = c % width, cz = c / width;
            for (int d = 1; d <= 4; d++)
            {
                int nx = cx + Heading.Dx(d), nz = cz + Heading.Dz(d);
                if (nx < 0 || nz < 0 || nx >= width || nz >= height) continue;
                int n = nx + nz * width;
                if ((cells[n] & (WallBit | FloorBit)) != FloorBit || found[n] != int.MaxValue) continue;
                found[n] = found[c] + 1;
                queue.Enqueue(n);
            }
        }
        return found;
    }

    private int Filled(int[] st) => Yard.Filled(floor, st);

    private bool IsWon(int[] st) => Yard.IsWon(floor, st);

    /// <summary>One action and the enemies' turn, as <see cref="GridModel.Act"/> plays it; null when it leaves the floor, meets an enemy, or (when asked) does nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[]? Act(int[] s, char a)
    {
        budget--;
        var n = new int[s.Length];
        s.AsSpan().CopyTo(n);
        n[M] = 0;
        bool acted = Yard.Act(floor, n, a);
        // Once every pallet is full the level is won: what the rest of the run refuses does not matter.
        if (!acted && everyActionActs && (s[F] & 1) == 0) return null;
        Yard.NoteWon(floor, n, a, acted);
        if (Yard.EnemiesTurn(floor, n)) return null;
        if (!floor.IsFloor(n[X], n[Z])) return null;
        if (boxOverFloor && n[C] >= 0 && !floor.IsFloor(n[B + 2 * n[C]], n[B + 2 * n[C] + 1])) return null;
        if (enemies > 0) StateKey.Park(n, boxes, model.Bounds);
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SameState(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (i != F && i != M && a[i] != b[i]) return false;
        return true;
    }

    private string Key(int[] st) => StateKey.Of(st, boxes);
}
