/*
 * Opens a tutorial level, talks up to the first choice and picks the demonstration, then follows
 * the ghost until it is removed. The level's own forklift, program and step count are compared
 * with their values from before the choice, since the demonstration must change none of them.
 */
using System.Numerics;
using Forklift.Engine.Dialogue;
using Forklift.Engine.Physics;

namespace Forklift.Game.Tests.Scenes;

/// <summary>"Show me how": a ghost forklift plays the start of the level's solution, touching nothing.</summary>
public sealed class GhostDemoTests
{
    [Fact]
    public void Show_me_how_plays_the_solutions_first_actions_as_a_ghost_and_leaves_the_level_and_program_alone()
    {
        using var g = new GameHarness();
        g.Open("Tutorial I");
        var talk = g.Obj("Dial").GetComponent<ConversationManager>()!;
        // The conversation may already be running once the level is open; it is started here only
        // if not.
        if (!talk.IsConversationActive) talk.StartConversation("Tutorial I.en");
        while (talk.Choices.Count == 0 && talk.IsConversationActive) talk.Advance();
        // The loop also stops when the talk ends without offering a choice, which this rules out.
        Assert.True(talk.IsConversationActive);
        var demo = g.Obj("GhostDemo").GetComponent<Forklift.Game.Scenes.GhostDemo>()!;
        var start = g.Player.Transform.Position;
        string program = g.Session.Program.Text;
        Assert.Null(demo.Ghost);

        talk.Choose(0); // "Show me how"
        g.Host.Frames(1);
        var ghost = demo.Ghost;
        Assert.NotNull(ghost);
        // the solution "+^+++_" from the start at (-3, 0) facing +x: its first five actions
        Assert.Equal([(-3, 0, 1), (-2, 0, 1), (-2, 0, 1), (-1, 0, 1), (0, 0, 1), (1, 0, 1)], demo.Path);
        // Without colliders or tags, neither the sensors nor a search by tag can take a part of
        // the ghost for a real object.
        Assert.All(ghost.SelfAndDescendants(), o =>
        {
            Assert.Null(o.GetComponent<BoxCollider>());
            Assert.True(string.IsNullOrEmpty(o.Tag) || o.Tag == "Untagged", o.Tag);
            if (o.GetComponent<Forklift.Engine.Rendering.Model>() is { } m) Assert.Equal(Forklift.Game.Scenes.GhostDemo.Opacity, m.Opacity);
        });

        // The ghost's own height is used as the target's, so only x and z decide.
        g.Host.WaitUntil(() => Vector3.Distance(ghost.Transform.Position, new Vector3(1, ghost.Transform.Position.Y, 0)) < 0.01f, 60 * 8, "the ghost reaches the pallet");
        Assert.Equal(start, g.Player.Transform.Position);
        Assert.Equal(program, g.Session.Program.Text);
        Assert.Equal(0, g.Code.StepCount);
        g.Host.WaitUntil(() => demo.Ghost == null && ghost.IsRemoved, 60 * 3, "the ghost goes");
    }
}
