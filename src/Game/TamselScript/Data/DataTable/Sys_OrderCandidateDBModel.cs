using TamselFramework;

namespace TamselScript.Data;

/// <summary>A trade order the order building can offer.</summary>
public sealed class Sys_OrderCandidateEntity : DataTableEntityBase
{
    /// <summary>Eligible only while the order building has this level.</summary>
    [Column] public int BuildingLevel;
    /// <summary>Flat list "(item id,count,...)" the order asks for; the first is sold in lots of its count.</summary>
    [Column] public string Cost = "";
    [Column] public int RewardItemId;
    /// <summary>Amount of the reward item per lot.</summary>
    [Column] public int RewardCount;
    /// <summary>"(id,id,...)" main-line missions that must have been reached.</summary>
    [Column] public string RequireMissionText = "";

    public List<ResRequireItem>? CostItems;
    /// <summary>Null when <see cref="Cost"/> is empty; empty when there is no requirement.</summary>
    public List<int>? RequireMissions;

    public readonly record struct ResRequireItem(int ItemId, int Count);
}

public sealed class Sys_OrderCandidateDBModel : DataTableDBModelBase<Sys_OrderCandidateDBModel, Sys_OrderCandidateEntity>
{
    internal const string OrderCategory = "Order";

    public override string DataTableName => "Sys_OrderCandidate";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            if (row.Cost.Length == 0) continue;
            row.CostItems = ParseCost(this, row, nameof(row.Cost), row.Cost, "invalid Sys_OrderCandidate config id ");
            row.RequireMissions = ParseRequireMissions(row);
        }
    }

    /// <summary>
    /// Flat (item id, count) pairs, parentheses allowed. An odd number of parts is an error line and no items; a pair
    /// with a zero id or count is an error line and is skipped.
    /// </summary>
    internal static List<Sys_OrderCandidateEntity.ResRequireItem> ParseCost(IDataTable table, DataTableEntityBase row, string column, string text, string logText)
    {
        var items = new List<Sys_OrderCandidateEntity.ResRequireItem>();
        var parts = TableText.Strip(text).Split(',');
        if (parts.Length % 2 != 0)
        {
            table.Report(row, column, text, "costs come in (item id,count) pairs", OrderCategory, logText + row.Id);
            return items;
        }
        for (var i = 0; i < parts.Length; i += 2)
        {
            var id = TableText.ToInt(parts[i]);
            var count = TableText.ToInt(parts[i + 1]);
            if (id != 0 && count != 0) items.Add(new(id, count));
            else table.Report(row, column, text, "an item id or count is 0", OrderCategory, logText + row.Id);
        }
        return items;
    }

    /// <summary>The required mission ids, a stripped int list; empty when the text is empty.</summary>
    private List<int> ParseRequireMissions(Sys_OrderCandidateEntity row) =>
        row.RequireMissionText.Length == 0
            ? new List<int>()
            : this.Parse(row, nameof(row.RequireMissionText), row.RequireMissionText, static t => TableText.StrippedInts(t)!);
}
