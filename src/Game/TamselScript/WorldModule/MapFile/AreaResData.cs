using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>The area grid of a map: its centre and size in world units, its cells, and the mask (1 = no area at that cell).</summary>
public sealed class AreaResData
{
    public Vector2 Center;
    public Vector2 Size;
    /// <summary>Columns, rows.</summary>
    public (int X, int Y) CellCount;
    /// <summary>Mask rows, top row first; empty or a single row means every cell has an area.</summary>
    public int[][] Mask = [];
}
