namespace Forklift.Desktop.Tests;

/// <summary>The notice a second game on the same save folder shows before it closes.</summary>
[Collection(OneWindow.Name)]
public class AlreadyRunningNoticeTests
{
    [WindowTheory]
    [InlineData("/home/player/.local/share/forklift")]
    [InlineData("/media/player/usb-stick/backups/2026/december/games-and-saves/forklift-progress")] // longer than a line
    public void The_notice_is_drawn_in_the_games_smooth_font_with_every_line_inside_the_window(string folder)
    {
        if (FontLoader.Candidates(null).FirstOrDefault(File.Exists) == null) return; // no system font here: Raylib's own is the fallback
        var shot = Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-notice.png");
        AlreadyRunningNotice.Show(SaveFolderLock.AlreadyRunningMessage(folder), 0.3, shot);

        using var pic = new Picture(shot);
        Assert.Equal((AlreadyRunningNotice.Width, AlreadyRunningNotice.Height), (pic.Width, pic.Height));
        // Raylib's pixel font is drawn in whole yellow pixels; the game's font has soft edges between yellow and the ground.
        int ink = 0, soft = 0, nearRight = 0;
        for (int y = 0; y < pic.Height - 40; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var c = pic.At(x, y);
                if (Math.Abs(c.R - 0x1E) + Math.Abs(c.G - 0x26) + Math.Abs(c.B - 0x30) < 24) continue;
                ink++;
                if (c.R < 0xE0) soft++;
                if (x >= pic.Width - AlreadyRunningNotice.Margin / 2) nearRight++;
            }
        Assert.True(ink > 2000, $"{ink} pixels of text");
        Assert.True(soft > ink / 4, $"{soft} of {ink} text pixels are soft edges");
        Assert.Equal(0, nearRight);
        File.Delete(shot);
    }
}
