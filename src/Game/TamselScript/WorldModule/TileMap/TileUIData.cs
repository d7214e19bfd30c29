namespace TamselScript.WorldModule;

/// <summary>What the drops overlay needs to show one tile group's cost panel: its uid, group, spot, tiles and costs.</summary>
public sealed class TileUIData
{
    public int Uid;
    /// <summary>0 for a tile of its own.</summary>
    public int GroupId;
    /// <summary>The world point the panel stands at.</summary>
    public System.Numerics.Vector2 Position;
    public List<string> TileIds { get; } = new();
    public List<System.Numerics.Vector2> UICenters { get; } = new();
    public List<ConsumeData> Costs { get; } = new();

    /// <summary>The record of a unit view as the tile map shows it now.</summary>
    public static TileUIData Of(TileUnitView view)
    {
        var data = new TileUIData { Uid = view.Uid, GroupId = view.GroupId, Position = view.ButtonWorldPosition };
        data.TileIds.AddRange(view.TileIdList);
        data.UICenters.AddRange(view.UICenters);
        data.Costs.AddRange(view.Costs);
        return data;
    }
}
