namespace TamselScript.WorldModule;

/// <summary>A group of tiles unlocked together, by tile key ("x_y").</summary>
public sealed class MapTileGroup
{
    public int Id;
    public List<string> Tiles = new();
    /// <summary>World position of the group's cost panel.</summary>
    public System.Numerics.Vector2 BtnPosition;
    /// <summary>Costs of the whole group.</summary>
    public List<ConsumeData> CosumeDatas = new();
}
