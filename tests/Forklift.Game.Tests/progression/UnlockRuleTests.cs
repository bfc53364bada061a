using Forklift.Game.Progression;

namespace Forklift.Game.Tests;

public class UnlockRuleTests
{
    [Theory]
    // first of the list, the level before holds its first star, stored flag (null: none), then open
    [InlineData(true, false, null, true)]
    [InlineData(true, false, "1", true)]
    [InlineData(false, true, "1", true)]
    [InlineData(false, false, null, false)]
    [InlineData(false, false, "1", false)]
    [InlineData(false, false, "0", true)]
    // an entry that fails its check reads as "": locked, the safe meaning of a lock
    [InlineData(false, false, "", false)]
    [InlineData(false, false, "yes", false)]
    public void A_level_is_open_when_first_when_the_one_before_holds_a_star_or_when_its_flag_says_so(bool first, bool beforeHolds, string? flag, bool open)
    {
        Assert.Equal(open, LevelChain.IsOpen(first, beforeHolds, flag));
    }
}
