using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>The nine symbols of the program text; the six actions are the rules' own.</summary>
public sealed partial class CodeInter
{
    public const char ForwardSymbol = ForkliftRules.Forward;
    public const char BackwardSymbol = ForkliftRules.Back;
    public const char LeftSymbol = ForkliftRules.Left;
    public const char RightSymbol = ForkliftRules.Right;
    public const char GrabSymbol = ForkliftRules.Grab;
    public const char ReleaseSymbol = ForkliftRules.Release;

    /// <summary>Opens an if block; three condition digits follow.</summary>
    public const char IfSymbol = '{';

    /// <summary>Opens a while block; three condition digits follow.</summary>
    public const char WhileSymbol = '[';

    /// <summary>Closes the innermost open block of either kind.</summary>
    public const char StopSymbol = ')';
}
