using System.Text.RegularExpressions;
using Forklift.Engine.Services;
using Forklift.Game.Levels;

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
            Assert.True(text.Length is > 40 and < 400, $"a hint of \"{name}\" is {text.Length} characters long");
        }
        // The second hint narrows the first down: it says more, and it is not the first one again.
        Assert.NotEqual(h.hinten1, h.hinten2);
        Assert.NotEqual(h.hintru1, h.hintru2);
    }
}
