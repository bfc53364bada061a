/*
 * Checks the sentence that LevelTrial.Describe makes from a TrialResult. Each case builds a result
 * by hand, so no level is played, and Say turns it into text with the language files that lie in
 * the data folder beside the test assembly. The expected strings are whole sentences, so a changed
 * word in a language file fails here too.
 */
using Forklift.Engine.Services;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>What "Try it" says of a run, in plain words and the right forms of both languages.</summary>
public sealed class TrialTextTests
{
    private static string Say(string culture, TrialResult r)
    {
        var data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));
        return LevelTrial.Describe(r, new LocalizationPackage(culture, null, data, new MemoryLog()));
    }

    /// <summary>
    /// The limits are the largest block counts that still earn a star: with 15 and 10, 8 blocks
    /// give three stars, 12 give two and 30 give one. Steps do not change the stars.
    /// </summary>
    private static TrialResult Won(int steps, int blocks, int second, int third) =>
        new(true, true, steps, blocks, false, null) { Limits = new StarLimits(second, third) };

    /// <summary>
    /// Russian picks the noun form by the last digits: 21 takes the singular "шаг", 4 takes "шага",
    /// but 111 takes "шагов" although it ends in 1.
    /// </summary>
    [Theory]
    [InlineData("en-US", 12, 8, 15, 10, "Wins in 12 steps with 8 blocks: 3 stars")]
    [InlineData("en-US", 1, 1, 15, 10, "Wins in 1 step with 1 block: 3 stars")]
    [InlineData("en-US", 21, 12, 15, 10, "Wins in 21 steps with 12 blocks: 2 stars")]
    [InlineData("en-US", 40, 30, 15, 10, "Wins in 40 steps with 30 blocks: 1 star")]
    [InlineData("ru-RU", 12, 8, 15, 10, "Победа за 12 шагов с 8 блоками: 3 звезды")]
    [InlineData("ru-RU", 21, 1, 15, 10, "Победа за 21 шаг с 1 блоком: 3 звезды")]
    [InlineData("ru-RU", 4, 12, 15, 10, "Победа за 4 шага с 12 блоками: 2 звезды")]
    [InlineData("ru-RU", 111, 21, 15, 10, "Победа за 111 шагов с 21 блоком: 1 звезда")]
    public void A_win_says_its_steps_blocks_and_stars(string culture, int steps, int blocks, int second, int third, string text) =>
        Assert.Equal(text, Say(culture, Won(steps, blocks, second, third)));

    /// <summary>
    /// Being caught is named as the reason even when the run has ended. The 9 steps and 5 blocks
    /// passed below must not show up in the text.
    /// </summary>
    [Theory]
    [InlineData("en-US", false, true, "Does not win: the program stops while a pallet is still empty.")]
    [InlineData("en-US", true, true, "Does not win: a robot catches the forklift.")]
    [InlineData("en-US", false, false, "Does not win in 300 seconds of play: the program may go round and round for ever.")]
    [InlineData("ru-RU", true, true, "Не получилось: робот ловит погрузчик.")]
    public void A_run_that_does_not_win_says_why_without_numbers_to_decode(string culture, bool caught, bool ended, string text) =>
        Assert.Equal(text, Say(culture, new TrialResult(false, ended, 9, 5, caught, null)));
}
