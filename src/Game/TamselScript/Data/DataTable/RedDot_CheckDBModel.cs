using TamselFramework;

namespace TamselScript.Data;

/// <summary>One red-dot check kind (the id, 101 to 132): its node key, child kinds and broadcast.</summary>
public sealed class RedDot_CheckEntity : DataTableEntityBase
{
    /// <summary>Key (path) of the red-dot node.</summary>
    [Column] public string NodeKey = "";
    /// <summary>"(kind,kind,...)" child check kinds.</summary>
    [Column] public string Children = "";
    [Column] public bool Broadcast;
    [Column] public int BroadcastTextId;
    [Column] public int BroadcastIconId;

    /// <summary>The child kinds; empty without a group.</summary>
    public List<int> ChildList = new();
}

public sealed class RedDot_CheckDBModel : DataTableDBModelBase<RedDot_CheckDBModel, RedDot_CheckEntity>
{
    /// <summary>The check kind of all hero upgrades.</summary>
    public const int CheckAllHeroUpgrade = 101;

    public override string DataTableName => "RedDot_Check";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.ChildList = this.Parse(row, nameof(row.Children), row.Children, PushPackDBModel.IdList) ?? new List<int>();
    }

    /// <summary>The node key of a check kind; null for a kind without a row (logged).</summary>
    public string? GetNodeKey(int kind) => Get(kind)?.NodeKey;

    /// <summary>"{key of kind 101}.{hero id}".</summary>
    public string GetHeroUpgradeNodeKey(int heroId) => $"{GetNodeKey(CheckAllHeroUpgrade)}.{heroId}";
}
