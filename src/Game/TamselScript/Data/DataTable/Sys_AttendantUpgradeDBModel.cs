using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One hero level (the id; rows ascend): upgrade cost by quality, skill levels, team bonus, fragments, milestone flag.</summary>
public sealed class Sys_AttendantUpgradeEntity : DataTableEntityBase
{
    /// <summary>"(quality,item id,count)" groups.</summary>
    [Column] public string UpgradeCost = "";
    /// <summary>All integers of all groups: "(2,1)".</summary>
    [Column] public string SkillLevels = "";
    /// <summary>"(attribute id,value)" groups added to the hero team.</summary>
    [Column] public string TeamBonus = "";
    [Column] public bool RefreshTeamBonus;
    /// <summary>Hero fragments a hero of this level needs for the next one.</summary>
    [Column] public int Fragments;
    /// <summary>The hero detail lists this level as a milestone even when no skill rises.</summary>
    [Column] public bool Milestone;

    /// <summary>Quality to item id to count.</summary>
    public Dictionary<int, Dictionary<int, int>> UpgradeCostMap = new();
    public List<int> SkillLevelList = new();
    /// <summary>x: attribute id, y: value; null when the text is empty.</summary>
    public List<Vector2>? TeamBonusList;
}

public sealed class Sys_AttendantUpgradeDBModel : DataTableDBModelBase<Sys_AttendantUpgradeDBModel, Sys_AttendantUpgradeEntity>
{
    private readonly Dictionary<int, int> m_FragmentTotals = new();

    public override string DataTableName => "Sys_AttendantUpgrade";

    /// <summary>The id of the last row; 0 for an empty table.</summary>
    public int MaxLevel { get; private set; }

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.UpgradeCostMap = this.Parse(row, nameof(row.UpgradeCost), row.UpgradeCost, CostTriples);
            row.SkillLevelList = this.Parse(row, nameof(row.SkillLevels), row.SkillLevels, FlatList);
            row.TeamBonusList = row.TeamBonus.Length == 0 ? null : this.Parse(row, nameof(row.TeamBonus), row.TeamBonus, IntFloatPairs);
        }
        MaxLevel = m_List.Count == 0 ? 0 : m_List[^1].Id;
        m_FragmentTotals.Clear();
        if (TableText.ContentCheck)
            for (var i = 1; i < m_List.Count; i++)
                if (m_List[i].Id <= m_List[i - 1].Id)
                    throw new DataTableFormatException(DataTableName, m_List[i].Id, "Id", m_List[i].Id.ToString(), "hero levels must ascend");
    }

    /// <summary>
    /// The fragments needed to reach a level from level 1: the fragments of the rows before the first row whose
    /// level is at least <paramref name="level"/>; 0 for a level outside 1 to <see cref="MaxLevel"/>. Worked out
    /// on first use of each level, so a table with a stray large id costs nothing up front.
    /// </summary>
    public int TotalFragmentsForLevel(int level)
    {
        if (level < 1 || level > MaxLevel) return 0;
        if (m_FragmentTotals.TryGetValue(level, out var total)) return total;
        var sum = 0;
        foreach (var row in m_List)
        {
            if (row.Id >= level) break;
            sum += row.Fragments;
        }
        m_FragmentTotals[level] = sum;
        return sum;
    }

    /// <summary>Format K: "(quality,item,count)" groups; a short group or an item repeated within a quality fails.</summary>
    internal static Dictionary<int, Dictionary<int, int>> CostTriples(string text)
    {
        var map = new Dictionary<int, Dictionary<int, int>>();
        Span<Range> p = stackalloc Range[3];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 3, g, strict: true);
            var quality = TableText.PartInt(g[p[0]]);
            var item = TableText.PartInt(g[p[1]]);
            if (!map.TryGetValue(quality, out var items)) map[quality] = items = new Dictionary<int, int>();
            if (!items.TryAdd(item, TableText.PartInt(g[p[2]])))
                throw new TableTextException($"the item {item} is given twice for quality {quality}");
        }
        return map;
    }

    /// <summary>Format L: every comma part of every group, in order.</summary>
    internal static List<int> FlatList(string text)
    {
        var list = new List<int>();
        foreach (var g in TableText.Groups(text))
            foreach (var part in TableText.Parts(g)) list.Add(TableText.PartInt(part));
        return list;
    }

    /// <summary>Format M: "(int,float)" groups as points; a group with fewer than two parts fails.</summary>
    internal static List<Vector2> IntFloatPairs(string text)
    {
        var list = new List<Vector2>();
        Span<Range> p = stackalloc Range[2];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 2, g, strict: true);
            list.Add(new Vector2(TableText.PartInt(g[p[0]]), TableText.PartFloat(g[p[1]])));
        }
        return list;
    }
}
