using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Presentation;

/// <summary>
/// Where a robot's eyes look, in its own x/z plane (x ahead, z to its left): ahead when its next step is
/// a walk, to the left when its sensor sees something and it will turn. Moves smoothly between them.
/// </summary>
public sealed class RobotGaze : Behaviour
{
    /// <summary>Part of the way to the new look that the eyes cover a second.</summary>
    public const float Rate = 6f;

    public Vector2 Gaze { get; private set; } = Vector2.UnitX;

    protected override void Step()
    {
        if (GetComponent<EnemySystem>()?.FrontPoint?.GetComponent<DirectionPoint>() is not { } front) return;
        var target = EnemyRules.Turns(front.Status) ? Vector2.UnitY : Vector2.UnitX;
        float k = Math.Min(1f, Rate * DeltaTime);
        Gaze += (target - Gaze) * k;
    }
}
