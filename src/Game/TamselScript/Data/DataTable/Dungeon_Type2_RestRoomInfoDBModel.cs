using TamselFramework;

namespace TamselScript.Data;

/// <summary>One rest room of a node-map dungeon.</summary>
public sealed class Dungeon_Type2_RestRoomInfoEntity : DataTableEntityBase
{
    [Column] public int DungeonId;
    [Column] public int RoomValue;
    /// <summary>Comma list of floats read by the run.</summary>
    [Column] public string Ratios = "";
    [Column] public string Reward = "";
    [Column] public string Param5 = "";
    /// <summary>Lowest player level for which the row applies.</summary>
    [Column] public int MinLevel;

    /// <summary>Weights of the reward groups, "w1,w2,…" (column 3).</summary>
    public string GroupWeights => Ratios;
    /// <summary>Drop text of the reward groups (column 4).</summary>
    public string RewardDropText => Reward;
}

public sealed class Dungeon_Type2_RestRoomInfoDBModel : DataTableDBModelBase<Dungeon_Type2_RestRoomInfoDBModel, Dungeon_Type2_RestRoomInfoEntity>
{
    public override string DataTableName => "Dungeon_Type2_RestRoomInfo";
}
