namespace Forklift.Game.Levels.Format;

/// <summary>The level's two hints in Russian and in English, and its reference solution as a program text.</summary>
public sealed record Hint
{
    public string hintru1 = "";
    public string hintru2 = "";
    public string hinten1 = "";
    public string hinten2 = "";
    public string solution = "";
}
