/*
 * Checks visual cues that help the player read a level: shelves fading in front of the forklift,
 * the ring on a delivered pallet, the mark under the chosen speed, and boss shelf colours that
 * differ from the robots'. The first three open a small level in the harness, act through buttons
 * and programs, and read the components once some frames have passed. The last needs no game loop
 * and instantiates the templates in a bare world.
 */
using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Cameras;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>What the player sees of the floor: shelves that would hide something, delivered pallets, colours.</summary>
public sealed class LevelViewTests
{
    /// <summary>
    /// A long aisle along +x, seen from its −x end: the forklift at the far end (x 3), where the sight lines are
    /// flattest, with a shelf in the cell before it; another shelf stands far off to the side.
    /// </summary>
    private const string Hidden = """
        {"Obstacles":[{"x":2,"y":0,"z":0,"rot":90,"type":1},{"x":-5,"y":0,"z":6,"rot":90,"type":1}],
         "Boxes":[{"x":-2,"y":0,"z":0}],
         "player":{"x":3,"y":0,"z":0,"status":3},
         "Pallets":[{"x":-4,"y":0,"z":0}],
         "Plits":[{"x":-6,"y":0,"z":0},{"x":-5,"y":0,"z":0},{"x":-4,"y":0,"z":0},{"x":-3,"y":0,"z":0},{"x":-2,"y":0,"z":0},{"x":-1,"y":0,"z":0},{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":-5,"y":0,"z":6}],
         "Help":{"hintru1":"","hintru2":"","hinten1":"","hinten2":"","solution":""}}
        """;

    [Fact]
    public void A_shelf_between_the_camera_and_the_forklift_fades_and_one_aside_stays_solid()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Hidden"] = Hidden });
        g.Open("Hidden");
        // Half a second of frames lets the opacity reach its end value before it is compared to
        // three decimals.
        g.Host.Frames(30);
        // The order follows the level's obstacle list: index 0 is the shelf at x 2, next to the
        // forklift at x 3, and index 1 is the one at z 6.
        var shelves = g.Children("Stelages").ToList();
        Assert.Equal(SeeThroughShelves.Faded, shelves[0].GetComponent<Model>()!.Opacity, 3);
        Assert.Equal(1f, shelves[1].GetComponent<Model>()!.Opacity, 3);
    }

    [Fact]
    public void A_pallet_holding_a_released_box_shows_its_ring_and_loses_it_when_the_box_is_taken()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row });
        g.Open("Row");
        var ring = g.Children("Palettes").Single().Transform.Find("Delivered")!.GameObject;
        Assert.False(ring.ActiveSelf);
        // Takes the box from cell 1, drives one cell so that the box is over the pallet at cell 2,
        // and releases it there.
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "the level is won");
        g.Host.Frames(2);
        Assert.True(ring.ActiveSelf);

        // Grabbing it again takes the mark away.
        g.Press("ReBut");
        // Opening the level was the first build, so a count of 2 means the reset has finished and
        // the next program starts from the original layout.
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted >= 2, 60 * 60, "rebuilt");
        // The last command picks the box up again from the pallet, so the run ends with nothing
        // delivered. For that reason the wait below is for the end of the run and not for the win
        // panel.
        g.Session.Program.Text = "^+_^";
        g.Code.RefreshCode();
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 2000, "the run ends");
        g.Host.Frames(2);
        // The ring is looked up anew because the rebuild replaced the pallet that the earlier
        // variable points into.
        Assert.False(g.Children("Palettes").Single().Transform.Find("Delivered")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_chosen_speed_is_a_green_bar_under_its_button_and_every_face_stays_white()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row });
        g.Open("Row");
        g.Press("x3But");
        // Visibility alone tells the bars apart: the hidden ones carry the chosen colour as well,
        // and the button faces share one colour.
        foreach (var (name, chosen) in new[] { ("x1But", false), ("x3But", true), ("x5But", false) })
        {
            Assert.Equal(Presentation.ChangeColor.NotChosen, g.Obj(name).GetComponent<Engine.Ui.UiImage>()!.Color);
            var bar = g.Obj(name + " Chosen");
            Assert.Equal(chosen, bar.GetComponent<Engine.Ui.UiImage>()!.Visible);
            Assert.Equal(Presentation.ChangeColor.Chosen, bar.GetComponent<Engine.Ui.UiImage>()!.Color);
            var under = bar.GetComponent<Engine.Ui.UiRect>()!.CanvasRect;
            var button = g.Obj(name).GetComponent<Engine.Ui.UiRect>()!.CanvasRect;
            // Canvas y grows upwards, so Y is the lower edge of the button and the bar's Top must
            // not rise above it.
            Assert.True(under.Top <= button.Y && under.Width < button.Width, $"{name}: the bar {under} is not a small mark under {button}");
        }
    }

    [Fact]
    public void The_boss_halls_shelves_share_no_colour_with_the_robots()
    {
        var world = new Engine.World();
        // Templates must be registered before Instantiate can find them by path.
        Prefabs.Register(world.Templates, new GameSession(world.Services));
        // Gathers the colours of the root and its descendants; OfType drops the nulls from objects
        // without a model.
        Color4[] Colours(string path) => world.Scene.Instantiate(path).SelfAndDescendants().Select(o => o.GetComponent<Model>()).OfType<Model>().SelectMany(m => m.Parts).Select(p => p.Color).ToArray();
        var robot = Colours(TemplatePaths.Enemy);
        foreach (var shelf in new[] { TemplatePaths.Shelf(1, true), TemplatePaths.Shelf(2, true) })
            Assert.Empty(Colours(shelf).Intersect(robot));
    }
}
