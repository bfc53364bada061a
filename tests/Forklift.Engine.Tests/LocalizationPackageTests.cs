/*
 * Checks how the package picks a language, translates terms from a JSON table and reacts to a
 * switch while running. The language is settled in the constructor from the stored preference,
 * then the system culture, then English; SetLanguage changes it later and raises Revision. A term
 * without a usable text comes back as it was given, and a faulty table costs one log line instead
 * of an exception.
 */
namespace Forklift.Engine.Tests;

public class LocalizationPackageTests
{
    /// <summary>
    /// The data folder is looked for beside the test binaries, so the tests that use it need it
    /// copied to the build output.
    /// </summary>
    private static IDataFolder ShippedData => new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));

    /// <summary>
    /// An unknown or empty stored value counts as no choice: "xx_XX" with ru-RU gives Russian. The
    /// culture must be "ru" or have it as its language part; "rus" merely begins with the same
    /// letters and gives English.
    /// </summary>
    [Theory]
    // stored "Language", system culture, language
    [InlineData(null, "ru-RU", "Russian")]
    [InlineData(null, "ru", "Russian")]
    [InlineData(null, "en-GB", "English")]
    [InlineData(null, "de-DE", "English")]
    [InlineData(null, "rus", "English")]
    [InlineData(null, "", "English")]
    [InlineData("en_US", "ru-RU", "English")]
    [InlineData("ru_RU", "en-US", "Russian")]
    [InlineData("xx_XX", "ru-RU", "Russian")]
    [InlineData("", "en-US", "English")]
    public void The_stored_choice_wins_over_the_system_language(string? stored, string culture, string language)
    {
        var prefs = new InMemoryPreferenceStore();
        // Null leaves the key unset, which is a different case from the row that stores an empty
        // string.
        if (stored != null) prefs.SetString("Language", stored);

        Assert.Equal(language, new LocalizationPackage(culture, prefs, null, null).CurrentLanguageName);
    }

    [Fact]
    public void The_choice_is_made_once_so_a_later_switch_shows_at_the_next_start()
    {
        var prefs = new InMemoryPreferenceStore();
        var package = new LocalizationPackage("ru-RU", prefs, null, null);
        // Written after the first package was built, so only the second one, built from the same
        // store, sees it.
        prefs.SetString("Language", "en_US");

        Assert.Equal("Russian", package.CurrentLanguageName);
        Assert.Equal("English", new LocalizationPackage("ru-RU", prefs, null, null).CurrentLanguageName);
    }

    [Theory]
    [InlineData("en-US", "Copy solution", "Copy solution")]
    [InlineData("ru-RU", "Copy solution", "Скопировать решение")]
    [InlineData("ru-RU", "Level complete", "Уровень пройден")]
    [InlineData("ru-RU", "No such term", "No such term")]
    public void Terms_translate_from_the_shipped_table_and_unknown_ones_stay(string culture, string term, string text)
    {
        var log = new MemoryLog();
        Assert.Equal(text, new LocalizationPackage(culture, null, ShippedData, log).Translate(term));
        // A term missing from the table is not reported; only faults of the table itself are.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The rows are a missing file, JSON cut off in the middle, and a valid table with two bad
    /// entries. In the last, Start has only an "en" text and Back is a bare string, so both are
    /// named in a single line, while Menu is complete and is not.
    /// </summary>
    [Theory]
    [InlineData(null, "could not be read: there is no such file")]
    [InlineData("{\"Start\":", "could not be read")]
    [InlineData("{\"Start\":{\"en\":\"Go\"},\"Back\":\"Назад\",\"Menu\":{\"ru\":\"Меню\"}}", "without a \"ru\" text are shown untranslated: Start, Back")]
    public void A_missing_or_broken_table_is_logged_and_terms_stay_untranslated(string? table, string message)
    {
        var root = Directory.CreateTempSubdirectory("forklift-terms-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            if (table != null) data.WriteText("Localization/terms.json", table);
            var log = new MemoryLog();

            var package = new LocalizationPackage("ru-RU", null, data, log);

            // Holds for the third row too: the table's English "Go" is not used in place of the
            // missing Russian text.
            Assert.Equal("Start", package.Translate("Start"));
            Assert.Contains(message, Assert.Single(log.Lines).Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Revision goes 0, 0, 1, 1, 2: it rises only when the resulting language differs from the
    /// current one. "Klingon" counts because it turns Russian back into English.
    /// </summary>
    [Fact]
    public void Switching_the_language_translates_in_the_new_one_and_counts_only_real_changes()
    {
        var package = new LocalizationPackage("en-US", null, ShippedData, new MemoryLog());
        Assert.Equal(0, package.Revision);
        package.SetLanguage("English");
        Assert.Equal(0, package.Revision);
        package.SetLanguage("Russian");
        Assert.Equal(("Russian", 1, "Уровень пройден"), (package.CurrentLanguageName, package.Revision, package.Translate("Level complete")));
        package.SetLanguage("Russian");
        Assert.Equal(1, package.Revision);
        // Any other name means English.
        package.SetLanguage("Klingon");
        Assert.Equal(("English", 2, "Level complete"), (package.CurrentLanguageName, package.Revision, package.Translate("Level complete")));
    }
}
