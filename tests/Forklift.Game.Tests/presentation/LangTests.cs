/*
 * Checks how Lang.Parse turns JSON into lists of texts: which members fill their list, which leave
 * it in its initial state, and which input ends in a FormatException whose message names the
 * reason.
 */
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests;

public class LangTests
{
    [Fact]
    public void Members_missing_or_null_keep_the_initial_lists_and_unknown_ones_are_ignored()
    {
        // "Levels" differs from "levels" only in case and still counts as unknown, so the twenty
        // empty texts stay.
        var lang = Lang.Parse("{\"conditionis\":[\"is\",\"is not\"],\"lessons\":null,\"Levels\":[\"X\"],\"extra\":1}");

        Assert.Equal(["is", "is not"], lang.conditionis);
        Assert.Empty(lang.lessons);
        Assert.Empty(lang.conditiondirection);
        Assert.Equal(20, lang.levels.Count);
        Assert.All(lang.levels, l => Assert.Equal("", l));
    }

    [Theory]
    [InlineData("nonsense", "not valid JSON")]
    [InlineData("[]", "not an object")]
    [InlineData("{\"levels\":\"Tutorial I\"}", "\"levels\" is \"Tutorial I\", not a list of texts")]
    [InlineData("{\"lessons\":[\"a\",3]}", "\"lessons[1]\" is 3, not a text")]
    public void Broken_language_texts_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Lang.Parse(json));
        Assert.Contains(reason, e.Message);
    }
}
