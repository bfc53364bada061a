namespace Forklift.Game.Tests.Scenes;

/// <summary>Small level files for scene tests; cells are (x, z), everything rests on y = 0.</summary>
public static class Levels
{
    /// <summary>A row of three tiles: forklift at 0 facing +x, box at 1, pallet at 2, a shelf off to the side.</summary>
    public const string Row = """
        {"Obstacles":[{"x":1,"y":0,"z":3,"rot":0,"type":1}],
         "Boxes":[{"x":1,"y":0,"z":0}],
         "player":{"x":0,"y":0,"z":0,"status":1},
         "Pallets":[{"x":2,"y":0,"z":0}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0}],
         "Help":{"hintru1":"Возьми ящик","hintru2":"Вперёд","hinten1":"Grab the box","hinten2":"Forward","solution":"^+_"}}
        """;

    /// <summary>Two boxes and two pallets in a row along +x: 0 forklift, 1 box, 2 pallet, 3 box, 4 pallet.</summary>
    public const string TwoPallets = """
        {"Obstacles":[],
         "Boxes":[{"x":1,"y":0,"z":0},{"x":3,"y":0,"z":0}],
         "player":{"x":0,"y":0,"z":0,"status":1},
         "Pallets":[{"x":2,"y":0,"z":0},{"x":4,"y":0,"z":0}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":4,"y":0,"z":0}]}
        """;

    /// <summary>A box that already stands on the one pallet: won as soon as the goal check runs.</summary>
    public const string Settled = """
        {"Boxes":[{"x":1,"y":0,"z":0}],"player":{"x":0,"y":0,"z":0,"status":1},"Pallets":[{"x":1,"y":0,"z":0}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0}]}
        """;

    /// <summary>No pallets at all: a level file that the loader refuses.</summary>
    public const string Empty = """{"player":{"x":0,"y":0,"z":0,"status":2},"Plits":[{"x":0,"y":0,"z":0}]}""";

    /// <summary>A wall right in front of the forklift, and an enemy walking towards it down a corridor.</summary>
    public const string Enemy = """
        {"Obstacles":[{"x":0,"y":0,"z":-1,"rot":0,"type":1}],
         "player":{"x":0,"y":0,"z":0,"status":2},
         "Enemies":[{"x":3,"y":0,"z":0,"rot":180}],
         "Pallets":[{"x":3,"y":0,"z":2}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0}]}
        """;
}
