using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One node-map dungeon.</summary>
public sealed class Dungeon_Type2_EnterEntity : DataTableEntityBase
{
    /// <summary>Stage number; 0: the entrance does not list the row.</summary>
    [Column] public int Stage;
    [Column] public int Param2;
    [Column] public int Param3;
    [Column] public string Param4 = "";
    [Column] public int Param5;
    [Column] public string Param6 = "";
    [Column] public string Param7 = "";
    [Column] public bool Param8;
    /// <summary>Number of rooms of a run.</summary>
    [Column] public int RoomCount;
    [Column] public string Reward = "";
    [Column] public string ExtraReward = "";
    [Column] public string Param12 = "";

    /// <summary>Floors of a node-map run (column 9).</summary>
    public int FloorCount => RoomCount;

    public List<DropItemStruct> RewardList = new();
    public List<DropItemStruct> ExtraRewardList = new();
}

public sealed class Dungeon_Type2_EnterDBModel : DataTableDBModelBase<Dungeon_Type2_EnterDBModel, Dungeon_Type2_EnterEntity>
{
    public override string DataTableName => "Dungeon_Type2_Enter";

    public override void OnLoadListComplete() =>
        Dungeon_Type1_EnterDBModel.ParseRewards(this, m_List, r => r.Reward, r => r.ExtraReward, (r, a, b) => { r.RewardList = a; r.ExtraRewardList = b; });
}
