/*
 * Covers the script language in two halves: Script.Parse turns text into actions or into an
 * OptionsException that names the line, and ScriptPlayer carries the actions out on a headless
 * scene. ButtonScene supplies that scene, with one button that records the frame of each click.
 * Play alternates a Tick of the player with one frame of the host until the script is done, has
 * failed or asks to quit.
 */
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Rendering;
using Forklift.Engine.Ui;

namespace Forklift.Desktop.Tests;

public class ScriptTests
{
    [Fact]
    public void ReadsEveryKindOfLine()
    {
        var actions = Script.Parse("""
            # a comment
            wait 1.5
            wait-for Start Button within 3
            down 10 20   # trailing comment
            move 11 21
            up 12 22
            tap 360 640
            tap-name Tutorial I
            drag 1 2 3 4
            scroll 5 6 -2
            key escape
            screenshot out dir/shot 1.png

            quit
            """);
        Assert.Equal(
        [
            new ScriptAction.Wait(2, 1.5),
            new ScriptAction.WaitFor(3, "Start Button", 3),
            new ScriptAction.Down(4, new Vector2(10, 20)),
            new ScriptAction.Move(5, new Vector2(11, 21)),
            new ScriptAction.Up(6, new Vector2(12, 22)),
            new ScriptAction.Tap(7, new Vector2(360, 640)),
            new ScriptAction.TapName(8, "Tutorial I"),
            new ScriptAction.Drag(9, new Vector2(1, 2), new Vector2(3, 4)),
            new ScriptAction.Scroll(10, new Vector2(5, 6), -2),
            new ScriptAction.PressKey(11, Key.Escape),
            new ScriptAction.Screenshot(12, "out dir/shot 1.png"),
            new ScriptAction.Quit(14),
        ], actions);
    }

    [Theory]
    [InlineData("jump 1 2", "line 1: unknown action \"jump\"")]
    [InlineData("\ntap 1", "line 2: \"tap\" takes 2 value(s), got 1")]
    [InlineData("tap 1 x", "\"x\" is not a number")]
    [InlineData("wait -1", "seconds >= 0")]
    [InlineData("key F12", "unknown key \"F12\"")]
    [InlineData("tap-name", "needs an element name")]
    [InlineData("quit now", "\"quit\" takes 0 value(s)")]
    public void WrongLinesNameTheLine(string text, string expected)
    {
        var e = Assert.Throws<OptionsException>(() => Script.Parse(text, "s.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("s.txt line", e.Message);
    }

    [Fact]
    public void AMissingScriptFileIsAnOptionsError() =>
        Assert.Contains("cannot read script", Assert.Throws<OptionsException>(() => Script.Load("/nonexistent/script.txt")).Message);

    private static (HeadlessHost Host, List<long> Clicks) ButtonScene()
    {
        var clicks = new List<long>();
        // Declared before the scene is built because the click listener captures it; the listener
        // reads it only on a click, when it has been assigned.
        HeadlessHost? host = null;
        host = TestScenes.Host(s =>
        {
            var canvas = TestScenes.Canvas(s);
            var go = TestScenes.Panel(s, canvas, "Go", new Vector2(100, 1200), new Vector2(120, 80), Color4.White);
            go.AddComponent<UiButton>().AddListener(() => clicks.Add(host!.Frame));
        });
        return (host, clicks);
    }

    private static void Play(HeadlessHost host, ScriptPlayer player, int frames)
    {
        // The frame limit keeps a script that never ends from hanging the test; the caller's
        // assertions then show that it did not finish.
        for (int i = 0; i < frames && !player.Done && player.Failure is null && !player.QuitRequested; i++)
        {
            player.Tick(host.World);
            host.Frames(1);
        }
    }

    [Fact]
    public void WaitsInGameTimeThenTapsByNameAndByPosition()
    {
        var (host, clicks) = ButtonScene();
        var player = new ScriptPlayer(Script.Parse("wait 0.5\ntap-name Go\ntap 700 10\ntap 100 1200\nquit"));
        Play(host, player, 200);

        Assert.True(player.QuitRequested);
        Assert.Null(player.Failure);
        // 0.5 s at 60 frames a second: the taps go in once frame 30 is done (the tap at 700 10 misses).
        Assert.Equal([30, 30], clicks);
    }

    [Fact]
    public void FailuresStopTheScriptAndSayWhichLine()
    {
        var (host, clicks) = ButtonScene();
        var player = new ScriptPlayer(Script.Parse("wait-for Nowhere within 0.25\ntap-name Go"));
        Play(host, player, 200);
        Assert.Equal("script line 1: \"Nowhere\" did not appear within 0.25 s", player.Failure);
        Assert.Empty(clicks);
        // 0.25 s at 60 frames a second is 15 frames; one more is allowed for the frame in which
        // the timeout is noticed.
        Assert.InRange(host.Frame, 15, 16);

        // A second player carries on with the same host. Unlike wait-for, tap-name does not wait
        // for its element: it fails at once, and the quit after it is not reached.
        var missing = new ScriptPlayer(Script.Parse("tap-name Gone\nquit"));
        Play(host, missing, 10);
        Assert.Equal("script line 1: no active element \"Gone\"", missing.Failure);
        Assert.False(missing.QuitRequested);
    }

    [Fact]
    public void A_screenshot_shows_the_frame_before_the_actions_after_it()
    {
        var (host, clicks) = ButtonScene();
        var shots = new List<(string File, int Clicks)>();
        var player = new ScriptPlayer(Script.Parse("screenshot a.png\ntap-name Go\nquit"), f => shots.Add((f, clicks.Count)));
        // This Tick stops after the screenshot although two more actions are ready, so the picture
        // cannot show the effect of the click.
        player.Tick(host.World);
        Assert.Equal([("a.png", 0)], shots);
        Assert.Empty(clicks);
        host.Frames(1);
        // No host frame follows before the checks: the button's listener has run inside this Tick,
        // and the quit was reached in it too.
        player.Tick(host.World);
        Assert.Single(clicks);
        Assert.True(player.QuitRequested);
    }
}
