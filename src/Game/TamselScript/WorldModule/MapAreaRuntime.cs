using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>One area of a map's grid: its id (map id × 1000 + n), cell, flat box and state.</summary>
public sealed class MapAreaRuntime
{
    public int Id;
    public int MapId;
    public (int X, int Y) Cell;
    public Vector2 Center;
    public Vector2 Size;
    public MapAreaState State;
    public bool IsActive => State != MapAreaState.Inactive;

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 p) =>
        p.X >= Center.X - Size.X / 2 && p.X <= Center.X + Size.X / 2 && p.Y >= Center.Y - Size.Y / 2 && p.Y <= Center.Y + Size.Y / 2;

    public bool IsNeighbour(MapAreaRuntime other) =>
        !ReferenceEquals(this, other) && Math.Abs(Cell.X - other.Cell.X) <= 1 && Math.Abs(Cell.Y - other.Cell.Y) <= 1;
}
