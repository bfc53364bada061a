namespace Forklift.Game.Levels.Format;

/// <summary>A level text that is not a level: broken JSON, or a value of the wrong kind. The message says why.</summary>
public sealed class LevelFormatException : FormatException
{
    public LevelFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
