// Stand-ins until the level records, language record and progress records land; removed at merge.
namespace Forklift.Game.Levels
{
    public class Obs { public float x, y, z, rot; public int type; }
    public class Box { public float x, y, z; }
    public class Player { public float x, y, z; public int status; }
    public class Pallet { public float x, y, z; }
    public class Plit { public float x, y, z; }
    public class Enemy { public float x, y, z, rot; }
    public class Hint { public string hintru1 = "", hintru2 = "", hinten1 = "", hinten2 = "", solution = ""; }
    /// <summary>
    /// JSON keys must match these field names exactly, case included ("Obstacles" but "player"); a
    /// key absent from the file leaves its initial empty list or default object.
    /// </summary>
    public class LevelScene
    {
        public List<Obs> Obstacles = new(); public List<Box> Boxes = new(); public Player player = new();
        public List<Pallet> Pallets = new(); public List<Plit> Plits = new(); public Hint Help = new(); public List<Enemy> Enemies = new();
    }
    public static class LevelFile
    {
        /// <summary>
        /// Null means that reading or parsing threw, which is logged as a warning, or that the JSON
        /// itself is a bare null, which logs nothing.
        /// </summary>
        public static LevelScene? TryLoad(IDataFolder data, string levelName, ILog log)
        {
            // The level records hold public fields, which the serializer skips by default; without
            // IncludeFields every level would load empty and raise no error.
            try { return System.Text.Json.JsonSerializer.Deserialize<LevelScene>(data.ReadText("Levels/" + levelName + ".json"), new System.Text.Json.JsonSerializerOptions { IncludeFields = true }); }
            catch (Exception e) { log.Warn($"level \"{levelName}\": {e.Message}"); return null; }
        }
    }
}
namespace Forklift.Game.Presentation
{
    public class Lang { public List<string> conditiondirection = new(), conditionis = new(), conditionobj = new(), levels = new(), lessons = new(); }
    public class LangSystem : Behaviour { public static Lang lng = new(); }
}
namespace Forklift.Game.Program
{
    public partial class CodeInter
    {
        /// <summary>
        /// CommandCount spells these characters out again, except StopSymbol, so change both
        /// together.
        /// </summary>
        public const char ForwardSymbol = '+', BackwardSymbol = '-', LeftSymbol = 'L', RightSymbol = 'R', GrabSymbol = '^', ReleaseSymbol = '_', IfSymbol = '{', WhileSymbol = '[', StopSymbol = ')';
    }
}
namespace Forklift.Game.Program
{
    public static class ProgramText
    {
        /// <summary>
        /// Closers and condition digits don't count: "+{000-)" gives 3, for '+', '{' and '-'.
        /// </summary>
        public static int CommandCount(string t) => t.Count(c => "+-LR^_{[".Contains(c));
    }
}
