using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Presentation;

/// <summary>
/// A small bump of the forklift when an action is refused, beside the refusal mark: a nudge towards the
/// shelf or box it could not drive into, a twitch towards a turn it could not make, a hop of the body on a
/// grab or release that could not be done. It lasts <see cref="Frames"/> frames and ends where it began.
/// </summary>
public sealed class RefusedBump : Behaviour
{
    public const int Frames = 14;
    public const float Nudge = 0.09f;
    public const float TwitchDegrees = 7f;
    public const float Hop = 0.04f;

    public CodeInter? CI;

    /// <summary>The bump's offset in the forklift's own space this frame (x ahead, y up).</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>The bump's turn about the vertical, in degrees (positive: towards the left).</summary>
    public float Yaw { get; private set; }

    protected override void Step()
    {
        Offset = Vector3.Zero;
        Yaw = 0;
        if (CI == null) return;
        double frames = (World.Time.Time - CI.RefusedAt) / FrameTime.FixedStep;
        if (frames < 0 || frames >= Frames) return;
        // Out quickly and back softly: sin of the first half, then a long return.
        float t = (float)frames / Frames;
        float k = t < 0.3f ? MathF.Sin(t / 0.3f * MathF.PI / 2) : 0.5f + 0.5f * MathF.Cos((t - 0.3f) / 0.7f * MathF.PI);
        switch (CI.LastRefusedAction)
        {
            case ForkliftRules.Forward: Offset = new Vector3(Nudge * k, 0, 0); break;
            case ForkliftRules.Back: Offset = new Vector3(-Nudge * k, 0, 0); break;
            case ForkliftRules.Left: Yaw = TwitchDegrees * k; break;
            case ForkliftRules.Right: Yaw = -TwitchDegrees * k; break;
            default: Offset = new Vector3(0, Hop * k, 0); break;
        }
    }
}
