namespace Forklift.Game;

/// <summary>
/// Tags of the scene's objects: what the sensors, the pallets' triggers, the enemies and the palette tell
/// apart. A box changes its tag while it is on the fork, so that the sensors look through it.
/// </summary>
public static class SceneTags
{
    public const string Box = "Box";
    public const string CarriedBox = "MyBox";
    public const string Wall = "Wall";
    public const string Pallet = "Palette";
    public const string Player = "Player";
    public const string Enemy = "Enemy";

    /// <summary>A block of the palette, which the player drags into the program.</summary>
    public const string Drag = "Drag";

    public const string MainCamera = "MainCamera";
}

/// <summary>Names of the scene's fixed objects, by which behaviours find one another.</summary>
public static class SceneNames
{
    /// <summary>Holds the loader, the interpreter, the turns and the goal check.</summary>
    public const string MainCamera = "Main Camera";
    public const string Canvas = "Canvas";
    public const string Background = "Background";
    public const string CamPoint = "CamPoint";
    public const string Player = "Player";
    public const string Enemy = "Enemy";

    // Containers of a level's objects.
    public const string Shelves = "Stelages";
    public const string Boxes = "Box";
    public const string Pallets = "Palettes";
    public const string Tiles = "Plits";
    public const string Enemies = "Enemies";

    // Parts of the forklift: the fork, the spot a released box goes to, and the sensors.
    public const string Fork = "ForkObj";
    public const string DropSpot = "Floor";
    public const string FirstFrontSensor = "FFrontPoint";
    public const string SecondFrontSensor = "SFrontPoint";
    public const string BackSensor = "BackPoint";
    public const string LeftSensor = "LeftPoint";
    public const string RightSensor = "RightPoint";
}

/// <summary>Template paths of a level's objects; the program view's blocks have theirs on the interpreter.</summary>
public static class TemplatePaths
{
    public const string Tile = "Prefabs/neontile";
    public const string Enemy = "Prefabs/Enemy";
    public const string Shelf3 = "Prefabs/Stelage3Square";
    public const string Shelf4 = "Prefabs/Stelage4Square";
    public const string Box = "Prefabs/XBox";
    public const string Pallet = "Prefabs/Palett";

    /// <summary>Added to a path for the look of every thirtieth level.</summary>
    public const string BossSuffix = " Boss";

    public static string Shelf(int type, bool boss) => type switch
    {
        1 => Shelf3 + (boss ? BossSuffix : ""),
        2 => Shelf4 + (boss ? BossSuffix : ""),
        _ => "",
    };

    public static string BoxOf(bool boss) => boss ? Box + BossSuffix : Box;
    public static string PalletOf(bool boss) => boss ? Pallet + BossSuffix : Pallet;
}
