using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.TileMaps;

namespace TamselScript.WorldModule.Edit;

/// <summary>
/// Edits which tiles a map starts unlocked: its labels name each key of the map's unlocked list at the key's cell,
/// and whether the tile map has a tile there. Nothing in play.
/// </summary>
public sealed class EditTileMapUnlock : Behaviour
{
    [Serialized] public Tilemap? TileMap;

    /// <summary>The map's tile data being edited.</summary>
    public ResDataTilemap? ResData { get; set; }

    /// <summary>The labels' colour: black once the editor is on.</summary>
    public Color LabelColor { get; private set; } = Color.White;

    protected override void OnEnable() => LabelColor = Color.Black;

    /// <summary>Each key of the unlocked list: its cell, the cell's point on the map and whether a tile stands there.</summary>
    public List<(string Key, Vector2 Point, bool HasTile)> UnlockLabels(TileMapMgr tiles)
    {
        var labels = new List<(string, Vector2, bool)>();
        foreach (var key in ResData?.UnlockTileIdList ?? [])
        {
            var cell = TileMapMgr.ParseTileKey(key);
            labels.Add((key, tiles.CellToPoint(cell), tiles.TryGetTileAt(cell) is not null));
        }
        return labels;
    }
}
