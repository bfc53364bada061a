namespace Forklift.Engine.Services;

/// <summary>The localization package: its current language name and the fixed interface texts.</summary>
public interface ILocalization
{
    /// <summary>"English", "Russian", …</summary>
    string CurrentLanguageName { get; }

    /// <summary>The fixed interface text for a term, in the current language; the term itself when unknown.</summary>
    string Translate(string term);
}

/// <summary>A localization with a set language and no table of terms.</summary>
public sealed class FixedLocalization(string languageName) : ILocalization
{
    public string CurrentLanguageName { get; set; } = languageName;
    public string Translate(string term) => term;
}
