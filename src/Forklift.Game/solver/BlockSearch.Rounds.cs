using System.Runtime.CompilerServices;
using Forklift.Game.Program;

namespace Forklift.Game.Solver;

// Running a body round after round, for many loop conditions at once.
internal sealed partial class BlockSearch
{
    private readonly record struct Loop(int From, int G, int Size);

    /// <summary>The states at which the rounds of a loop began, latest first.</summary>
    private sealed record Trail(int[] State, Trail? Before);

    /// <summary>
    /// Runs a body from statement <paramref name="i"/> on, round after round, for the loop conditions in
    /// <paramref name="live"/> at once. Where the conditions of an if or a drive part ways, the run splits into
    /// one run for each part. Each round's end at which some loop conditions stop holding gives a block.
    /// </summary>
    private void Rounds(Loop loop, Statement[] body, int i, int[] cur, Trail rounds, int round, int live, bool won)
    {
        int mark = undo.Count;
        Play(loop, body, i, cur, rounds, round, live, won);
        for (int k = undo.Count - 1; k >= mark; k--) body[undo[k].At] = undo[k].Was;
        undo.RemoveRange(mark, undo.Count - mark);
    }

    /// <summary>
    /// What a run learnt of its statements (a condition narrowed, an if seen taken), written into the one body
    /// array and put back when the run that learnt it returns, so that runs that part ways copy nothing.
    /// </summary>
    private readonly List<(int At, Statement Was)> undo = [];

    private void Learn(Statement[] body, int at, Statement now)
    {
        undo.Add((at, body[at]));
        body[at] = now;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Play(Loop loop, Statement[] body, int i, int[] cur, Trail rounds, int round, int live, bool won)
    {
        while (true)
        {
            if (stopped) return;
            if (i == body.Length)
            {
                // A round that comes back to where an earlier one began loops for ever.
                for (var t = rounds; t != null; t = t.Before)
                    if (SameState(t.State, cur)) return;
                int m = Mask(cur);
                int stops = live & ~m;
                if (stops != 0 && Useful(body))
                    Reach(loop.From, cur, loop.G + 1 + loop.Size, $"{CodeInter.WhileSymbol}{Digits(First(stops))}{BodyText(body)}{CodeInter.StopSymbol}", won);
                live &= m;
                if (live == 0 || ++round > tuning.RoundCap && !Exhaustive) return;
                rounds = new Trail(cur, rounds);
                i = 0;
                if (Spent()) return;
                continue;
            }
            var st = body[i];
            switch (st.Kind)
            {
                case Kind.Action:
                {
                    if (Act(cur, st.Action) is not { } n) return;
                    won |= (n[F] & 1) != 0;
                    // Counted as soon as every pallet is full, whatever the run does after: a proof then holds for the runs that win and go on too.
                    if (won && Exhaustive)
                    {
                        Reach(loop.From, n, loop.G + 1 + loop.Size, $"{CodeInter.WhileSymbol}{Digits(First(live))}{BodyText(body)}{CodeInter.StopSymbol}", true);
                        return;
                    }
                    cur = n;
                    i++;
                    break;
                }
                case Kind.If:
                case Kind.Errand:
                {
                    int m = Mask(cur);
                    int yes = st.Conditions & m, no = st.Conditions & ~m;
                    if (yes == 0)
                    {
                        if ((st.Seen & Passed) == 0) Learn(body, i, st with { Seen = st.Seen | Passed });
                        i++;
                        break;
                    }
                    if (no != 0)
                    {
                        body[i] = st with { Conditions = no, Seen = st.Seen | Passed };
                        Rounds(loop, body, i + 1, cur, rounds, round, live, won);
                        body[i] = st;
                    }
                    if (no != 0 || (st.Seen & Taken) == 0) Learn(body, i, st with { Conditions = yes, Seen = st.Seen | Taken });
                    if (st.Kind == Kind.Errand)
                    {
                        if (st.Run is null)
                        {
                            // Taken for the first time: every errand of its length from here makes a body of its own.
                            var was = body[i];
                            foreach (var (run, end) in Errands(cur))
                            {
                                if (run.Length != st.Length) continue;
                                body[i] = was with { Run = run };
                                Rounds(loop, body, i + 1, end, rounds, round, live, won || (end[F] & 1) != 0);
                            }
                            body[i] = was;
                            return;
                        }
                        foreach (char a in st.Run)
                        {
                            if (Act(cur, a) is not { } step) return;
                            won |= (step[F] & 1) != 0;
                            cur = step;
                        }
                        i++;
                        break;
                    }
                    if (st.Action == '\0')
                    {
                        // Taken for the first time: every action that acts here makes a body of its own.
                        var was = body[i];
                        foreach (char a in Actions)
                        {
                            if (Act(cur, a) is not { } n) continue;
                            body[i] = was with { Action = a };
                            Rounds(loop, body, i + 1, n, rounds, round, live, won || (n[F] & 1) != 0);
                        }
                        body[i] = was;
                        return;
                    }
                    if (Act(cur, st.Action) is not { } next) return;
                    won |= (next[F] & 1) != 0;
                    cur = next;
                    i++;
                    break;
                }
                default:
                {
                    int steps = 0;
                    int conditions = st.Conditions;
                    while (true)
                    {
                        int m = Mask(cur);
                        int yes = conditions & m, no = conditions & ~m;
                        if (no != 0)
                        {
                            var ends = st with { Conditions = no, Seen = steps != 1 ? st.Seen | NotOneStep : st.Seen };
                            if (yes == 0)
                            {
                                Learn(body, i, ends);
                                break;
                            }
                            body[i] = ends;
                            Rounds(loop, body, i + 1, cur, rounds, round, live, won);
                            body[i] = st;
                        }
                        conditions = yes;
                        if (++steps > tuning.DriveCap || Act(cur, st.Action) is not { } n) return;
                        won |= (n[F] & 1) != 0;
                        cur = n;
                    }
                    i++;
                    break;
                }
            }
        }
    }

    /// <summary>Every if was both taken and passed over, and every drive made other than one step at least once: else a shorter body does the same.</summary>
    private static bool Useful(Statement[] body)
    {
        foreach (var st in body)
        {
            if (st.Kind is Kind.If or Kind.Errand && st.Seen != (Taken | Passed)) return false;
            if (st.Kind == Kind.Drive && (st.Seen & NotOneStep) == 0) return false;
        }
        return true;
    }
}
