/*
 * Drives the three choice boxes behind each "{" or "[" through a real editor scene and checks both
 * the program text they write and the words they show. A box is addressed by the text index of its
 * digit: direction, then is or is not, then kind. Choosing only taps the option; the digit is
 * written when a frame runs, so tests advance frames before reading the new text. Labels come from
 * the Lang given to the scene.
 */
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests.Editor;

public class ConditionTests
{
    /// <summary>
    /// The digit argument is an index into the whole text: in "+[000)" the opener sits at 1, so its
    /// direction digit is 2.
    /// </summary>
    [Theory]
    [InlineData("{000)+", 3, 2, "{002)+")]  // the kind box
    [InlineData("[300+)", 2, 1, "[310+)")]  // the sense box
    [InlineData("+[000)", 2, 3, "+[300)")]  // the direction box
    public void Choosing_an_option_rewrites_its_digit_on_the_next_frame(string before, int digit, int option, string after)
    {
        using var ed = new EditorScene(before);
        ed.Choose(digit, option);
        Assert.Equal(before, ed.Code);
        ed.Host.Frames(1);
        Assert.Equal(after, ed.Code);
        Assert.Equal(after.Length, ed.Rows.Count); // not rebuilt: the same boxes stay
    }

    [Fact]
    public void A_box_that_shows_its_digit_never_writes()
    {
        // The kind digit 3 lies past the last option, so its box holds -1. Ten idle frames must
        // neither overwrite that digit nor add an undo entry.
        using var ed = new EditorScene("{213)+");
        Assert.Equal([2, 1, -1], new[] { 1, 2, 3 }.Select(n => ed.ConditionBox(n).Value)); // 3 is no kind the box offers
        int edits = ed.CI.UndoTexts.Count;
        ed.Choose(2, 1); // the option already chosen
        ed.Host.Frames(10);
        Assert.Equal("{213)+", ed.Code);
        Assert.Equal(edits, ed.CI.UndoTexts.Count);
    }

    [Fact]
    public void A_replaced_box_never_writes_its_choice()
    {
        // Index 5 is the "+". Deleting it rebuilds the rows while the choice is still pending, so
        // the new box reads 0 from the text.
        using var ed = new EditorScene("{000)+");
        ed.Choose(3, 2);
        ed.TapDelete(5); // in the same frame, before the box compares: the view is rebuilt
        ed.Host.Frames(2);
        Assert.Equal("{000)", ed.Code);
        Assert.Equal(0, ed.ConditionBox(3).Value);
    }

    /// <summary>
    /// List position equals digit, so "[201+)" reads entries 2, 0 and 1 of the three lists.
    /// </summary>
    private static Lang Russian() => new()
    {
        conditiondirection = ["Спереди", "Сзади", "Слева", "Справа"],
        conditionis = ["есть", "нет"],
        conditionobj = ["препятствие", "ящик", "паллет"],
    };

    [Fact]
    public void Options_and_captions_speak_the_loaded_language()
    {
        using var ed = new EditorScene("[201+)", Russian());
        var direction = ed.ConditionBox(1);
        Assert.Equal(["Спереди", "Сзади", "Слева", "Справа"], direction.Options);
        Assert.Equal(["Слева", "есть", "ящик"], new[] { 1, 2, 3 }.Select(n => ed.ConditionBox(n).GameObject.GetComponentInChildren<UiText>()!.Text));
    }

    [Fact]
    public void A_short_language_list_stops_the_labelling_at_the_first_missing_entry()
    {
        // With two entries for four directions, options 2 and 3 keep their digits as labels, and
        // the next box is still labelled.
        var lang = Russian();
        lang.conditiondirection = ["Спереди", "Сзади"];
        using var ed = new EditorScene("[300+)", lang);
        var direction = ed.ConditionBox(1);
        Assert.Equal(["Спереди", "Сзади", "2", "3"], direction.Options);
        Assert.Equal("3", direction.Caption!.Text); // the caption keeps what it had
        Assert.Equal("есть", ed.ConditionBox(2).Caption!.Text);
    }

    private static Lang Shipped(string code) => Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", code + ".json")));

    /// <summary>
    /// Reads boxes 1 to 3, so the condition must open the program.
    /// </summary>
    private static string Reads(EditorScene ed) =>
        string.Join(" ", new[] { 1, 2, 3 }.Select(n => ed.ConditionBox(n).GameObject.GetComponentInChildren<UiText>()!.Text));

    [Theory]
    [InlineData("ru_RU", "{000+)", "впереди есть препятствие")]
    [InlineData("ru_RU", "{011+)", "впереди нет ящика")]
    [InlineData("ru_RU", "[210+)", "слева нет препятствия")]
    [InlineData("ru_RU", "[312+)", "справа нет поддона")]
    [InlineData("en_US", "{011+)", "ahead is not a box")]
    public void A_condition_reads_as_one_speaks_with_the_kind_after_is_not_in_the_genitive(string language, string code, string reads)
    {
        using var ed = new EditorScene(code, Shipped(language));
        Assert.Equal(reads, Reads(ed));
    }

    [Fact]
    public void Choosing_is_not_turns_the_kinds_of_its_condition_only()
    {
        // The first condition takes six characters, which puts the second one's kind digit at 6 +
        // 3 = 9.
        using var ed = new EditorScene("{001+)[001+)", Shipped("ru_RU"));
        ed.Choose(2, 1);
        ed.Host.Frames(2);
        Assert.Equal("{011+)[001+)", ed.Code);
        Assert.Equal("впереди нет ящика", Reads(ed));
        Assert.Equal(["препятствия", "ящика", "поддона"], ed.ConditionBox(3).Options);
        // The second condition still says "есть ящик".
        Assert.Equal("ящик", ed.ConditionBox(9).GameObject.GetComponentInChildren<UiText>()!.Text);
        // Switching back must restore the plain form, so the relabelling has to work in both
        // directions.
        ed.Choose(2, 0);
        ed.Host.Frames(2);
        Assert.Equal("впереди есть ящик", Reads(ed));
    }
}
