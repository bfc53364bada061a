using Forklift.Game.Persistence;
using Forklift.Game;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>The settings panel in the real game window, and its volume across a restart of the game.</summary>
[Collection(OneWindow.Name)]
public class SettingsWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    [WindowFact]
    public void The_panel_lowers_the_music_volume_and_the_next_start_of_the_game_has_it_back()
    {
        var save = Temp("save");
        var script = Temp("settings.txt");
        var shot = Temp("settings.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for SettingsBut within 20",
            "wait 0.2",
            "tap-name SettingsBut",
            "wait-for MusBut within 2",
            "wait 0.1",
            "expect-text MusBut = 100%",
            "tap-name MusBut",
            "wait 0.1",
            "tap-name MusBut",
            "wait 0.2",
            "expect-text MusBut = 90%",
            "expect-text SouBut = 100%",
            $"screenshot {shot}",
            "quit"));
        GameSession? session = null;
        Assert.Equal(0, Program.Run(["--size", "1280x720", "--save-dir", save, "--language", "en_US", "--script", script], w => session = GameSetup.Start(w)));
        Assert.Equal((90, 100), (session!.Progress.mV, session.Progress.sV));
        using (var pic = new Picture(shot))
        {
            // Landscape 1280 × 720 at scale 1: the panel is centred, the music button (yellow) right of its caption.
            Assert.True(pic.Near(710, 160, Look.Yellow, 30), pic.Describe(710, 160));
            Assert.True(pic.Near(640, 60, Look.SlateLight, 30), "the panel's lower part: " + pic.Describe(640, 60));
        }

        var again = Temp("again.txt");
        File.WriteAllText(again, "wait-for SettingsBut within 20\nwait 0.2\ntap-name SettingsBut\nwait-for MusBut within 2\nwait 0.1\nexpect-text MusBut = 90%\nquit\n");
        Assert.Equal(0, Program.Run(["--size", "540x960", "--save-dir", save, "--script", again], w => session = GameSetup.Start(w)));
        Assert.Equal(90, session.Progress.mV);
    }
}
