/*
 * Checks the guide's conversation files on disk and then plays them through the level screen. The
 * file tests parse the English and Russian texts and compare their structure, so that a
 * translation cannot change the ways through a talk. The screen tests open a level with the guide
 * switched on, press her buttons or Escape, and step a frame or two before reading the state of
 * the conversation manager and the panel.
 */
using Forklift.Engine.Dialogue;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The guide's conversations: the shipped files are sound, and the level screen plays them as a player meets them.</summary>
public sealed class GuideTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// One case for each level the guide lists, so a level added to Guide.Levels is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> GuideLevels() => new(Guide.Levels);

    [Theory]
    [MemberData(nameof(GuideLevels))]
    public void Both_languages_tell_the_same_conversation_with_a_branching_choice(string level)
    {
        var data = new DiskDataFolder(Root);
        var en = Conversation.Parse(data.ReadText("Dialogues/" + Guide.English(level) + ".json"));
        var ru = Conversation.Parse(data.ReadText("Dialogues/" + Guide.Russian(level) + ".json"));
        Assert.Empty(en.Faults());
        Assert.Empty(ru.Faults());
        Assert.NotEqual("", en.Speaker);
        Assert.NotEqual("", ru.Speaker);
        // The same lines, the same ways through them: a player in either language meets the same guide.
        Assert.Equal(en.Lines.Select(l => (l.Id, l.Next, l.Choices.Count)), ru.Lines.Select(l => (l.Id, l.Next, l.Choices.Count)));
        // This list is flat and does not say which line a choice belongs to. The comparison above
        // has already matched the number of choices line by line, so equal lists here mean equal
        // branches.
        Assert.Equal(en.Lines.SelectMany(l => l.Choices.Select(c => c.Next)), ru.Lines.SelectMany(l => l.Choices.Select(c => c.Next)));
        Assert.Contains(en.Lines, l => l.Choices.Count >= 2);
        // The letter ё lies outside the range а-я in Unicode and has to be named separately. Only
        // small letters match, so a Russian line written wholly in capitals would fail.
        Assert.All(ru.Lines, l => Assert.Matches("[а-яё]", l.Text));
        Assert.All(en.Lines, l => Assert.DoesNotMatch("[а-яё]", l.Text));
    }

    [Fact]
    public void Every_conversation_file_is_sound_and_belongs_to_a_guide_level()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "Dialogues"), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var c = Conversation.Parse(File.ReadAllText(file));
            Assert.True(c.Faults().Count == 0, $"{name}: {string.Join("; ", c.Faults())}");
            // Catches a file whose name no level asks for, such as one left behind after a level
            // is renamed.
            Assert.Contains(Guide.Levels, l => name == Guide.English(l) || name == Guide.Russian(l));
        }
    }

    private static ConversationManager Manager(GameHarness g) => g.Obj("Dial").GetComponent<ConversationManager>()!;

    [Fact]
    public void The_first_level_opens_with_the_guide_over_the_shade_and_the_choice_leads_into_the_level()
    {
        using var g = new GameHarness(guide: true);
        g.Open("Tutorial I");
        g.Host.Frames(1);
        var m = Manager(g);
        Assert.Equal("Tutorial I.en", m.ActiveConversation);
        g.Host.Frames(2);
        Assert.True(g.Obj("Shadow").ActiveInHierarchy);
        Assert.True(g.Obj("GuidePanel").ActiveInHierarchy);
        Assert.False(g.Obj("GuideBut").ActiveInHierarchy);

        g.Press("GuideNextBut");
        g.Host.Frames(1);
        // While a choice is open the next button is hidden, so the talk can only go on through one
        // of the answers or be skipped.
        Assert.False(g.Obj("GuideNextBut").ActiveSelf);
        Assert.Equal("Show me how", g.Obj("GuideChoice1").GetComponentInChildren<UiText>()!.Text);
        g.Press("GuideChoice2"); // "I'll try myself"
        g.Host.Frames(1);
        // LastChoice counts from 0, so the second button gives 1.
        Assert.Equal(1, m.LastChoice);
        Assert.Contains("light bulb", m.CurrentLine);
        g.Press("GuideNextBut");
        g.Host.Frames(2);

        Assert.False(m.IsConversationActive);
        Assert.False(g.Obj("Shadow").ActiveInHierarchy);
        Assert.False(g.Obj("GuidePanel").ActiveInHierarchy);
        // The level is there to play: the start control answers, the guide button offers the talk again.
        Assert.True(g.Obj("GuideBut").ActiveInHierarchy);
        // The program need not solve the level; it only has to be long enough to be still running
        // two frames after the start.
        g.Session.Program.Text = "+^+++_";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.Frames(2);
        Assert.True(g.Code.IsRunning);
    }

    [Fact]
    public void The_guide_talks_by_itself_once_and_again_from_her_button_and_escape_skips_her()
    {
        using var g = new GameHarness(guide: true);
        g.Open("Simple");
        g.Host.Frames(1);
        var m = Manager(g);
        Assert.Equal("Simple.en", m.ActiveConversation);
        g.Press("GuideSkipBut");
        g.Host.Frames(1);
        Assert.False(m.IsConversationActive);

        // A rebuild (restart) does not start her again.
        int builds = g.Sim.BuildsCompleted;
        g.Sim.Simulation(null, 2, 3);
        // Waits for the build count to pass the value read before the restart, since the build
        // from opening the level is already counted. The limit is 3600 frames, a minute at 60 a
        // second.
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 60 * 60, "rebuilt");
        g.Host.Frames(2);
        Assert.False(m.IsConversationActive);

        g.Press("GuideBut");
        g.Host.Frames(1);
        Assert.Equal("Simple.en", m.ActiveConversation);
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(2);
        Assert.False(m.IsConversationActive);
        // Escape has two possible meanings here, and the talk must use it up before the level sees
        // it.
        Assert.True(g.Obj("Li").ActiveSelf); // Escape ended the talk, it did not leave the level
    }

    [Fact]
    public void A_level_without_a_conversation_has_no_guide_button()
    {
        using var g = new GameHarness(guide: true);
        g.Open("Tutorial II");
        g.Host.Frames(2);
        Assert.False(Manager(g).IsConversationActive);
        Assert.False(g.Obj("GuideBut").ActiveInHierarchy);
    }
}
