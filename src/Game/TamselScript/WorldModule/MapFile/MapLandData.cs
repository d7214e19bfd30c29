using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>
/// The land of a map: a grid of ground cells (rows of glyphs from the top, each glyph one of <see cref="Grounds"/>),
/// with its top-left corner at <see cref="Origin"/>, and the decorations standing on it.
/// </summary>
public sealed class MapLandData
{
    public int MapID;
    public float CellSize = 1f;
    public Vector2 Origin;
    public string[] Rows = [];
    public Dictionary<char, MapGround> Grounds = new();
    public List<MapObstacleInfo> ObstacleInfos = new();
    /// <summary>Hierarchy path of the decoration parent in the scene; empty: the map root.</summary>
    public string HierarchyPath_Grid = "";

    public int Columns => Rows.Length == 0 ? 0 : Rows[0].Length;

    /// <summary>The world centre of cell (column, row).</summary>
    public Vector2 CellCenter(int column, int row) =>
        new(Origin.X + (column + 0.5f) * CellSize, Origin.Y - (row + 0.5f) * CellSize);

    /// <summary>The ground under a world point; null outside the land.</summary>
    public MapGround? GroundAt(Vector2 point)
    {
        var column = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        var row = (int)MathF.Floor((Origin.Y - point.Y) / CellSize);
        if (row < 0 || row >= Rows.Length || column < 0 || column >= Rows[row].Length) return null;
        return Grounds.GetValueOrDefault(Rows[row][column]);
    }
}
