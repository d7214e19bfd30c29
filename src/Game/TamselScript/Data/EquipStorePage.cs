namespace TamselScript.Data;

/// <summary>One page of the smithing store: its opening level and its tiers in file order.</summary>
public sealed class EquipStorePage
{
    public int Level;
    public List<EquipStorePageData> Tiers = new();
}

/// <summary>One tier of a smithing-store page.</summary>
public sealed class EquipStorePageData
{
    public int Tier;
    /// <summary>The very list of the tier's row (null when the row has none).</summary>
    public List<int>? ProductIdList;
    public int MakeCount;
}
