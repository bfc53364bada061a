using System.Runtime.CompilerServices;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The walks and carries of the search, on tables of what each move from each pose needs: the searches run them
// millions of times, and only the boxes change between runs.
internal sealed partial class DeliveryGrid
{
    /// <summary>
    /// For each pose and each of <see cref="Steps"/> (4 entries a pose): the pose the move leads to, or -1 where the
    /// still floor forbids it (a shelf seen by its sensor, no floor under the forklift, or under the carried box where asked).
    /// </summary>
    private readonly int[] emptyMoves, carryMoves;

    /// <summary>Beside <see cref="emptyMoves"/> and <see cref="carryMoves"/>: the cell whose box would stop the move, or -1 when none can.</summary>
    private readonly int[] emptySensors, carrySensors;

    private (int[] Moves, int[] Sensors) MoveTable(bool carrying)
    {
        int k = carrying ? 1 : 0;
        var moves = new int[poses * 4];
        var sensors = new int[poses * 4];
        Array.Fill(moves, -1);
        Array.Fill(sensors, -1);
        bool Fits(int cell) => Inner(cell) && (!carrying || BoxFits(cell));
        for (int p = 0; p < poses; p++)
        {
            int c = p / 4, hd = p % 4 + 1, f = step[hd];
            int left = Heading.Left(hd), right = Heading.Right(hd);
            for (int m = 0; m < Steps.Length; m++)
            {
                int s = sensorStep[Look(k, m, hd)];
                if (s != NoSensor && (!Inner(c + s) || wall[c + s])) continue;
                int to = m switch
                {
                    // The forklift stays on the floor (a run ends where it leaves it), the carried box too where asked.
                    0 => Inner(c + f) && floor[c + f] && (!carrying || Fits(c + 2 * f)) ? Pose(c + f, hd) : -1,
                    1 => Inner(c - f) && floor[c - f] ? Pose(c - f, hd) : -1,
                    2 => !carrying || Fits(c + step[left]) ? Pose(c, left) : -1,
                    _ => !carrying || Fits(c + step[right]) ? Pose(c, right) : -1,
                };
                moves[p * 4 + m] = to;
                if (to >= 0 && s != NoSensor) sensors[p * 4 + m] = c + s;
            }
        }
        return (moves, sensors);
    }

    /// <summary>
    /// Shortest moves and turns from a pose over the floor, carrying nothing or the box ahead, with the boxes
    /// of <see cref="boxAt"/> in the way, up to <paramref name="limit"/> actions. The poses reached go to
    /// <paramref name="order"/> nearest first, the start pose at 0; returns how many. With <paramref name="way"/>,
    /// each pose reached also gets the pose and the action it was reached by.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Walk(int p0, bool carrying, int[] d, int[] stamp, ref int run, int[] order, int limit = int.MaxValue, (int[] From, char[] By)? way = null)
    {
        var moves = carrying ? carryMoves : emptyMoves;
        var sensors = carrying ? carrySensors : emptySensors;
        var boxes = boxAt;
        int mark = ++run;
        int head = 0, tail = 0;
        // order doubles as the queue: every pose reached is queued once.
        order[tail++] = p0;
        d[p0] = 0;
        stamp[p0] = mark;
        while (head < tail)
        {
            int p = order[head++];
            int nd = d[p] + 1;
            // Nearest first: once a step would go beyond the limit, every later one would too.
            if (nd > limit) break;
            for (int m = 0, at = p * 4; m < 4; m++, at++)
            {
                int np = moves[at];
                if (np < 0 || stamp[np] == mark) continue;
                int sensor = sensors[at];
                if (sensor >= 0 && boxes[sensor]) continue;
                stamp[np] = mark;
                d[np] = nd;
                order[tail++] = np;
                if (way is { } w)
                {
                    w.From[np] = p;
                    w.By[np] = Steps[m];
                }
            }
        }
        return tail;
    }
}
