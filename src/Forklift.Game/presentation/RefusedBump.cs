using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Presentation;

/// <summary>
/// A small bump of the forklift when an action is refused, beside the refusal mark: a nudge towards the
/// shelf or box it could not drive into, a twitch towards a turn it could not make, a hop of the body on a
/// grab or release that could not be done. It lasts <see cref="Seconds"/> and ends where it began.
/// </summary>
public sealed class RefusedBump : Behaviour
{
    public const float Seconds = 0.25f;
    public const float Nudge = 0.09f;
    public const float TwitchDegrees = 7f;
    public const float Hop = 0.04f;

    public CodeInter? CI;

    /// <summary>The bump's offset in the forklift's own space now (x ahead, y up).</summary>
    public Vector3 Offset => Shape() is { } k && !IsTurn ? Way * k : Vector3.Zero;

    /// <summary>The bump's turn about the vertical now, in degrees (positive: towards the left).</summary>
    public float Yaw => Shape() is { } k && IsTurn ? (CI!.LastRefusedAction == ForkliftRules.Left ? TwitchDegrees : -TwitchDegrees) * k : 0;

    private bool IsTurn => CI?.LastRefusedAction is ForkliftRules.Left or ForkliftRules.Right;

    private Vector3 Way => CI?.LastRefusedAction switch
    {
        ForkliftRules.Forward => new Vector3(Nudge, 0, 0),
        ForkliftRules.Back => new Vector3(-Nudge, 0, 0),
        _ => new Vector3(0, Hop, 0),
    };

    // Out quickly and back softly: a short rise, then a long return; null outside the bump.
    private float? Shape()
    {
        if (CI == null || !IsAttached) return null;
        float t = (float)((World.Time.Time - CI.RefusedAt) / Seconds);
        if (t <= 0 || t >= 1) return null;
        return t < 0.3f ? MathF.Sin(t / 0.3f * MathF.PI / 2) : 0.5f + 0.5f * MathF.Cos((t - 0.3f) / 0.7f * MathF.PI);
    }
}
