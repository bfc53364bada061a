using Forklift.Game.Progression;

namespace Forklift.Game.Tests;

public class StarRuleTests
{
    [Theory]
    // blocks, second-star limit, third-star limit, then the second and the third star earned
    [InlineData(10, 15, 10, true, true)]
    [InlineData(11, 15, 10, true, false)]
    [InlineData(16, 15, 10, false, false)]
    [InlineData(0, 0, 0, true, true)]
    // each star by its own limit, even where the third's limit is the larger
    [InlineData(12, 10, 15, false, true)]
    public void A_win_earns_the_first_star_and_each_other_star_within_its_own_limit(int blocks, int second, int third, bool secondEarned, bool thirdEarned)
    {
        Assert.Equal(new EarnedStars(true, secondEarned, thirdEarned), StarRule.Stars(blocks, new StarLimits(second, third)));
    }
}
