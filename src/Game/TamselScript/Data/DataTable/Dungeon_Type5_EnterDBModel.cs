/*
 * Loads the roguelike dungeon levels, keeping both reward columns twice: as the text read from the
 * table and as drop lists built from it. The lists stay empty until the load-complete hook has
 * run, so read them only after loading.
 */
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One roguelike dungeon level.</summary>
public sealed class Dungeon_Type5_EnterEntity : DataTableEntityBase
{
    [Column] public int Level;
    [Column] public int Difficulty;
    [Column] public int NameTextId;
    [Column] public int Param4;
    [Column] public string RewardPairs = "";
    [Column] public string Param6 = "";
    [Column] public int Param7;
    [Column] public string EnterCost = "";
    [Column] public int RoomCount;
    /// <summary>Room text read by the roguelike run together with <see cref="RoomCount"/>.</summary>
    [Column] public string Rooms = "";
    [Column] public string MaterialIds = "";
    [Column] public string Reward = "";
    [Column] public string ExtraReward = "";
    [Column] public string Param14 = "";
    [Column] public int Param15;

    public List<DropItemStruct> RewardList = new();
    public List<DropItemStruct> ExtraRewardList = new();
}

public sealed class Dungeon_Type5_EnterDBModel : DataTableDBModelBase<Dungeon_Type5_EnterDBModel, Dungeon_Type5_EnterEntity>
{
    public override string DataTableName => "Dungeon_Type5_Enter";

    /// <summary>
    /// The first two lambdas pick the texts to parse; the last stores the first resulting list in
    /// RewardList and the second in ExtraRewardList, so both orders must stay matched.
    /// </summary>
    public override void OnLoadListComplete() =>
        Dungeon_Type1_EnterDBModel.ParseRewards(this, m_List, r => r.Reward, r => r.ExtraReward, (r, a, b) => { r.RewardList = a; r.ExtraRewardList = b; });
}
