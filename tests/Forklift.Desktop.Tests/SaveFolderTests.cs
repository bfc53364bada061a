/*
 * Checks where the save folder lands on each platform by handing SaveFolder.Default a chosen
 * platform and made-up lookups for environment variables and special folders, so one machine
 * covers all the cases. The last test calls it with the real ones.
 */
namespace Forklift.Desktop.Tests;

public sealed class SaveFolderTests
{
    /// <summary>
    /// On Unix XDG_DATA_HOME counts only when absolute: null, empty and relative values fall back
    /// to .local/share. The Windows and macOS rows set it to show that it is ignored.
    /// </summary>
    [Theory]
    [InlineData(SavePlatform.Unix, "/xdg/data", "/xdg/data/forklift")]
    [InlineData(SavePlatform.Unix, null, "/home/p/.local/share/forklift")]
    [InlineData(SavePlatform.Unix, "", "/home/p/.local/share/forklift")]
    [InlineData(SavePlatform.Unix, "relative/data", "/home/p/.local/share/forklift")]
    [InlineData(SavePlatform.Windows, "/xdg/data", "/local-app-data/Forklift")]
    [InlineData(SavePlatform.MacOS, "/xdg/data", "/home/p/Library/Application Support/Forklift")]
    internal void FollowsThePlatformsUserDataFolder(SavePlatform platform, string? xdgDataHome, string expected)
    {
        var folder = SaveFolder.Default(
            platform,
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            f => f switch
            {
                Environment.SpecialFolder.UserProfile => "/home/p",
                Environment.SpecialFolder.LocalApplicationData => "/local-app-data",
                _ => throw new InvalidOperationException($"unexpected folder {f}"),
            });
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void DefaultIsAnAbsolutePathOfThisMachine() => Assert.True(Path.IsPathRooted(SaveFolder.Default()));
}
