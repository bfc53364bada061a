using Forklift.Game.Scenes;

namespace Forklift.Desktop.Models;

/// <summary>
/// Every template's meshes, built once when the library is made (one library per renderer) and shared by
/// every object that shows the template. Keys are <see cref="ModelKeys"/>, set on a model as
/// <c>Model.Template</c>.
/// </summary>
public sealed class ModelLibrary
{
    private readonly Dictionary<string, ModelTemplate> templates = new();

    public ModelLibrary()
    {
        Add(ForkliftModel.Build());
        Add(ForkliftModel.Forks());
        Add(RobotModel.Build());
        Add(TileModel.Build());
        Add(BackdropModel.Build());
        Add(BoxModel.Build(ModelKeys.Box, Look.Orange, Look.WoodDark.Scale(1.25f)));
        Add(BoxModel.Build(ModelKeys.BossBox, Look.ReddishPurple, Look.Yellow));
        Add(PalletModel.Build(ModelKeys.Pallet, Look.Wood, Look.BluishGreen));
        Add(PalletModel.Build(ModelKeys.BossPallet, Look.WoodDark, Look.ReddishPurple));
        Add(ShelfModel.Build(ModelKeys.Shelf3, 3, Look.Blue, Look.SkyBlue));
        Add(ShelfModel.Build(ModelKeys.Shelf4, 4, Look.Blue, Look.SkyBlue));
        Add(ShelfModel.Build(ModelKeys.BossShelf3, 3, Look.Steel, Look.ReddishPurple.Scale(0.7f)));
        Add(ShelfModel.Build(ModelKeys.BossShelf4, 4, Look.Steel, Look.ReddishPurple.Scale(0.7f)));
    }

    private void Add(ModelTemplate t) => templates.Add(t.Name, t);

    public IReadOnlyCollection<ModelTemplate> All => templates.Values;

    /// <summary>The template of this key, or null (the object is then drawn from its model's primitives).</summary>
    public ModelTemplate? Find(string? key) => key != null && templates.TryGetValue(key, out var t) ? t : null;
}
