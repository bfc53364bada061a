using System.Runtime.CompilerServices;

namespace Forklift.Game.Rules;

/// <summary>
/// The still part of a level on whole cells, one byte of bits per cell over a rectangle: shelf cells (see
/// <see cref="Shelf.Cells"/>), floor tiles and pallets; every cell outside it is empty and off the floor. It
/// also holds how many boxes and enemies a <see cref="Yard"/> state of the level has.
/// </summary>
public sealed class YardFloor
{
    public const byte WallBit = 1, FloorBit = 2, PalletBit = 4;

    public readonly int MinX, MinZ, Width, Height, Boxes, Enemies;
    public readonly byte[] Cells;

    /// <summary>Every pallet's cell, in the level's order.</summary>
    public readonly (int X, int Z)[] Pallets;

    public YardFloor(int minX, int minZ, int maxX, int maxZ, IEnumerable<(int X, int Z)> walls, IEnumerable<(int X, int Z)> floor,
        IEnumerable<(int X, int Z)> pallets, int boxes, int enemies)
    {
        MinX = minX;
        MinZ = minZ;
        Width = maxX - minX + 1;
        Height = maxZ - minZ + 1;
        Cells = new byte[Width * Height];
        Boxes = boxes;
        Enemies = enemies;
        foreach (var (x, z) in walls) Cells[Index(x, z)] |= WallBit;
        foreach (var (x, z) in floor) Cells[Index(x, z)] |= FloorBit;
        Pallets = pallets.ToArray();
        foreach (var (x, z) in Pallets) Cells[Index(x, z)] |= PalletBit;
    }

    /// <summary>The cell's index in <see cref="Cells"/>, or -1 outside the rectangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Index(int x, int z)
    {
        int cx = x - MinX, cz = z - MinZ;
        return cx < 0 || cz < 0 || cx >= Width || cz >= Height ? -1 : cx + cz * Width;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte At(int x, int z)
    {
        int cx = x - MinX, cz = z - MinZ;
        return cx < 0 || cz < 0 || cx >= Width || cz >= Height ? (byte)0 : Cells[cx + cz * Width];
    }

    public bool IsWall(int x, int z) => (At(x, z) & WallBit) != 0;
    public bool IsFloor(int x, int z) => (At(x, z) & FloorBit) != 0;
}
