using System.Text;
using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The 24 conditions as bits, the order a reader reaches for them, and the text of a body.
internal sealed partial class BlockSearch
{
    /// <summary>
    /// The 24 conditions (sensor * 6 + flag * 3 + kind) in the order a reader would reach for them: ahead before
    /// the sides and behind, obstacles before boxes and pallets. Ties between conditions go to the earlier one.
    /// </summary>
    private static readonly int[] ConditionOrder = BuildOrder();

    /// <summary>For each status a sensor reports, the six flag-and-kind pairs that hold for it, as bits.</summary>
    private static readonly int[] Truth = BuildTruth();

    private static string BodyText(Statement[] body)
    {
        var sb = new StringBuilder();
        foreach (var st in body)
            switch (st.Kind)
            {
                case Kind.Action: sb.Append(st.Action); break;
                case Kind.Drive: sb.Append(CodeInter.WhileSymbol).Append(Digits(First(st.Conditions))).Append(st.Action).Append(CodeInter.StopSymbol); break;
                case Kind.Errand: sb.Append(CodeInter.IfSymbol).Append(Digits(First(st.Conditions))).Append(st.Run).Append(CodeInter.StopSymbol); break;
                default: sb.Append(CodeInter.IfSymbol).Append(Digits(First(st.Conditions))).Append(st.Action).Append(CodeInter.StopSymbol); break;
            }
        return sb.ToString();
    }

    private static string Digits(int c) => $"{c / 6}{c % 6 / 3}{c % 3}";

    private static int First(int conditions)
    {
        foreach (int c in ConditionOrder)
            if ((conditions >> c & 1) != 0) return c;
        return -1;
    }

    private static int[] BuildOrder()
    {
        var order = new List<int>();
        foreach (int d in new[] { 0, 2, 3, 1 })
            foreach (var (f, k) in new[] { (1, 0), (0, 0), (0, 1), (1, 1), (0, 2), (1, 2) })
                order.Add(d * 6 + f * 3 + k);
        return order.ToArray();
    }

    private static int[] BuildTruth()
    {
        var t = new int[4];
        for (int status = 0; status < 4; status++)
            for (int f = 0; f < 2; f++)
                for (int k = 0; k < 3; k++)
                    if (Sensors.Holds(status, f, k)) t[status] |= 1 << (f * 3 + k);
        return t;
    }
}
