using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Editor;

/// <summary>The look of each command: one accent colour per category and an icon drawn by the host.</summary>
public static class BlockLook
{
    public static readonly Color4 Moves = Look.SkyBlue;
    public static readonly Color4 Turns = Look.Orange;
    public static readonly Color4 Hands = Look.Yellow;
    public static readonly Color4 If = Look.ReddishPurple;
    public static readonly Color4 While = Look.BluishGreen;
    public static readonly Color4 End = Look.Steel;

    public const float BlockHeight = 58;
    // Narrow enough that, with the program scrolled in by EditorBuilder.ContentInset, a block nested once
    // still shows its three condition boxes whole in a 720-wide program area.
    public const float PlainWidth = 194;
    // Narrow enough to leave room, before the first condition box, for the word that names the block.
    public const float OpenerWidth = 84;
    // Small enough for "while" in the 56 units between an opener and its first condition box.
    public const float WordSize = 20;
    public const float ConditionWidth = 150;
    public const float ConditionHeight = 50;
    public const float TextSize = 24;

    /// <summary>A condition box's caption: a little smaller than the lists' items, so the longest Russian word stands in its box.</summary>
    public const float ConditionTextSize = 21;

    public static Color4 ColorOf(char symbol) => symbol switch
    {
        CodeInter.ForwardSymbol or CodeInter.BackwardSymbol => Moves,
        CodeInter.LeftSymbol or CodeInter.RightSymbol => Turns,
        CodeInter.GrabSymbol or CodeInter.ReleaseSymbol => Hands,
        CodeInter.IfSymbol => If,
        CodeInter.WhileSymbol => While,
        _ => End,
    };

    /// <summary>The word an if or while block carries, as a term of the interface texts; null for the others.</summary>
    public static string? WordOf(char symbol) => symbol switch
    {
        CodeInter.IfSymbol => "if",
        CodeInter.WhileSymbol => "while",
        _ => null,
    };

    /// <summary>The block's name and one line of what it does, as a term of the interface texts.</summary>
    public static string TipOf(char symbol) => symbol switch
    {
        CodeInter.ForwardSymbol => "forward: drives one cell ahead",
        CodeInter.BackwardSymbol => "back: drives one cell back",
        CodeInter.LeftSymbol => "turn left: turns a quarter to the left",
        CodeInter.RightSymbol => "turn right: turns a quarter to the right",
        CodeInter.GrabSymbol => "grab: lifts the box in front onto the fork",
        CodeInter.ReleaseSymbol => "release: sets the carried box down in front",
        CodeInter.IfSymbol => "if: runs its body once when the condition holds",
        CodeInter.WhileSymbol => "while: repeats its body as long as the condition holds",
        _ => "end: closes the body of an if or a while",
    };

    public static string IconOf(char symbol) => symbol switch
    {
        CodeInter.ForwardSymbol => "arrow-up",
        CodeInter.BackwardSymbol => "arrow-down",
        CodeInter.LeftSymbol => "turn-left",
        CodeInter.RightSymbol => "turn-right",
        CodeInter.GrabSymbol => "fork-up",
        CodeInter.ReleaseSymbol => "fork-down",
        CodeInter.IfSymbol => "diamond",
        CodeInter.WhileSymbol => "loop",
        _ => "end",
    };
}
