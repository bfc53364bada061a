using System.Numerics;
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The settings' volume sliders and mute toggles, played with the finger, the wheel and the keys in the real scene.</summary>
public sealed class VolumeSliderTests
{
    private static (int, int) Stored(GameHarness g) => (g.Session.Progress.LoadInt("MusicV"), g.Session.Progress.LoadInt("SoundV"));
    private static string Shown(GameHarness g, string slider) => g.Obj(slider + " Value").GetComponent<UiText>()!.Text;
    private static Rect RectOf(GameHarness g, string name) => g.Obj(name).GetComponent<UiRect>()!.CanvasRect;

    /// <summary>The canvas point at <paramref name="share"/> of the knob's way along the slider.</summary>
    private static Vector2 Along(GameHarness g, string slider, float share)
    {
        var r = RectOf(g, slider);
        return new Vector2(r.X + VolumeSlider.KnobSize / 2 + share * (r.Width - VolumeSlider.KnobSize), r.Center.Y);
    }

    private static void Key(GameHarness g, Engine.Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            g.World.Input.Press(key);
            g.Host.Frames(1);
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Drag_click_wheel_and_arrows_set_the_volume_in_steps_of_5_and_store_it(int width, int height)
    {
        using var g = new GameHarness();
        g.World.WindowSize = new Vector2(width, height);
        g.Host.Frames(2);
        g.Press("SettingsBut");
        g.Host.Frames(1);
        Assert.Equal(("100%", "100%"), (Shown(g, "MusBut"), Shown(g, "SouBut")));

        // A drag from the knob to beyond the left end: 0, shown, stored, and the knob at the start of the track.
        g.World.Ui.Drag(Along(g, "MusBut", 1), Along(g, "MusBut", 0) - new Vector2(80, 0));
        g.Host.Frames(1);
        Assert.Equal(("0%", (0, 100)), (Shown(g, "MusBut"), Stored(g)));
        Assert.Equal(Along(g, "MusBut", 0).X, RectOf(g, "MusBut Knob").Center.X, 1);

        // A click sets the nearest step where it lands.
        g.Host.Tap(Along(g, "MusBut", 0.74f));
        g.Host.Frames(1);
        Assert.Equal(("75%", (75, 100)), (Shown(g, "MusBut"), Stored(g)));
        Assert.Equal(Along(g, "MusBut", 0.75f).X, RectOf(g, "MusBut Knob").Center.X, 1);

        // The wheel over the sound slider moves it a step a notch, and never past 100.
        g.World.Ui.Scroll(Along(g, "SouBut", 0.5f), -1);
        g.World.Ui.Scroll(Along(g, "SouBut", 0.5f), -1);
        g.World.Ui.Scroll(Along(g, "SouBut", 0.5f), 1);
        g.Host.Frames(1);
        Assert.Equal((75, 95), Stored(g));
        g.World.Ui.Scroll(Along(g, "SouBut", 0.5f), 3);
        g.World.Ui.Scroll(Along(g, "SouBut", 0.5f), 1);
        Assert.Equal((75, 100), Stored(g));

        // The arrows move the slider under the pointer, else the one used last.
        g.World.Input.Pointer = Along(g, "MusBut", 0.1f);
        Key(g, Engine.Key.Right, 3);
        Assert.Equal((90, 100), Stored(g));
        g.World.Input.Pointer = RectOf(g, "SettingsTitle").Center;
        Key(g, Engine.Key.Down);
        Assert.Equal((85, 100), Stored(g));
        g.World.Input.Pointer = Along(g, "SouBut", 0.5f);
        Key(g, Engine.Key.Left, 2);
        Assert.Equal(("85%", "90%", (85, 90)), (Shown(g, "MusBut"), Shown(g, "SouBut"), Stored(g)));
    }

    [Fact]
    public void A_mute_toggle_silences_its_player_and_gives_the_volume_back()
    {
        using var g = new GameHarness();
        g.Press("SettingsBut");
        g.Host.Tap(Along(g, "MusBut", 0.4f));
        g.Host.Frames(1);
        string Icon(string toggle) => g.Obj(toggle + " Icon").GetComponent<UiImage>()!.Sprite!;

        g.Press("MusButMute");
        g.Host.Frames(1);
        Assert.Equal(("0%", (0, 100), "music-off"), (Shown(g, "MusBut"), Stored(g), Icon("MusButMute")));
        Assert.Equal(0f, g.Camera.GetComponent<Presentation.MusicSoundCont>()!.MusicSource!.Volume);
        g.Press("SouButMute");
        g.Host.Frames(1);
        Assert.Equal(((0, 0), "sound-off"), (Stored(g), Icon("SouButMute")));

        g.Press("MusButMute");
        g.Press("SouButMute");
        g.Host.Frames(1);
        Assert.Equal(("40%", (40, 100), "music", "sound"), (Shown(g, "MusBut"), Stored(g), Icon("MusButMute"), Icon("SouButMute")));
        // A volume dragged to 0 shows as muted too, and its toggle then gives full volume.
        g.World.Ui.Drag(Along(g, "SouBut", 1), Along(g, "SouBut", 0));
        g.Host.Frames(1);
        Assert.Equal("sound-off", Icon("SouButMute"));
        g.Press("SouButMute");
        Assert.Equal((40, 100), Stored(g));
    }
}
