// Stand-ins until the level records, language record and progress records land; removed at merge.
namespace Forklift.Game.Persistence
{
    public static partial class GlobalVariables
    {
        public static Func<string> CurrentLevel = () => "";
        private static readonly Dictionary<string, string> codes = new();
        private static readonly Dictionary<string, (bool, bool, bool, bool)> starFlags = new();
        private static int starTotal;
        public static void LoadCode() => Code = codes.TryGetValue(CurrentLevel(), out var c) ? c : "";
        public static void SaveCode() => codes[CurrentLevel()] = Code;
        public static void LoadStars()
        {
            (fstar, sstar, tstar, chal) = starFlags.TryGetValue(CurrentLevel(), out var f) ? f : (false, false, false, false);
            stars = starTotal;
        }
        public static void SaveStars() { starFlags[CurrentLevel()] = (fstar, sstar, tstar, chal); starTotal = stars; }
        public static void ClearStandIns() { codes.Clear(); starFlags.Clear(); starTotal = 0; }
        public static void SaveAd() { }
    }
}
