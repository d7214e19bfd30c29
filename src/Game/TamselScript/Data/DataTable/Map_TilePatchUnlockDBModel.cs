using TamselFramework;

namespace TamselScript.Data;

/// <summary>A patch of tiles that a cut-scene unlocks; the id is the patch id the cut-scene names.</summary>
public sealed class Map_TilePatchUnlockEntity : DataTableEntityBase
{
    [Column] public int Param1;
    /// <summary>"(key,key,...)" tile keys.</summary>
    [Column] public string TileKeys = "";

    /// <summary>The keys as written (not trimmed); null without a group.</summary>
    public IReadOnlyList<string>? TileKeyList;
}

public sealed class Map_TilePatchUnlockDBModel : DataTableDBModelBase<Map_TilePatchUnlockDBModel, Map_TilePatchUnlockEntity>
{
    public override string DataTableName => "Map_TilePatchUnlock";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List) ParseTileKeys(row);
    }

    public void ParseTileKeys(Map_TilePatchUnlockEntity row) =>
        row.TileKeyList = this.Parse(row, nameof(row.TileKeys), row.TileKeys, static t => (IReadOnlyList<string>?)TileKeys(t));

    /// <summary>The comma parts of the first group, untrimmed; null unless the first "(" comes before the first ")".</summary>
    internal static List<string>? TileKeys(string text)
    {
        if (!TableText.FirstGroup(text, out var g))
        {
            if (text.Length > 0) TableText.Suspect("tile keys must be written \"(key,key,...)\"");
            return null;
        }
        var keys = new List<string>();
        foreach (var part in TableText.Parts(g)) keys.Add(part.ToString());
        return keys;
    }
}
