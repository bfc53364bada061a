/*
 * Builds a small canvas tree and compares the drawing order, read as a string of names, after each
 * kind of change to it. The order runs depth first, a parent before its children and siblings in
 * turn, without the canvas itself.
 */
namespace Forklift.Engine.Tests;

/// <summary>The drawing order is worked out again only when the tree changes shape, and then always.</summary>
public class UiDrawOrderTests
{
    [Fact]
    public void The_order_follows_every_change_of_the_tree_and_costs_nothing_when_nothing_changed()
    {
        GameObject canvas = null!, a = null!, b = null!;
        var host = TestScenes.Host(s =>
        {
            canvas = s.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            a = s.Create("A", canvas.Transform);
            b = s.Create("B", canvas.Transform);
            s.Create("A1", a.Transform);
        });
        string Names() => string.Join(" ", host.World.Ui.DrawOrder().Select(o => o.Name));
        Assert.Equal("A A1 B", Names());

        // Fills the cache first, so that the measured call below finds an unchanged tree and must
        // allocate nothing.
        host.World.Ui.DrawOrder();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = host.World.Ui.DrawOrder();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(host.World.Ui.DrawOrder(), again);

        a.SetActive(false);
        Assert.Equal("B", Names());
        a.SetActive(true);
        var raise = a.AddComponent<UiOverlay>();
        Assert.Equal("B A A1", Names());
        raise.On = false;
        Assert.Equal("A A1 B", Names());
        host.Scene.Create("C", b.Transform);
        Assert.Equal("A A1 B C", Names());
        // The names read the same as before, but B and C now hang under A. The removal of A below
        // proves it, because they vanish with it.
        b.Transform.SetParent(a.Transform);
        Assert.Equal("A A1 B C", Names());
        host.Scene.Remove(a);
        host.Frames(1);
        Assert.Equal("", Names());
    }
}
