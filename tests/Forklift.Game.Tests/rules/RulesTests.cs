using Forklift.Game.Rules;

namespace Forklift.Game.Tests;

public class RulesTests
{
    [Theory]
    // heading, step forward, yaw, after a left turn, after a right turn
    [InlineData(1, 1, 0, 0f, 4, 2)]
    [InlineData(2, 0, -1, 90f, 1, 3)]
    [InlineData(3, -1, 0, 180f, 2, 4)]
    [InlineData(4, 0, 1, -90f, 3, 1)]
    public void Headings_step_turn_and_show_as_the_floor_has_them(int h, int dx, int dz, float yaw, int left, int right)
    {
        Assert.Equal((dx, dz, yaw, left, right), (Heading.Dx(h), Heading.Dz(h), Heading.Yaw(h)!.Value, Heading.Left(h), Heading.Right(h)));
        Assert.Equal(h, Heading.FromYaw(yaw));
        // A left turn of a heading faces what stood to its left: the left sensor's cell.
        Assert.Equal(Sensors.Offset(Sensors.ToTheLeft, h, carrying: false), (Heading.Dx(left), Heading.Dz(left)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void No_heading_turns_to_itself_and_steps_nowhere(int h)
    {
        Assert.Equal((h, h, 0, 0, (float?)null), (Heading.Left(h), Heading.Right(h), Heading.Dx(h), Heading.Dz(h), Heading.Yaw(h)));
    }

    [Theory]
    // length, x, z, quarter turns, cells covered
    [InlineData(3, 0f, 0f, 0, "-1,0 0,0 1,0")]
    [InlineData(3, 2f, -1f, 3, "2,-2 2,-1 2,0")]
    [InlineData(4, 1.5f, 3f, 2, "0,3 1,3 2,3 3,3")]
    [InlineData(4, -4f, 1.5f, 1, "-4,0 -4,1 -4,2 -4,3")]
    // off the cells a shelf is seen by every cell whose sensor it reaches
    [InlineData(3, 0.5f, 0f, 0, "-1,0 0,0 1,0 2,0")]
    [InlineData(3, 0f, 0.5f, 0, "-1,0 -1,1 0,0 0,1 1,0 1,1")]
    public void A_shelf_covers_the_cells_whose_sensors_meet_it(int length, float x, float z, int turns, string cells)
    {
        Assert.Equal(cells, string.Join(" ", Shelf.Cells(length, x, z, turns).Order().Select(c => $"{c.X},{c.Z}")));
    }

    [Fact]
    public void A_shelf_placed_at_an_anchor_covers_its_anchor_and_gives_it_back()
    {
        foreach (int length in new[] { 3, 4 })
            for (int turns = 0; turns < 4; turns++)
            {
                var (x, z) = Shelf.Centre((2, -1), turns, length);
                var cells = Shelf.Cells(length, x, z, turns).ToList();
                Assert.Equal(length, cells.Count);
                Assert.Contains((2, -1), cells);
                Assert.Equal((2, -1), Shelf.Anchor(x, z, turns, length));
            }
        Assert.Equal((3, 4), (Shelf.LengthOf(1), Shelf.LengthOf(2)));
        Assert.Equal((1, 2), (Shelf.TypeOf(3), Shelf.TypeOf(4)));
    }

    /// <summary>Whether each action goes ahead, by what is carried, what its sensor sees and whether a free box stands ahead.</summary>
    [Theory]
    [InlineData('+', false, Sensors.Nothing, false, true)]
    [InlineData('+', true, Sensors.Pallet, false, true)]
    [InlineData('+', false, Sensors.Wall, false, false)]
    [InlineData('-', true, Sensors.Box, false, false)]
    [InlineData('L', false, Sensors.Wall, false, true)]   // an empty fork turns anywhere
    [InlineData('R', true, Sensors.Wall, false, false)]   // the box would swing into the shelf
    [InlineData('L', true, Sensors.Box, false, false)]
    [InlineData('^', false, Sensors.Nothing, true, true)]
    [InlineData('^', true, Sensors.Nothing, true, false)] // one box at a time
    [InlineData('^', false, Sensors.Nothing, false, false)]
    [InlineData('_', true, Sensors.Nothing, false, true)]
    [InlineData('_', true, Sensors.Pallet, false, true)]
    [InlineData('_', true, Sensors.Wall, false, false)]   // never into a shelf
    [InlineData('_', true, Sensors.Box, false, false)]    // nor onto another box
    [InlineData('_', false, Sensors.Nothing, false, false)]
    public void An_action_goes_ahead_only_where_its_rule_allows(char action, bool carrying, int seen, bool boxAhead, bool allowed) =>
        Assert.Equal(allowed, ForkliftRules.Allowed(action, carrying, seen, boxAhead));
}
