using TamselFramework;

namespace TamselScript.Data;

/// <summary>A score reward of a dungeon; the boss dungeon entrance shows the rows of type 3.</summary>
public sealed class Dungeon_EventRewardsEntity : DataTableEntityBase
{
    [Column] public int DungeonType;
    /// <summary>Score (boss damage) at which the reward is reached.</summary>
    [Column] public int NeedScore;
    /// <summary>Drop text, parsed by the entrance when it shows the row.</summary>
    [Column] public string Reward = "";
}

public sealed class Dungeon_EventRewardsDBModel : DataTableDBModelBase<Dungeon_EventRewardsDBModel, Dungeon_EventRewardsEntity>
{
    public override string DataTableName => "Dungeon_EventRewards";
}
