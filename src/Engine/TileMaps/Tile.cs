using Engine.Assets;
using Engine.Rendering;

namespace Engine.TileMaps;

/// <summary>What a tile map cell shows: a sprite drawn at the cell centre (by its pivot) and its tint.</summary>
public class Tile : Asset
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
}
