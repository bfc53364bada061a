/*
 * Drives the main scene's music and sound controller and checks volumes, track order and effects
 * against a silent audio player. Volumes are whole percents kept in the session's progress and in
 * the preference store, and reach the players as fractions from 0 to 1. The track tests swap in
 * short silent clips and reset both the current clip and the track number, since the scene has
 * already begun its own music. The number belongs to the session and so carries over from one
 * scene to the next.
 */
using Forklift.Engine.Audio;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>Music, sounds and the two volume buttons, in the real main scene with the silent player.</summary>
public sealed class MusicSoundContTests
{
    private static MusicSoundCont Sound(GameHarness g) => g.Camera.GetComponent<MusicSoundCont>()!;
    private static string Label(GameHarness g, string button) => g.Obj(button).GetComponentInChildren<UiText>()!.Text;
    /// <summary>
    /// Reads the saved values rather than mV and sV, so a volume that was changed but not stored is
    /// noticed.
    /// </summary>
    private static (int, int) Stored(GameHarness g) => (g.Session.Progress.LoadInt("MusicV"), g.Session.Progress.LoadInt("SoundV"));

    /// <summary>A clip of exactly <paramref name="seconds"/> of silence.</summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, 1000, (long)(seconds * 1000), () => new Silence());

    /// <summary>
    /// Fills whatever buffer it is given and reports it full, so the stream itself never comes to
    /// an end. The length of a test clip is set by the count passed beside it: 0.5 seconds at a
    /// rate of 1000 gives 500.
    /// </summary>
    private sealed class Silence : ISampleStream
    {
        public int Read(Span<float> buffer) { buffer.Clear(); return buffer.Length; }
    }

    /// <summary>A store as an earlier run of the game left it.</summary>
    private static InMemoryPreferenceStore StoredVolumes(int? music, int? sound)
    {
        // A null volume leaves its key unwritten, which is not the same as storing 0. Saving
        // through GlobalVariables leaves the stored format to that class.
        var prefs = new InMemoryPreferenceStore();
        var progress = new GlobalVariables(prefs);
        if (music is { } m) progress.Save("MusicV", m.ToString());
        if (sound is { } s) progress.Save("SoundV", s.ToString());
        return prefs;
    }

    [Fact]
    public void The_first_start_stores_both_volumes_at_100_and_music_starts_with_the_first_track()
    {
        using var g = new GameHarness();
        Assert.Equal((100, 100), (g.Session.Progress.mV, g.Session.Progress.sV));
        Assert.Equal((100, 100), Stored(g));
        g.Press("SettingsBut");
        Assert.Equal(("100%", "100%"), (Label(g, "MusBut"), Label(g, "SouBut")));
        var sound = Sound(g);
        Assert.Equal(sound.Music[0], sound.MusicSource!.Clip);
        Assert.True(sound.MusicSource.IsPlaying);
        Assert.Equal(1f, sound.MusicSource.Volume);
    }

    [Fact]
    public void A_later_start_shows_the_stored_volumes_and_a_volume_that_reads_0_silences_its_player()
    {
        // The sound volume was never stored: it reads as 0.
        using var g = new GameHarness(prefs: StoredVolumes(35, null));
        g.Host.Frames(1);
        var sound = Sound(g);
        Assert.Equal((35, 0), (g.Session.Progress.mV, g.Session.Progress.sV));
        // Percents are divided by 100 for the players: 35 becomes 0.35.
        Assert.Equal((0.35f, 0f), (sound.MusicSource!.Volume, sound.SoundSource!.Volume));
        g.Press("SettingsBut");
        Assert.Equal(("35%", "0%"), (Label(g, "MusBut"), Label(g, "SouBut")));
        // On a volume of 0 the mute button goes the other way and brings back 100. The music must
        // stay at 35.
        g.Press("SouButMute");
        g.Host.Frames(1);
        Assert.Equal(("35%", "100%"), (Label(g, "MusBut"), Label(g, "SouBut")));
        Assert.Equal(1f, sound.SoundSource.Volume);
        Assert.Equal((35, 100), Stored(g));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_settings_panel_fits_either_screen_shape_and_its_buttons_can_be_pressed(int width, int height)
    {
        using var g = new GameHarness();
        g.World.WindowSize = new System.Numerics.Vector2(width, height);
        g.Host.Frames(2);
        g.Press("SettingsBut");
        // Used once in each window shape while the panel stays open, so it measures the panel
        // after it has been laid out anew and not after it has been reopened.
        void Fits()
        {
            var canvas = ScreenLayout.For(g.Obj("SettingsBox"))!.CanvasSize;
            var box = g.Obj("SettingsBox").GetComponent<UiRect>()!.CanvasRect;
            // Canvas coordinates grow upwards: Y is the lower edge and Top the upper one.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= canvas.X && box.Top <= canvas.Y, $"the panel {box} leaves the canvas {canvas}");
            foreach (var name in new[] { "MusBut", "MusButMute", "SouBut", "SouButMute", "LangBut", "SettingsClose", "SettingsQuitBut" })
                Assert.True(box.Contains(g.Obj(name).GetComponent<UiRect>()!.CanvasCenter), $"{name} lies outside the panel");
            // Nothing else of the menu (the cloud button at the top, say) lies over the panel.
            foreach (var corner in new[] { new System.Numerics.Vector2(box.Right - 12, box.Top - 12), new System.Numerics.Vector2(box.X + 12, box.Top - 12) })
                Assert.Equal("SettingsBox", g.World.Ui.HitTest(corner)?.Name);
        }
        Fits();
        // Built in one shape, it follows the window into the other.
        g.World.WindowSize = new System.Numerics.Vector2(height, width);
        g.Host.Frames(1);
        Fits();
        g.World.WindowSize = new System.Numerics.Vector2(width, height);
        g.Host.Frames(1);
        g.Press("MusBut"); // the middle of the slider
        g.Press("LangBut");
        // Read after the language button was pressed, so the label must also keep its percentage
        // through a change of language.
        Assert.Equal("50%", Label(g, "MusBut"));
        g.Press("SettingsClose");
        Assert.False(g.Obj("Settings").ActiveSelf);
        g.Press("SettingsBut");
        // The panel is opened again because it has two ways to close. The key is only handled in
        // the next frame, whereas the close button works at once.
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
        Assert.False(g.Obj("Settings").ActiveSelf);
    }

    [Fact]
    public void Twenty_steps_down_reach_0_the_twenty_first_gives_100_and_each_step_stores_both()
    {
        using var g = new GameHarness();
        g.Press("SettingsBut");
        var sound = Sound(g);
        for (int press = 1; press <= 21; press++)
        {
            sound.ChangeMus();
            // Each press takes off 5: the seventh gives 65 and the twentieth 0. The next one wraps
            // round to 100 instead of going below 0.
            int expected = press == 21 ? 100 : 100 - 5 * press;
            Assert.Equal(MusicSoundCont.Percent(expected), Label(g, "MusBut"));
            // The untouched sound volume is checked as well, because both values are stored at
            // every step.
            Assert.Equal((expected, 100), Stored(g));
        }
        sound.ChangeSou();
        Assert.Equal((100, 95), Stored(g));
    }

    [Fact]
    public void Tracks_follow_in_order_at_their_real_end_and_wrap_even_with_the_music_at_0()
    {
        using var g = new GameHarness(prefs: StoredVolumes(0, 100));
        var sound = Sound(g);
        sound.Music = [Clip("one", 1f), Clip("two", 0.5f), Clip("three", 2f)];
        // The first track of the scene is already playing and the number has moved past it. An
        // empty player makes the controller pick a track, and number 0 makes that the first of the
        // new list.
        sound.MusicSource!.Clip = null;
        g.Session.Progress.MusicNumber = 0;
        var starts = new List<(string, double)>();
        // Remembers the clip last seen, so a start is recorded only in the frame where the clip
        // changes. The fourth start is the first clip again, but it differs from "three", which
        // played just before it.
        AudioClip? playing = null;
        while (starts.Count < 4)
        {
            g.Host.Frames(1);
            if (sound.MusicSource.Clip != playing)
            {
                playing = sound.MusicSource.Clip!;
                starts.Add((playing.Name, g.Host.Seconds));
            }
        }
        // Four starts give three gaps to measure below: about 1.017, 0.517 and 2.017 seconds, each
        // one frame of 1/60 second longer than its clip.
        Assert.Equal(["one", "two", "three", "one"], starts.Select(s => s.Item1));
        Assert.Equal(0f, sound.MusicSource.Volume);
        // Each track starts one frame after the one before has reached its length.
        for (int i = 1; i < starts.Count; i++)
            Assert.Equal(sound.Music[i - 1].Length + 1 / 60.0, starts[i].Item2 - starts[i - 1].Item2, 3);
    }

    [Fact]
    public void A_track_that_could_not_be_read_is_passed_over_in_one_frame()
    {
        using var g = new GameHarness();
        var sound = Sound(g);
        // A clip of length 0 takes the place of an unreadable track.
        sound.Music = [Clip("one", 0.5f), Clip("unreadable", 0f), Clip("two", 0.5f)];
        sound.MusicSource!.Clip = null;
        g.Session.Progress.MusicNumber = 0;
        g.Host.WaitUntil(() => sound.MusicSource.Clip?.Name == "unreadable", 60, "the unreadable track's turn");
        // One frame is enough to move on, so an unreadable track causes no pause and does not stop
        // the music.
        g.Host.Frames(1);
        Assert.Equal("two", sound.MusicSource.Clip!.Name);
        Assert.True(sound.MusicSource.IsPlaying);
    }

    [Fact]
    public void A_scene_change_in_the_middle_of_track_2_starts_track_3_in_the_next_scene()
    {
        using var g = new GameHarness();
        var first = Sound(g);
        first.Music = [Clip("one", 0.5f), Clip("two", 3f), Clip("three", 3f)];
        first.MusicSource!.Clip = null;
        g.Session.Progress.MusicNumber = 0;
        g.Host.WaitUntil(() => first.MusicSource.Clip?.Name == "two", 120, "track two plays");
        g.Host.Run(1);
        // The number points to the track that comes next, not the one playing: with the second
        // track on, it is already 2.
        Assert.Equal(2, g.Session.Progress.MusicNumber);

        g.World.LoadScene(GameSetup.MainScene);
        g.Host.Frames(1); // the old scene goes at the end of this frame, the new one is built
        var next = Sound(g);
        Assert.NotSame(first, next);
        // The new scene comes with its own list, so the test clips must be in place before the
        // frame in which it picks a track. The kept number 2 then selects "three", counting from
        // 0.
        next.Music = [Clip("one", 0.5f), Clip("two", 3f), Clip("three", 3f)];
        g.Host.Frames(1);
        Assert.Equal("three", next.MusicSource!.Clip!.Name);
        // The track starts from its beginning and does not take over the position the old one had
        // reached.
        Assert.Equal(0f, next.MusicSource.Time, 3);
        Assert.Equal(3, g.Session.Progress.MusicNumber);
        // The old scene's player went with it: track two no longer plays.
        Assert.DoesNotContain(((SilentAudio)g.World.Services.Audio).Players, p => p.Clip?.Name == "two");
    }

    [Fact]
    public void M_mutes_the_music_for_this_run_without_touching_the_stored_volume()
    {
        using var g = new GameHarness(prefs: StoredVolumes(80, 100));
        var sound = Sound(g);
        g.World.Input.Press(Engine.Key.M);
        // Key presses are handled when a frame is stepped, so the volume must not be read before
        // this.
        g.Host.Frames(1);
        Assert.Equal(0f, sound.MusicSource!.Volume);
        Assert.Equal(1f, sound.SoundSource!.Volume);
        // Both the volume in memory and the stored one stay at 80, which is how the second press
        // can bring back 0.8.
        Assert.Equal((80, 80), (g.Session.Progress.mV, Stored(g).Item1));
        g.World.Input.Press(Engine.Key.M);
        g.Host.Frames(1);
        Assert.Equal(0.8f, sound.MusicSource.Volume);

        // An M typed into a text box is a letter.
        var box = g.Scene.Create("Box", g.Obj("Canvas").Transform);
        box.AddComponent<UiText>();
        // The focus is what matters: with it the text box takes the key, and the mute must not
        // react.
        box.AddComponent<UiTextField>().Focus();
        g.World.Input.Press(Engine.Key.M);
        g.Host.Frames(1);
        Assert.Equal(0.8f, sound.MusicSource.Volume);
    }

    [Fact]
    public void Clicks_and_the_forklift_sounds_play_at_the_sound_volume()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Scenes.Levels.Row }, prefs: StoredVolumes(100, 40));
        var audio = (SilentAudio)g.World.Services.Audio;
        g.Open("Row");
        // forward into the box (refused), grab, forward, release onto the pallet: the level is won
        g.Session.Program.Text = "+^+_";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the win");
        g.Host.Frames(2);
        // The silent player records everything it was asked to play, so button clicks and music
        // tracks are removed to leave the forklift's sounds and the win.
        var effects = audio.Played.Where(p => p.Clip != "click" && !Sound(g).Music.Any(m => m.Name == p.Clip)).ToList();
        // Order counts too. The refused step does not stop the program, and the second, successful
        // step forward adds no sound of its own.
        Assert.Equal("refused grab release win", string.Join(" ", effects.Select(e => e.Clip)));
        Assert.All(effects, e => Assert.Equal(0.4f, e.Volume));
    }

    [Fact]
    public void The_enemy_plays_its_sound_once_at_the_sound_volume_when_it_catches_the_forklift()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Hall"] = Scenes.Levels.Enemy }, prefs: StoredVolumes(100, 25));
        var audio = (SilentAudio)g.World.Services.Audio;
        g.Open("Hall");
        // Three turns keep the program running while the forklift stays in its cell and the enemy
        // comes to it.
        g.Session.Program.Text = "LLL";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Session.Contacts == 1, 1200, "the enemy reaches the forklift");
        // Compares the whole list, so a sound repeated while the two stay in contact would fail,
        // as would a volume other than 25 / 100.
        Assert.Equal([("enemy", 0.25f)], audio.Played.Where(p => p.Clip == "enemy"));
    }
}
