using Forklift.Game.Persistence;
using Forklift.Game;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>The settings panel in the real game window, and its volume across a restart of the game.</summary>
[Collection(OneWindow.Name)]
public class SettingsWindowTests
{
    /// <summary>
    /// Only builds a unique path and creates nothing, so the first run begins with a save folder
    /// that does not exist yet.
    /// </summary>
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    [WindowFact]
    public void The_sliders_follow_a_drag_a_click_the_wheel_and_the_keys_and_the_next_start_of_the_game_has_them_back()
    {
        var save = Temp("save");
        var script = Temp("settings.txt");
        var shot = Temp("settings.png");
        // Landscape 1280 × 720 at scale 1: the panel is centred; the music slider's knob runs from x 600 to 790 at
        // canvas y 560 (screen y 160), the sound slider's at canvas y 484.
        File.WriteAllText(script, string.Join("\n",
            "wait-for SettingsBut within 20",
            "wait 0.2",
            "tap-name SettingsBut",
            "wait-for MusBut within 2",
            "wait 0.1",
            "expect-text MusBut = 100%",
            "drag 790 560 560 560",
            "wait 0.1",
            "expect-text MusBut = 0%",
            "tap 695 560",
            "wait 0.1",
            "expect-text MusBut = 50%",
            "scroll 695 484 -2",
            "wait 0.1",
            "expect-text SouBut = 90%",
            "key Left",
            "wait 0.1",
            "expect-text SouBut = 85%",
            $"screenshot {shot}",
            "quit"));
        GameSession? session = null;
        Assert.Equal(0, Program.Run(["--size", "1280x720", "--save-dir", save, "--language", "en_US", "--script", script], w => session = GameSetup.Start(w)));
        Assert.Equal((50, 85), (session!.Progress.mV, session.Progress.sV));
        using (var pic = new Picture(shot))
        {
            // The music knob (yellow) in the middle of its way, the track beyond it dark.
            Assert.True(pic.Near(695, 160, Look.Yellow, 30), pic.Describe(695, 160));
            Assert.False(pic.Near(770, 160, Look.Yellow, 30), "the track past the knob: " + pic.Describe(770, 160));
            Assert.True(pic.Near(640, 60, Look.SlateLight, 30), "the panel's lower part: " + pic.Describe(640, 60));
        }

        var again = Temp("again.txt");
        File.WriteAllText(again, "wait-for SettingsBut within 20\nwait 0.2\ntap-name SettingsBut\nwait-for MusBut within 2\nwait 0.1\nexpect-text MusBut = 50%\nexpect-text SouBut = 85%\nquit\n");
        Assert.Equal(0, Program.Run(["--size", "540x960", "--save-dir", save, "--script", again], w => session = GameSetup.Start(w)));
        Assert.Equal(50, session.Progress.mV);
    }
}
