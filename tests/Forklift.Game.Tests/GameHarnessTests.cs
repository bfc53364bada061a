/*
 * Plants a behaviour that throws whenever it is stepped and checks that the harness turns the
 * logged error into a failure on Dispose, unless ExpectErrors was given a fragment of the message
 * before that.
 */
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Xunit.Sdk;

namespace Forklift.Game.Tests;

/// <summary>A scene test fails when the engine logged an error that the test did not expect.</summary>
public sealed class GameHarnessTests
{
    private sealed class Broken : Behaviour
    {
        protected override void Step() => throw new InvalidOperationException("a planted fault");
    }

    [Fact]
    public void A_behaviour_that_throws_fails_the_test_unless_the_test_expects_it()
    {
        // Held without a using, since Dispose is called inside the assertion below; a second call
        // at the end of the scope would throw again and fail this test.
        var g = new GameHarness();
        g.Scene.Create("Broken").AddComponent<Broken>();
        g.Host.Frames(2);
        var e = Assert.ThrowsAny<XunitException>(g.Dispose);
        Assert.Contains("a planted fault", e.Message);

        var expected = new GameHarness();
        expected.ExpectErrors("a planted fault");
        expected.Scene.Create("Broken").AddComponent<Broken>();
        expected.Host.Frames(2);
        expected.Dispose();
        Assert.Contains(expected.Log.Messages(LogLevel.Error), m => m.Contains("Broken"));
    }
}
