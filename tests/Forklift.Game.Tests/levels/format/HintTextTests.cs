using System.Text.RegularExpressions;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;

namespace Forklift.Game.Tests;

/// <summary>The hints of every shipped level speak of blocks as the player sees them, in both languages.</summary>
public sealed partial class HintTextTests
{
    private static readonly IDataFolder Data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));

    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    /// <summary>A program symbol standing on its own: "+", "^", "_", a bracket, or a lone L or R.</summary>
    [GeneratedRegex(@"[+^_\[\]{}]|(?<![\p{L}])[LR](?![\p{L}])")]
    private static partial Regex Symbol();

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Hints_name_blocks_by_their_look_not_by_program_symbols(string name)
    {
        var h = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name))).Help;
        foreach (var (text, russian) in new[] { (h.hinten1, false), (h.hinten2, false), (h.hintru1, true), (h.hintru2, true) })
        {
            Assert.False(Symbol().IsMatch(text), $"a hint of \"{name}\" shows a program symbol: {text}");
            Assert.Equal(russian, Regex.IsMatch(text, "[а-яё]", RegexOptions.IgnoreCase));
            // The hint box shows six lines: about 300 Russian or 390 English characters in the game's font.
            int most = russian ? 300 : 390;
            Assert.True(text.Length > 40 && text.Length <= most, $"a hint of \"{name}\" is {text.Length} characters long, more than its box holds ({most})");
        }
        // The second hint narrows the first down: it says more, and it is not the first one again.
        Assert.NotEqual(h.hinten1, h.hinten2);
        Assert.NotEqual(h.hintru1, h.hintru2);
    }
}
