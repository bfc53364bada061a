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
    public const float OpenerWidth = 100;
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
