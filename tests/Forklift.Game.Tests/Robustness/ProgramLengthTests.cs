/*
 * Checks the 2000-symbol cap on a program at the two places where a longer one could get in,
 * dragging a block in the editor and loading a stored program, and checks how program text is
 * shortened and escaped for the log. A refusal must leave the program unchanged or empty and log
 * exactly one line that is not Info.
 */
using System.Numerics;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Tests.Editor;

namespace Forklift.Game.Tests.Robustness;

public sealed class ProgramLengthTests
{
    /// <summary>
    /// The cases sit on both sides of the cap: 1999 + 1 and 1995 + 5 make exactly 2000 and fit,
    /// while 2000 + 1 and 1996 + 5 make 2001 and are refused.
    /// </summary>
    [Theory]
    [InlineData('+', 1999, true)]   // the last symbol that fits
    [InlineData('+', 2000, false)]
    [InlineData('{', 1995, true)]   // a block brings five symbols
    [InlineData('{', 1996, false)]
    public void A_drop_that_would_make_the_program_longer_than_the_cap_is_refused_with_a_message(char symbol, int length, bool fits)
    {
        using var ed = new EditorScene(new string('L', length));
        // Remembered so that only lines logged by the drag itself are examined below.
        int lines = ed.Game.Log.Lines.Count;

        ed.DragFromPalette(symbol, new Vector2(500, 270));

        Assert.Equal(fits, ed.Code.Length > length);
        Assert.True(ed.Code.Length <= ProgramText.MaxLength);
        var added = ed.Game.Log.Lines.Skip(lines).Where(l => l.Level != LogLevel.Info).ToList();
        var hint = ed.Game.Obj("ProgramFullHint");
        if (fits)
        {
            Assert.Empty(added);
            Assert.Null(ed.CI.LastRefusal);
            Assert.False(hint.ActiveSelf);
        }
        else
        {
            Assert.Equal(new string('L', length), ed.Code);
            Assert.Equal("block not added: the program is full: it may have at most 2000 symbols", Assert.Single(added).Message);
            // The player sees why, for a few seconds.
            Assert.True(hint.ActiveSelf);
            Assert.Equal(Game.Editor.ProgramLock.FullTerm, hint.GetComponentInChildren<Engine.Ui.UiText>()!.Term);
            // Runs just past the hint's display time, so the hint must have hidden itself.
            ed.Host.Run(Game.Editor.ProgramLock.HintSeconds + 0.1);
            Assert.False(hint.ActiveSelf);
        }
    }

    [Fact]
    public void A_stored_program_longer_than_the_cap_is_not_loaded_and_said_in_one_line()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Scenes.Levels.Row });
        g.Session.Progress.CurrentLevel = () => "Row";
        // Saved before the level is opened, because opening is what loads it. The newline counts
        // as a symbol, so 2001 + 1 gives the 2002 in the message.
        g.Session.Progress.Save("Rowcode", new string('+', 2001) + "\n");
        g.Open("Row");

        Assert.Equal("", g.Session.Program.Text);
        var line = Assert.Single(g.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal("the stored program of level \"Row\" is not loaded: it has 2002 symbols, more than the 2000 a program may have", line.Message);
    }

    [Fact]
    public void A_log_line_carries_at_most_200_characters_of_a_program_with_control_characters_escaped()
    {
        var text = "+\n\u001B[2J" + new string(')', 500);
        var line = "program stopped: x in \"" + LogText.Escape(text) + "\"";
        Assert.StartsWith("program stopped: x in \"+\\u000A\\u001B[2J)))", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001B', line);
        // The count is of the unescaped text: '+', newline, escape and "[2J" make 6, plus 500
        // brackets.
        Assert.EndsWith("… (506 characters)\"", line);
        Assert.Equal(LogText.MaxChars, LogText.Escape(new string('+', 1000)).IndexOf('…'));
        // A lone surrogate is escaped and a backslash doubled, whereas the valid pair of an emoji
        // passes unchanged.
        Assert.Equal("\\uD800x\\\\", LogText.Escape("\uD800x\\"));
        Assert.Equal("😀", LogText.Escape("😀"));
    }
}
