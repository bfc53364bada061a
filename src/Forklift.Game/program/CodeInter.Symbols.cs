namespace Forklift.Game.Program;

/// <summary>The nine symbols of the program text.</summary>
public sealed partial class CodeInter
{
    public const char ForwardSymbol = '+';
    public const char BackwardSymbol = '-';
    public const char LeftSymbol = 'L';
    public const char RightSymbol = 'R';
    public const char GrabSymbol = '^';
    public const char ReleaseSymbol = '_';

    /// <summary>Opens an if block; three condition digits follow.</summary>
    public const char IfSymbol = '{';

    /// <summary>Opens a while block; three condition digits follow.</summary>
    public const char WhileSymbol = '[';

    /// <summary>Closes the innermost open block of either kind.</summary>
    public const char StopSymbol = ')';
}
