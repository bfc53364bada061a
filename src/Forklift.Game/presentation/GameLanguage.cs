namespace Forklift.Game.Presentation;

/// <summary>
/// The language record of a game session: what <see cref="LangSystem"/> read last, where the condition
/// blocks, the level menu, the level loader and the unlock chain read it.
/// </summary>
public sealed class GameLanguage
{
    /// <summary>The current language record; replaced, never edited, by every load.</summary>
    public Lang lng { get; private set; } = new();

    /// <summary>
    /// Goes up with every load of a language file, so that the game's own texts already placed (condition
    /// words, hints, lessons) can tell cheaply that they must be placed again.
    /// </summary>
    public int Revision { get; private set; }

    /// <summary>Makes <paramref name="record"/> the language in use.</summary>
    public void Use(Lang record)
    {
        lng = record ?? throw new ArgumentNullException(nameof(record));
        Revision++;
    }
}
