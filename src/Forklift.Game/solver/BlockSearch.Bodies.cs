using System.Runtime.CompilerServices;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The look that grows while blocks on the spot: bodies of actions, drives (a while around one action) and
// ifs around one action or an errand, statement by statement while their first round runs.
internal sealed partial class BlockSearch
{
    private enum Kind : byte { Action, Drive, If, Errand }

    /// <summary>
    /// A statement of a body. Its condition is kept as the set of the conditions that would have made the
    /// runs so far go as they went: it is split only when two of them part ways, so conditions that behave
    /// alike are never tried one by one. An if not yet taken has no action yet (0); it gets one when first taken.
    /// </summary>
    private struct Statement
    {
        public Kind Kind;
        public int Conditions;
        public char Action;
        /// <summary>An errand's actions (null until it is first taken) and how many they are.</summary>
        public string? Run;
        public int Length;
        /// <summary>1: an if was taken, 2: it was passed over, 4: a drive made other than exactly one step.</summary>
        public int Seen;

        public readonly int Commands => Kind switch { Kind.Action => 1, Kind.Errand => 1 + Length, _ => 2 };
    }

    private const int AllConditions = (1 << 24) - 1;
    private const int Taken = 1, Passed = 2, NotOneStep = 4;

    /// <summary>Every while block with a body of exactly <paramref name="size"/> commands that runs at least two rounds from state <paramref name="s"/>.</summary>
    private void Bodies(int s, int g, int size)
    {
        var start = fr.States[s];
        int holds = Mask(start);
        if (holds == 0) return;
        Grow(s, g, holds, start, new Statement[size], 0, size, false);
    }

    /// <summary>Grows a body one statement at a time while its first round runs, then runs the rounds after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Grow(int s, int g, int holds, int[] cur, Statement[] body, int count, int left, bool won)
    {
        if (stopped || Spent()) return;
        if (left == 0)
        {
            var start = fr.States[s];
            int live = holds & Mask(cur);
            if (live == 0 || SameState(start, cur)) return;
            // A long body earns its commands by filling a pallet in its first round, as a trip from box to pallet does.
            if (!Exhaustive && body.Length >= tuning.LongBody && Filled(cur) <= Filled(start) && !HasErrand(body, count)) return;
            var whole = body.AsSpan(0, count).ToArray();
            Rounds(new Loop(s, g, CommandsOf(whole)), whole, 0, cur, new Trail(cur, new Trail(start, null)), 2, live, won);
            return;
        }
        // A long body that has still to fill its pallet needs a box set down on one: grabbed, carried and set
        // down take three commands at least, and a last command can only set down a box that is over a pallet.
        if (!Exhaustive && body.Length >= tuning.LongBody && left <= 2 && Filled(cur) <= Filled(fr.States[s]) && !HasErrand(body, count))
        {
            if (cur[C] < 0) return;
            if (left == 1 && (floor.At(cur[B + 2 * cur[C]], cur[B + 2 * cur[C] + 1]) & PalletBit) == 0) return;
        }
        bool afterAction = count > 0 && body[count - 1].Kind == Kind.Action;
        // A sweep keeps room for its errands.
        int others = body.Length > bodyLength ? tuning.SweepOthers - OthersIn(body, count) : int.MaxValue;
        // What each action does here, worked out once for the actions, the drives and the ifs that start with it.
        if (count >= nexts.Count) nexts.Add(new int[]?[Actions.Length]);
        var next = nexts[count];
        for (int k = 0; k < Actions.Length; k++) next[k] = Act(cur, Actions[k]);
        for (int k = 0; k < Actions.Length && others >= 1; k++)
        {
            char a = Actions[k];
            if (next[k] is not { } n || afterAction && !Exhaustive && Undoes(body, count, a)) continue;
            body[count] = new Statement { Kind = Kind.Action, Action = a };
            Grow(s, g, holds, n, body, count + 1, left - 1, won || (n[F] & 1) != 0);
        }
        bool blocks = left >= 2 && others >= 2 && BlocksIn(body, count) < MaxBlocks(body.Length);
        int mask = Mask(cur);
        // A drive must act in the first round; it stops at each place where some of its conditions stop holding.
        for (int k = 0; k < DriveActions.Length && blocks && Drives; k++)
        {
            char a = DriveActions[k];
            int conditions = mask;
            var at = cur;
            bool w = won;
            for (int steps = 0; conditions != 0 && steps < tuning.DriveCap; steps++)
            {
                if ((steps == 0 ? next[k] : Act(at, a)) is not { } n) break;
                w |= (n[F] & 1) != 0;
                at = n;
                int m = Mask(at);
                int stop = conditions & ~m;
                if (stop != 0)
                {
                    body[count] = new Statement { Kind = Kind.Drive, Conditions = stop, Action = a, Seen = steps == 0 ? 0 : NotOneStep };
                    Grow(s, g, holds, at, body, count + 1, left - 2, w);
                }
                conditions &= m;
            }
        }
        // An if around one action: taken now (the action must act), or passed over and given its action later.
        // In a long body only the latter.
        // Without if blocks, errands (ifs too) are left out as well.
        if (!Ifs) return;
        if (blocks && mask != 0 && body.Length <= tuning.LongBody)
            for (int k = 0; k < Actions.Length; k++)
            {
                if (next[k] is not { } n) continue;
                body[count] = new Statement { Kind = Kind.If, Conditions = mask, Action = Actions[k], Seen = Taken };
                Grow(s, g, holds, n, body, count + 1, left - 2, won || (n[F] & 1) != 0);
            }
        if (blocks && (~mask & AllConditions) != 0)
        {
            body[count] = new Statement { Kind = Kind.If, Conditions = ~mask & AllConditions, Action = '\0', Seen = Passed };
            Grow(s, g, holds, cur, body, count + 1, left - 2, won);
        }
        // An errand: an if around a short trip that fills a pallet and comes back to where it began, as moving a
        // box across an aisle is. Taken now, or passed over and given its trip when first taken.
        if (body.Length < tuning.ErrandBodies) return;
        if (mask != 0 && SeesBoxAndPallet(mask))
            foreach (var (run, end) in Errands(cur))
            {
                if (1 + run.Length > left) continue;
                body[count] = new Statement { Kind = Kind.Errand, Conditions = mask, Run = run, Length = run.Length, Seen = Taken };
                Grow(s, g, holds, end, body, count + 1, left - 1 - run.Length, won || (end[F] & 1) != 0);
            }
        if ((~mask & AllConditions) != 0)
            foreach (int length in tuning.ErrandLengths)
            {
                if (1 + length > left) continue;
                body[count] = new Statement { Kind = Kind.Errand, Conditions = ~mask & AllConditions, Length = length, Seen = Passed };
                Grow(s, g, holds, cur, body, count + 1, left - 1 - length, won);
            }
    }

    /// <summary>What each action does at each depth of the body being grown, one array per depth, reused.</summary>
    private readonly List<int[]?[]> nexts = [];

    private static int OthersIn(Statement[] body, int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (body[i].Kind != Kind.Errand) n += body[i].Commands;
        return n;
    }

    private static bool HasErrand(Statement[] body, int count)
    {
        for (int i = 0; i < count; i++)
            if (body[i].Kind == Kind.Errand) return true;
        return false;
    }

    private int MaxBlocks(int size) => size <= tuning.LongBody ? int.MaxValue : 2;

    private static int BlocksIn(Statement[] body, int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (body[i].Kind is Kind.Drive or Kind.If) n++;
        return n;
    }

    private static int CommandsOf(Statement[] body)
    {
        int n = 0;
        foreach (var st in body) n += st.Commands;
        return n;
    }

    /// <summary>Actions that undo the one before them, or a third turn the same way: a shorter body does the same, unless enemies make waiting count.</summary>
    private bool Undoes(Statement[] body, int count, char a)
    {
        if (enemies > 0) return false;
        char p = body[count - 1].Action;
        if ((p, a) is (ForkliftRules.Left, ForkliftRules.Right) or (ForkliftRules.Right, ForkliftRules.Left)
            or (ForkliftRules.Forward, ForkliftRules.Back) or (ForkliftRules.Back, ForkliftRules.Forward)
            or (ForkliftRules.Grab, ForkliftRules.Release) or (ForkliftRules.Release, ForkliftRules.Grab)) return true;
        return a is ForkliftRules.Left or ForkliftRules.Right && count >= 2 && p == a && body[count - 2].Kind == Kind.Action && body[count - 2].Action == a;
    }
}
