namespace TamselScript.WorldModule;

/// <summary>A group of tiles unlocked together, by tile key ("x_y").</summary>
public sealed class MapTileGroup
{
    public int Id;
    public List<string> Tiles = new();
    /// <summary>World position of the group's cost panel.</summary>
    public System.Numerics.Vector2 BtnPosition;
    /// <summary>One panel centre per entry of <see cref="Tiles"/>, same index, as an offset from the panel's position
    /// (world units on a phone-shaped screen); empty when the panel stays where it is.</summary>
    public List<System.Numerics.Vector2> UILocalCenters = new();
    /// <summary>Costs of the whole group.</summary>
    public List<ConsumeData> CosumeDatas = new();
}
