namespace TamselScript.WorldModule;

/// <summary>A group of tiles unlocked together, by tile key ("x_y").</summary>
public sealed class MapTileGroup
{
    public int Id;
    public List<string> Tiles = new();
}
