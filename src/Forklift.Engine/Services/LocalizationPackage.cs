using System.Text.Json;

namespace Forklift.Engine.Services;

/// <summary>
/// The localization package: English or Russian, and the fixed interface texts of each from a table of terms
/// in the data folder ("Localization/terms.json": term → {"en": …, "ru": …}).
/// The language is chosen when the package is made: the stored language code when there is one, otherwise the
/// system's interface language, which the host passes in (the engine never asks the system). The game's
/// language switch changes it later (<see cref="SetLanguage"/>); both tables are read at the start.
/// </summary>
public sealed class LocalizationPackage : ILocalization
{
    public const string TermsPath = "Localization/terms.json";

    /// <summary>Plain preference entry holding the player's language code, "en_US" or "ru_RU".</summary>
    public const string LanguageKey = "Language";

    public const string EnglishName = "English";
    public const string RussianName = "Russian";

    private readonly Dictionary<string, string> english = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> russian = new(StringComparer.Ordinal);

    /// <param name="systemCultureName">The system's interface culture, e.g. "ru-RU" or "en-GB"; "" when unknown.</param>
    public LocalizationPackage(string systemCultureName, IPreferenceStore? preferences, IDataFolder? data, ILog? log)
    {
        CurrentLanguageName = FromStored(preferences) ?? FromCulture(systemCultureName);
        if (data != null) LoadTerms(data, log ?? new MemoryLog());
    }

    public string CurrentLanguageName { get; private set; }

    public int Revision { get; private set; }

    private Dictionary<string, string> Texts => CurrentLanguageName == RussianName ? russian : english;

    public string Translate(string term) => Texts.TryGetValue(term, out var text) ? text : term;

    /// <summary>"Russian" selects the Russian texts; any other name the English ones.</summary>
    public void SetLanguage(string languageName)
    {
        var name = languageName == RussianName ? RussianName : EnglishName;
        if (name == CurrentLanguageName) return;
        CurrentLanguageName = name;
        Revision++;
    }

    private static string? FromStored(IPreferenceStore? preferences)
    {
        if (preferences == null || !preferences.HasKey(LanguageKey)) return null;
        return preferences.GetString(LanguageKey) switch
        {
            "en_US" => EnglishName,
            "ru_RU" => RussianName,
            _ => null,
        };
    }

    /// <summary>Russian for a Russian system ("ru", "ru-RU", "ru_RU"), English for every other.</summary>
    public static string FromCulture(string cultureName)
    {
        var c = cultureName.Trim();
        bool russian = c.StartsWith("ru", StringComparison.OrdinalIgnoreCase) && (c.Length == 2 || c[2] is '-' or '_');
        return russian ? RussianName : EnglishName;
    }

    private void LoadTerms(IDataFolder data, ILog log)
    {
        try
        {
            using var doc = JsonDocument.Parse(data.ReadText(TermsPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the table is not an object");
            var missing = new List<string>();
            foreach (var (code, table) in new[] { ("en", english), ("ru", russian) })
            {
                var skipped = new List<string>();
                foreach (var term in doc.RootElement.EnumerateObject())
                {
                    if (term.Value.ValueKind == JsonValueKind.Object
                        && term.Value.TryGetProperty(code, out var text) && text.ValueKind == JsonValueKind.String)
                        table[term.Name] = text.GetString()!;
                    else
                        skipped.Add(term.Name);
                }
                if (skipped.Count > 0) missing.Add($"without a \"{code}\" text are shown untranslated: {string.Join(", ", skipped)}");
            }
            // one line for the whole table, whichever languages lack texts
            if (missing.Count > 0) log.Warn($"interface terms in \"{TermsPath}\" {string.Join("; ", missing)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            log.Warn($"interface terms \"{TermsPath}\" could not be read: {reason}; interface texts are shown untranslated");
        }
    }
}
