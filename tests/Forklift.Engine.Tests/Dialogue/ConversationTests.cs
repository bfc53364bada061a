/*
 * Covers dialogue files from text to play. Conversation.Parse turns JSON into lines and throws
 * FormatException when the structure is broken, while Faults reports authoring mistakes in a file
 * that did parse. ConversationManager loads a conversation by name and steps through it with
 * Advance and Choose. The manager tests go through Host, which writes the given files to disk and
 * loads a scene holding the manager; the parser tests call Conversation directly.
 */
using Forklift.Engine.Dialogue;

namespace Forklift.Engine.Tests.Dialogue;

public class ConversationTests
{
    /// <summary>
    /// Lines are linked by id, not by position: hi leads to ask, then either show and bye, or
    /// straight to bye. Play begins at the first line of the list.
    /// </summary>
    private const string Branching = """
        { "speaker": "Mira",
          "lines": [
            { "id": "hi", "text": "Hello", "next": "ask" },
            { "id": "ask", "text": "Shall I show you?", "choices": [ { "text": "Yes", "next": "show" }, { "text": "No", "next": "bye" } ] },
            { "id": "show", "text": "Like this", "next": "bye" },
            { "id": "bye", "text": "Bye" } ] }
        """;

    /// <summary>
    /// Writes each file as Dialogues/name.json, the place where StartConversation looks for that
    /// name. The folder name holds a fresh GUID, so tests running side by side do not see each
    /// other's dialogues.
    /// </summary>
    private static (HeadlessHost Host, ConversationManager Manager) Host(params (string Name, string Json)[] files)
    {
        var dir = Path.Combine(Path.GetTempPath(), "forklift-talk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Dialogues"));
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(dir, "Dialogues", name + ".json"), json);
        var host = new HeadlessHost(new GameServices { Data = new DiskDataFolder(dir) });
        ConversationManager manager = null!;
        // The callback runs during LoadSceneNow, which is why manager is set by the time it is
        // returned.
        host.World.RegisterScene("Talk", scene => manager = scene.Create("Dial").AddComponent<ConversationManager>());
        host.World.LoadSceneNow("Talk");
        return (host, manager);
    }

    /// <summary>
    /// Choice 0 goes through "Like this" and choice 1 skips it; both finish on "Bye".
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Hello", "Shall I show you?", "Like this", "Bye" })]
    [InlineData(1, new[] { "Hello", "Shall I show you?", "Bye" })]
    public void A_choice_takes_the_conversation_down_its_branch_to_the_end(int choice, string[] seen)
    {
        var (_, m) = Host(("talk", Branching));
        m.StartConversation("talk");
        Assert.Equal("Mira", m.Speaker);
        var shown = new List<string>();
        // Each pass records the current line once and must then move on. The ignored calls below
        // leave the question in place, so it is not recorded twice.
        while (m.IsConversationActive)
        {
            shown.Add(m.CurrentLine!);
            if (m.Choices.Count > 0)
            {
                Assert.Equal(["Yes", "No"], m.Choices);
                m.Advance(); // a question is not passed over
                Assert.Equal("Shall I show you?", m.CurrentLine);
                m.Choose(7); // nor answered with a choice it does not offer
                Assert.Equal("Shall I show you?", m.CurrentLine);
                m.Choose(choice);
            }
            else m.Advance();
        }
        Assert.Equal(seen, shown);
        // The answer outlives the conversation, so game code can still read it after the end.
        Assert.Equal(choice, m.LastChoice);
        Assert.Empty(m.Choices);
    }

    [Fact]
    public void Skipping_ends_the_conversation_at_once_and_a_list_of_texts_still_plays()
    {
        var (_, m) = Host(("talk", Branching), ("old", "[\"One\", \"Two\"]"));
        m.StartConversation("talk");
        m.EndConversation();
        Assert.False(m.IsConversationActive);
        Assert.Null(m.CurrentLine);

        // The same manager is started again after being cut short, and nothing of the first
        // conversation may remain. The texts of a bare list follow one another in order.
        m.StartConversation("old");
        Assert.Equal("One", m.CurrentLine);
        m.Advance();
        Assert.Equal("Two", m.CurrentLine);
        m.Advance();
        Assert.False(m.IsConversationActive);
    }

    /// <summary>
    /// These files parse, since such mistakes are reported by Faults and not thrown. One matching
    /// message is enough here, so a file may have other faults too: the line with a single choice
    /// also leads back to itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x", "next": "b" } ] }""", "not there")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x" }, { "id": "b", "text": "y" } ] }""", "never reached")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x", "next": "b" }, { "id": "b", "text": "y", "next": "a" } ] }""", "never leads to an end")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x", "choices": [ { "text": "only", "next": "a" } ] } ] }""", "single choice")]
    [InlineData("""{ "lines": [ { "id": "a", "text": " " } ] }""", "says nothing")]
    public void Authoring_faults_are_named(string json, string fault) =>
        Assert.Contains(Conversation.Parse(json).Faults(), f => f.Contains(fault));

    [Theory]
    [InlineData("{")]
    [InlineData("42")]
    [InlineData("""{ "lines": [ { "text": "no id" } ] }""")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "lone \uD800 surrogate" } ] }""")]
    [InlineData("""["\uDC00"]""")]
    public void A_broken_file_is_a_format_error_and_the_manager_starts_nothing(string json)
    {
        Assert.Throws<FormatException>(() => Conversation.Parse(json));
        var (_, m) = Host(("bad", json));
        // StartConversation must not let the FormatException out: a bad file costs the player a
        // dialogue, not the game.
        m.StartConversation("bad");
        Assert.False(m.IsConversationActive);
    }

    /// <summary>
    /// Each row pairs a file with its complete fault list, joined by "; " in the order reported. A
    /// line whose link goes to a missing id gets that fault alone, without a second one for never
    /// reaching an end. Being reached is judged from the first line, so in the row with b and c
    /// both are named, even though b leads to c.
    /// </summary>
    public static TheoryData<string, string> AllFaults() => new()
    {
        { """{ "lines": [] }""", "it has no lines" },
        { """{ "lines": [ { "id": "a", "text": "x" }, { "id": "a", "text": "y" } ] }""", "two lines are called \"a\"" },
        { """{ "lines": [ { "id": "a", "text": "" } ] }""", "line \"a\" says nothing" },
        { """{ "lines": [ { "id": "a", "text": "x", "next": "b", "choices": [ { "text": "1", "next": "b" }, { "text": "2", "next": "b" } ] }, { "id": "b", "text": "y" } ] }""",
            "line \"a\" has both a next line and choices" },
        { """{ "lines": [ { "id": "a", "text": "x", "next": "z" } ] }""", "line \"a\" goes on to \"z\", which is not there" },
        { """{ "lines": [ { "id": "a", "text": "x", "choices": [ { "text": "1", "next": "z" }, { "text": " ", "next": "a" } ] } ] }""",
            "a choice of line \"a\" goes on to \"z\", which is not there; a choice of line \"a\" says nothing" },
        { """{ "lines": [ { "id": "a", "text": "x" }, { "id": "b", "text": "y", "next": "c" }, { "id": "c", "text": "z" } ] }""",
            "line \"b\" is never reached; line \"c\" is never reached" },
        { """{ "lines": [ { "id": "a", "text": "x", "next": "b" }, { "id": "b", "text": "y", "next": "a" } ] }""",
            "line \"a\" never leads to an end; line \"b\" never leads to an end" },
        // A loop with a way out is fine: the choice back and the choice onwards.
        { """{ "lines": [ { "id": "a", "text": "x", "next": "b" }, { "id": "b", "text": "y", "choices": [ { "text": "again", "next": "a" }, { "text": "on", "next": "c" } ] }, { "id": "c", "text": "z" } ] }""", "" },
        { """{ "lines": [ { "id": "a", "text": "x", "next": "b" }, { "id": "b", "text": "y", "next": "c" }, { "id": "c", "text": "z" } ] }""", "" },
    };

    /// <summary>
    /// Comparing the whole joined string also catches surplus faults and a changed order; an empty
    /// string means there are none.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllFaults))]
    public void Every_authoring_fault_is_named_in_full_and_a_sound_conversation_has_none(string json, string faults) =>
        Assert.Equal(faults, string.Join("; ", Conversation.Parse(json).Faults()));

    [Theory]
    [InlineData("[1]", "a line of the list is not a text")]
    [InlineData("42", "a conversation is an object with \"lines\"")]
    [InlineData("""{ "lines": 3 }""", "a conversation needs a \"lines\" list")]
    [InlineData("""{ "speaker": "M" }""", "a conversation needs a \"lines\" list")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x" }, 3 ] }""", "line 2 is not an object")]
    [InlineData("""{ "lines": [ { "text": "x" } ] }""", "line 1 has no \"id\"")]
    [InlineData("""{ "lines": [ { "id": "a", "text": 5 } ] }""", "line \"a\" has no \"text\"")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x", "choices": {} } ] }""", "the choices of line \"a\" are not a list")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x", "choices": [ 3 ] } ] }""", "a choice of line \"a\" has no \"text\"")]
    [InlineData("""{ "lines": [ { "id": "a", "text": "x", "choices": [ { "text": "go" } ] } ] }""", "a choice of line \"a\" has no \"next\"")]
    public void A_broken_file_says_what_is_wrong(string json, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => Conversation.Parse(json)).Message);

    [Fact]
    public void A_file_may_carry_comments_and_trailing_commas_and_names_its_speaker_only_with_a_text()
    {
        var c = Conversation.Parse("""
            { "speaker": "Mira", // who talks
              "lines": [ { "id": "a", "text": "x", "next": null }, ], }
            """);
        Assert.Equal("Mira", c.Speaker);
        var line = Assert.Single(c.Lines);
        // An explicit null for next means the same as leaving it out: the conversation ends after
        // this line.
        Assert.Equal(("a", "x", (string?)null), (line.Id, line.Text, line.Next));
        Assert.Same(line, c.Find("a"));
        Assert.Null(c.Find("b"));
        // A speaker that is not a text is dropped without an error, unlike a line's text, where a
        // number makes the file invalid.
        Assert.Equal("", Conversation.Parse("""{ "speaker": 3, "lines": [ { "id": "a", "text": "x" } ] }""").Speaker);
        Assert.StartsWith("not JSON: ", Assert.Throws<FormatException>(() => Conversation.Parse("{")).Message);
        var list = Conversation.Parse("""["One", "Two", "Three"]""");
        // Lines of a bare list get their zero-based position as id and the following position as
        // next. The last has no next, and null prints as nothing, hence the closing "2>".
        Assert.Equal("0>1 1>2 2>", string.Join(" ", list.Lines.Select(l => $"{l.Id}>{l.Next}")));
        Assert.Equal("", list.Speaker);
    }

    [Fact]
    public void The_manager_tells_who_speaks_which_line_and_choices_and_ignores_what_does_not_fit_the_line()
    {
        var (host, m) = Host(("talk", Branching), ("broken", "{"), ("empty", """{ "lines": [] }"""));
        // Host sets only Data, so the cast relies on the log being a MemoryLog when none is given.
        var log = (MemoryLog)host.World.Services.Log;
        // Before any start, -1 marks that nothing was chosen, since 0 is a valid choice.
        Assert.Equal(("", null, null, 0, -1), (m.Speaker, m.CurrentLine, m.CurrentLineId, m.Line, m.LastChoice));

        m.StartConversation("talk");
        Assert.Equal(("Mira", "Hello", "hi", 0), (m.Speaker, m.CurrentLine, m.CurrentLineId, m.Line));
        Assert.Equal("talk", m.ActiveConversation);
        Assert.Empty(m.Choices);
        m.Choose(0);                       // nothing asked yet
        Assert.Equal("hi", m.CurrentLineId);
        m.Advance();
        Assert.Equal(["Yes", "No"], m.Choices);
        Assert.Equal(1, m.Line);
        m.Advance();                       // a question waits for its answer
        // The question offers choices 0 and 1, so 2 is the first index past the end and -1 the one
        // before the start.
        m.Choose(2);
        m.Choose(-1);
        Assert.Equal("ask", m.CurrentLineId);
        m.Choose(1);
        // Line counts the steps taken, not the place in the file: bye is the fourth entry, yet it
        // is the third line shown, so Line is 2.
        Assert.Equal(("bye", 1, 2), (m.CurrentLineId, m.LastChoice, m.Line));
        Assert.Empty(m.Choices);
        m.Advance();
        Assert.False(m.IsConversationActive);
        // Ending resets the speaker, line id and counter, and an Advance after the end changes
        // nothing.
        Assert.Equal(("", null, 0), (m.Speaker, m.CurrentLineId, m.Line));
        m.Advance();
        Assert.False(m.IsConversationActive);

        // A new conversation starts afresh; a broken, empty, missing or nameless one ends at once with a line in the log.
        m.StartConversation("talk");
        // Starting clears the answer 1 kept from the previous run.
        Assert.Equal(-1, m.LastChoice);
        // "talk" is still running when "broken" is started, so even a start that fails must end
        // the conversation before it.
        foreach (var name in new[] { "broken", "empty", "missing", "" })
        {
            m.StartConversation(name);
            Assert.False(m.IsConversationActive);
            Assert.Null(m.ActiveConversation);
        }
        // An unreadable file is logged as a warning. A missing file and one without lines share
        // the same info message, so the log does not tell those two apart.
        Assert.Contains(log.Messages(LogLevel.Warning), l => l.StartsWith("conversation \"broken\" could not be read: not JSON"));
        Assert.Contains(log.Messages(LogLevel.Info), l => l == "conversation \"empty\" has no lines; nothing to show");
        Assert.Contains(log.Messages(LogLevel.Info), l => l == "conversation \"missing\" has no lines; nothing to show");
    }
}
