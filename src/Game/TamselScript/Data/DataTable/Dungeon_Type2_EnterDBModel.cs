using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One node-map dungeon.</summary>
public sealed class Dungeon_Type2_EnterEntity : DataTableEntityBase
{
    /// <summary>Stage number; 0: the entrance does not list the row.</summary>
    [Column] public int Stage;
    [Column] public int Param2;
    [Column] public int NameTextId;
    /// <summary>Unlock conditions: bar list of "(kind,value)" pairs.</summary>
    [Column] public string UnlockConditions = "";
    /// <summary>Recommended team power.</summary>
    [Column] public int Power;
    /// <summary>Rewards shown at the entrance: bar list of "(item id,percent)".</summary>
    [Column] public string RewardPoints = "";
    /// <summary>"(item id,count)" taken when the player enters.</summary>
    [Column] public string EnterCost = "";
    [Column] public bool Param8;
    /// <summary>Number of rooms of a run.</summary>
    [Column] public int RoomCount;
    [Column] public string Reward = "";
    [Column] public string ExtraReward = "";
    [Column] public string Param12 = "";
    /// <summary>Drop text granted when a cleared level is cleared again with a raid ticket.</summary>
    [Column] public string AutoClearReward = "";

    /// <summary>Floors of a node-map run (column 9).</summary>
    public int FloorCount => RoomCount;

    public List<DropItemStruct> RewardList = new();
    public List<DropItemStruct> ExtraRewardList = new();
    public List<DropItemStruct> AutoClearList = new();
}

public sealed class Dungeon_Type2_EnterDBModel : DataTableDBModelBase<Dungeon_Type2_EnterDBModel, Dungeon_Type2_EnterEntity>
{
    public override string DataTableName => "Dungeon_Type2_Enter";

    public override void OnLoadListComplete()
    {
        Dungeon_Type1_EnterDBModel.ParseRewards(this, m_List, r => r.Reward, r => r.ExtraReward, (r, a, b) => { r.RewardList = a; r.ExtraRewardList = b; });
        foreach (var row in m_List) row.AutoClearList = this.Parse(row, "AutoClearReward", row.AutoClearReward, TableText.DropsOrEmpty);
    }
}
