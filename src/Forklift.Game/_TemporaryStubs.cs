// Stand-ins until the level records, language record and progress records land; removed at merge.
namespace Forklift.Game.Persistence
{
    public static partial class GlobalVariables
    {
        public static Func<string> CurrentLevel = () => "";
        public static void LoadCode() { }
        public static void SaveCode() { }
        public static void LoadStars() { }
        public static void SaveStars() { }
        public static void SaveAd() { }
    }
}
