namespace Forklift.Game.Progression;

/// <summary>The stars a win earns: the first for the win itself, the second and third each by its own limit.</summary>
public readonly record struct EarnedStars(bool First, bool Second, bool Third);

/// <summary>The star rule, for the result panel's award and for the level editor's "Try it".</summary>
public static class StarRule
{
    /// <summary>
    /// The stars that a win with a program of <paramref name="blocks"/> command blocks earns under
    /// <paramref name="limits"/>. Each star is judged by itself, so odd limits (a third below a second) still
    /// give each star its own answer.
    /// </summary>
    public static EarnedStars Stars(int blocks, StarLimits limits) =>
        new(true, blocks <= limits.ComandCount, blocks <= limits.TimeC);
}
