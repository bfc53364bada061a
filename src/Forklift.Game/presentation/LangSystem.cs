namespace Forklift.Game.Presentation;

/// <summary>
/// Chooses the language code, reads its language file and keeps the record in the session's
/// <see cref="GameLanguage"/>, where the condition blocks, the level menu and the level loader read it.
/// </summary>
public sealed class LangSystem : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>Plain preference entry that holds the current language code.</summary>
    public const string Russian = "ru_RU";
    public const string English = "en_US";

    /// <summary>The picture on the language switch button.</summary>
    public UiImage? langButtonImg;

    /// <summary>Sprite names: entry 0 shown when the switch selects Russian, entry 1 for English.</summary>
    public List<string> flags = new();

    /// <summary>Raw text of the last language file read.</summary>
    public string json = "";

    /// <summary>Position (from 1) of the switch's language in <see cref="langArray"/>; starts at 1 with every scene.</summary>
    public int langIndex = 1;

    public List<string> langArray = new() { Russian, English };

    /// <summary>
    /// Runs when the object is made, so the record is there before the other start steps of the scene.
    /// The localization package's language wins over the code stored by an earlier run.
    /// </summary>
    protected override void Created()
    {
        Select(World.Services.Localization.CurrentLanguageName == "English" ? English : Russian);
    }

    /// <summary>The flag shows the language in use from the start (the button is wired after the system is made).</summary>
    protected override void Started()
    {
        int at = langIndex - 1;
        if (langButtonImg != null && at >= 0 && at < flags.Count) langButtonImg.Sprite = flags[at];
    }

    public void SetRussian() => Select(Russian);

    public void SetEnglish() => Select(English);

    /// <summary>The other language of the cycle: its flag on the button, its file, and every text on screen.</summary>
    public void SwitchLanguage()
    {
        if (langArray.Count == 0) return;
        int next = langIndex >= langArray.Count ? 1 : langIndex + 1;
        Select(langArray[next - 1]);
    }

    /// <summary>
    /// Makes <paramref name="code"/> the language of everything: the stored choice, the switch's place in the
    /// cycle and its flag (always the language in use), the language file, and the interface terms.
    /// </summary>
    private void Select(string code)
    {
        Preferences.SetString(LocalizationPackage.LanguageKey, code);
        int at = langArray.IndexOf(code);
        if (at >= 0) langIndex = at + 1;
        if (langButtonImg != null && at >= 0 && at < flags.Count) langButtonImg.Sprite = flags[at];
        World.Services.Localization.SetLanguage(code == English ? "English" : "Russian");
        LangLoad();
    }

    private IPreferenceStore Preferences => World.Services.Preferences;

    /// <summary>
    /// Reads "Languages/" + code + ".json". A file that is missing or broken is logged and the record in use
    /// is kept, so readers always have lists to walk. A record without a usable level list (none, or only
    /// empty names) takes the other language's list, since both files list the same levels: the menu is
    /// never left empty by one bad file. Either is said in one line.
    /// </summary>
    private void LangLoad()
    {
        var code = Preferences.GetString(LocalizationPackage.LanguageKey);
        var path = PathOf(code);
        var record = TryRead(path, out var text, out var reason);
        string? problem = null;
        if (record == null)
        {
            problem = $"language file \"{path}\" could not be read: {reason}; the language texts stay as they were";
            record = Session.Language.lng;
            text = json;
        }
        if (!HasLevels(record))
        {
            var otherPath = PathOf(code == English ? Russian : English);
            var other = TryRead(otherPath, out _, out _);
            problem = (problem ?? $"language file \"{path}\" has no usable level list") + (other != null && HasLevels(other)
                ? $"; the level list of \"{otherPath}\" is used"
                : $"; \"{otherPath}\" has none either, so the menu shows no levels");
            if (other != null && HasLevels(other)) record = record.WithLevels(other.levels);
        }
        if (problem != null) World.Services.Log.Warn(problem);
        json = text;
        Session.Language.Use(record);
    }

    private static string PathOf(string code) => "Languages/" + code + ".json";

    private static bool HasLevels(Lang record) => record.levels.Exists(n => n != "");

    private Lang? TryRead(string path, out string text, out string reason)
    {
        text = "";
        try
        {
            text = World.Services.Data.ReadText(path);
            reason = "";
            return Lang.Parse(text);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "there is no such file";
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        return null;
    }
}
