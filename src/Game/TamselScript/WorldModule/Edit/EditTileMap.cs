using Engine.Objects;
using Engine.Serialization;
using Engine.TileMaps;

namespace TamselScript.WorldModule.Edit;

/// <summary>Holds the tile map a map's tiles are edited on; nothing in play.</summary>
public sealed class EditTileMap : Behaviour
{
    [Serialized] public Tilemap? TileMap;
}
