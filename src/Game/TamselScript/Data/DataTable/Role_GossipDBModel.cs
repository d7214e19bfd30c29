using TamselFramework;

namespace TamselScript.Data;

/// <summary>A short text a creature shows over its head.</summary>
public sealed class Role_GossipEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>1 for a living creature, 4 for a dead one.</summary>
    [Column] public int Group;
    /// <summary>Pick weight in hundredths.</summary>
    [Column] public int Weight;
    /// <summary>Time to the next text in hundredths of a second.</summary>
    [Column] public int Interval;
    /// <summary>The text shown, as written (not a text id).</summary>
    [Column] public string Text = "";

    public float IntervalSeconds;
    public float WeightValue;
}

public sealed class Role_GossipDBModel : DataTableDBModelBase<Role_GossipDBModel, Role_GossipEntity>
{
    public override string DataTableName => "Role_Gossip";

    /// <summary>Group to (row id, weight) pairs in row order.</summary>
    public Dictionary<int, List<(int Id, float Weight)>> GossipByGroup { get; } = new();

    public override void OnLoadListComplete()
    {
        GossipByGroup.Clear();
        foreach (var row in m_List)
        {
            row.IntervalSeconds = row.Interval / 100f;
            row.WeightValue = row.Weight / 100f;
            if (!GossipByGroup.TryGetValue(row.Group, out var list)) GossipByGroup[row.Group] = list = new();
            list.Add((row.Id, row.WeightValue));
        }
    }

    /// <summary>The (row id, weight) pairs of a group; null for a group without rows.</summary>
    public List<(int Id, float Weight)>? GetByRole(int group) => GossipByGroup.TryGetValue(group, out var list) ? list : null;
}
