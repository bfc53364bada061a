namespace Forklift.Engine.Services;

/// <summary>The localization package: its current language name and the fixed interface texts.</summary>
public interface ILocalization
{
    /// <summary>"English", "Russian", …</summary>
    string CurrentLanguageName { get; }

    /// <summary>The fixed interface text for a term, in the current language; the term itself when unknown.</summary>
    string Translate(string term);

    /// <summary>Changes the language of the fixed interface texts; texts on screen follow within the frame.</summary>
    void SetLanguage(string languageName);

    /// <summary>Goes up with every change of language, so that readers can tell cheaply when to translate again.</summary>
    int Revision { get; }
}

/// <summary>A localization with a set language and no table of terms.</summary>
public sealed class FixedLocalization(string languageName) : ILocalization
{
    public string CurrentLanguageName { get; set; } = languageName;
    public string Translate(string term) => term;
    public int Revision { get; private set; }

    public void SetLanguage(string languageName)
    {
        if (languageName == CurrentLanguageName) return;
        CurrentLanguageName = languageName;
        Revision++;
    }
}
