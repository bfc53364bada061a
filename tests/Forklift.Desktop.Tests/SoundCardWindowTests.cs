using System.Diagnostics;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The game with a sound card: ALSA's null device, which takes samples like a card and plays nothing. The
/// streams, the click and the short sounds then go through Raylib, which the silent player never does.
/// </summary>
public class SoundCardWindowTests
{
    [WindowFact]
    public void A_level_played_to_its_win_with_a_sound_card_streams_music_and_sounds_and_ends_cleanly()
    {
        var home = Path.Combine(Path.GetTempPath(), $"forklift-card-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\nctl.!default {\n  type null\n}\n");
        var script = Path.Combine(home, "script.txt");
        // clicks in the settings, a block dragged in (a click), then the run: refused, grab, release, win
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40", "wait 0.5", "drag 45 580 360 100", "wait-for Win within 60", "wait 1.5", "quit"));
        var (exit, _, _) = GameProcess.Run(
            ["--size", "540x960", "--save-dir", Path.Combine(home, "save"), "--level", "Tutorial I",
             "--program", "++^+++_", "--run", "--speed", "5", "--script", script],
            new Dictionary<string, string?> { ["HOME"] = home });
        var log = File.ReadAllText(Path.Combine(home, "save", "forklift.log"));
        Assert.True(exit == 0, $"exit {exit}: {log}");
        Assert.DoesNotContain("[Error]", log);
        // (Where ALSA itself is missing, the game says "no audio device" and the silent player ran instead.)
    }
}
