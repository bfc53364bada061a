namespace Forklift.Engine.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Levels/../../secret.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var data = new DiskDataFolder(Path.Combine(root.FullName, "data"));
            Directory.CreateDirectory(data.Root);
            File.WriteAllText(Path.Combine(root.FullName, "secret.txt"), "x");
            Assert.False(data.Exists(path));
            Assert.Throws<IOException>(() => data.ReadText(path));
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void Reads_utf8_with_or_without_a_byte_order_mark_and_names_with_spaces()
    {
        var root = Directory.CreateTempSubdirectory("forklift-data-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            data.WriteText("Levels/Tutorial I.json", "Привет");
            Assert.Equal("Привет", data.ReadText("Levels/Tutorial I.json"));
            File.WriteAllBytes(Path.Combine(root.FullName, "bom.txt"), [0xEF, 0xBB, 0xBF, (byte)'a']);
            Assert.Equal("a", data.ReadText("bom.txt"));
        }
        finally { root.Delete(true); }
    }
}
