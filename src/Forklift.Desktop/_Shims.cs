// Stand-ins for the save-folder helper and the store inspector until they land; removed at merge.
namespace Forklift.Desktop
{
    public static class SaveFolder
    {
        public static string Default()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg;
            return Path.Combine(root, "forklift");
        }
    }
}

namespace Forklift.Desktop.Tools
{
    public static class StoreInspector
    {
        public static int Run(string saveDir, TextWriter output)
        {
            output.WriteLine($"store inspector not available yet ({saveDir})");
            return 1;
        }
    }
}
