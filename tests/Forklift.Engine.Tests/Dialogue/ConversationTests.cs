using Forklift.Engine.Dialogue;

namespace Forklift.Engine.Tests.Dialogue;

public class ConversationTests
{
    private const string Branching = """
        { "speaker": "Mira",
          "lines": [
            { "id": "hi", "text": "Hello", "next": "ask" },
            { "id": "ask", "text": "Shall I show you?", "choices": [ { "text": "Yes", "next": "show" }, { "text": "No", "next": "bye" } ] },
            { "id": "show", "text": "Like this", "next": "bye" },
            { "id": "bye", "text": "Bye" } ] }
        """;

    private static (HeadlessHost Host, ConversationManager Manager) Host(params (string Name, string Json)[] files)
    {
        var dir = Path.Combine(Path.GetTempPath(), "forklift-talk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Dialogues"));
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(dir, "Dialogues", name + ".json"), json);
        var host = new HeadlessHost(new GameServices { Data = new DiskDataFolder(dir) });
        ConversationManager manager = null!;
        host.World.RegisterScene("Talk", scene => manager = scene.Create("Dial").AddComponent<ConversationManager>());
        host.World.LoadSceneNow("Talk");
        return (host, manager);
    }

    [Theory]
    [InlineData(0, new[] { "Hello", "Shall I show you?", "Like this", "Bye" })]
    [InlineData(1, new[] { "Hello", "Shall I show you?", "Bye" })]
    public void A_choice_takes_the_conversation_down_its_branch_to_the_end(int choice, string[] seen)
    {
        var (_, m) = Host(("talk", Branching));
        m.StartConversation("talk");
        Assert.Equal("Mira", m.Speaker);
        var shown = new List<string>();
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

        m.StartConversation("old");
        Assert.Equal("One", m.CurrentLine);
        m.Advance();
        Assert.Equal("Two", m.CurrentLine);
        m.Advance();
        Assert.False(m.IsConversationActive);
    }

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
        m.StartConversation("bad");
        Assert.False(m.IsConversationActive);
    }
}
