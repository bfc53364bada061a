using Forklift.Game.Scenes;

namespace Forklift.Game.Presentation;

/// <summary>
/// Where a box is shown on a pallet: the rules stand a released box on the floor of its cell, inside the
/// pallet; it is shown on the pallet's top instead, and never lower while it is over one. Shown only.
/// </summary>
public sealed class PalletSeat : Component
{
    private GameObject? pallets;

    /// <summary>How far above the rules' place the box is shown now.</summary>
    public float Lift
    {
        get
        {
            if (!IsAttached || GameObject.Tag != SceneTags.Box) return 0;
            pallets ??= GameObject.Scene.FindIncludingInactive(SceneNames.Pallets);
            if (pallets == null) return 0;
            var p = Transform.Position;
            // By index: read every frame, it allocates nothing.
            for (int i = 0; i < pallets.Transform.ChildCount; i++)
            {
                var q = pallets.Transform.GetChild(i).Position;
                if (MathF.Abs(q.X - p.X) < 0.3f && MathF.Abs(q.Z - p.Z) < 0.3f)
                    return MathF.Max(0, q.Y + Prefabs.PalletHeight - p.Y);
            }
            return 0;
        }
    }
}
