using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One normal-dungeon level.</summary>
public sealed class Dungeon_Type1_EnterEntity : DataTableEntityBase
{
    /// <summary>Level number, the first key of <see cref="Dungeon_Type1_EnterDBModel.FindByKeys"/>.</summary>
    [Column] public int Level;
    [Column] public int Difficulty;
    [Column] public int NameTextId;
    /// <summary>Unlock conditions: bar list of "(kind,value)" pairs read by the entrance screen.</summary>
    [Column] public string RewardPairs = "";
    [Column] public int Param5;
    /// <summary>Stripped list of the level's material item ids.</summary>
    [Column] public string MaterialIds = "";
    /// <summary>"(item id,count)" taken when the player enters.</summary>
    [Column] public string EnterCost = "";
    /// <summary>Drop text granted by the run.</summary>
    [Column] public string Reward = "";
    [Column] public string ExtraReward = "";
    [Column] public string Param10 = "";
    /// <summary>Drop text granted when a cleared level is cleared again with a raid ticket.</summary>
    [Column] public string AutoClearReward = "";

    public List<DropItemStruct> RewardList = new();
    public List<DropItemStruct> ExtraRewardList = new();
    public List<DropItemStruct> AutoClearList = new();
}

public sealed class Dungeon_Type1_EnterDBModel : DataTableDBModelBase<Dungeon_Type1_EnterDBModel, Dungeon_Type1_EnterEntity>
{
    public override string DataTableName => "Dungeon_Type1_Enter";

    public override void OnLoadListComplete()
    {
        ParseRewards(this, m_List, r => r.Reward, r => r.ExtraReward, (r, a, b) => { r.RewardList = a; r.ExtraRewardList = b; });
        foreach (var row in m_List) row.AutoClearList = this.Parse(row, "AutoClearReward", row.AutoClearReward, TableText.DropsOrEmpty);
    }

    /// <summary>
    /// The first row whose level and difficulty are these; none when the table is empty or the level is greater
    /// than the number of rows.
    /// </summary>
    public Dungeon_Type1_EnterEntity? FindByKeys(int level, int difficulty)
    {
        if (m_List.Count == 0 || level > m_List.Count) return null;
        return m_List.Find(r => r.Level == level && r.Difficulty == difficulty);
    }

    /// <summary>The reward and extra-reward drop texts of entry rows into lists (empty for an empty text).</summary>
    internal static void ParseRewards<TRow>(IDataTable table, List<TRow> rows, Func<TRow, string> reward, Func<TRow, string> extra,
        Action<TRow, List<DropItemStruct>, List<DropItemStruct>> store) where TRow : DataTableEntityBase
    {
        foreach (var row in rows)
            store(row,
                table.Parse(row, "Reward", reward(row), TableText.DropsOrEmpty),
                table.Parse(row, "ExtraReward", extra(row), TableText.DropsOrEmpty));
    }
}
