namespace Forklift.Game.Scenes;

/// <summary>
/// Names of the drawn templates, set as <c>Model.Template</c> by the prefabs: the desktop draws the
/// template's meshes instead of the model's primitives, which stay for hosts without the meshes.
/// </summary>
public static class ModelKeys
{
    public const string Forklift = "forklift";
    public const string Fork = "fork";
    public const string Robot = "robot";
    public const string Tile = "tile";
    public const string Backdrop = "backdrop";
    public const string Box = "box";
    public const string BossBox = "box boss";
    public const string Pallet = "pallet";
    public const string BossPallet = "pallet boss";
    public const string Shelf3 = "shelf 3";
    public const string Shelf4 = "shelf 4";
    public const string BossShelf3 = "shelf 3 boss";
    public const string BossShelf4 = "shelf 4 boss";
}
