using TamselFramework;

namespace TamselScript.Data;

/// <summary>One resource-dungeon level.</summary>
public sealed class Dungeon_TypeResources_EnterEntity : DataTableEntityBase
{
    /// <summary>The resource dungeon the level belongs to.</summary>
    [Column] public int Group;
    /// <summary>1: the entrance lists the level.</summary>
    [Column] public int ShowInEntrance;
    /// <summary>Level within the group; the entrance steps by one in the same group.</summary>
    [Column] public int Level;
    /// <summary>Dungeon_TypeResources_GenInfo id of the level's layout.</summary>
    [Column] public int GenInfoId;
    [Column] public int NameTextId;
    [Column] public string RewardPairs = "";
    [Column] public int Param7;
    [Column] public string MaterialIds = "";
    [Column] public string EnterCost = "";
    /// <summary>Text read by the resource run.</summary>
    [Column] public string RunText = "";

    // The runs and the entrance read these columns under their own names.
    /// <summary>Seconds the run lasts (column 4).</summary>
    public int TimeLimit => GenInfoId;
    /// <summary>"(mapId,x_y)|…" tiles that open the level at the entrance (column 6).</summary>
    public string TileConditionsText => RewardPairs;
    public string EnterCostText => EnterCost;
    public string MaterialIdsText => MaterialIds;
    /// <summary>"(id,id,…)" the items whose collected amounts the run shows (column 10).</summary>
    public string ResourceItemIdsText => RunText;
}

public sealed class Dungeon_TypeResources_EnterDBModel : DataTableDBModelBase<Dungeon_TypeResources_EnterDBModel, Dungeon_TypeResources_EnterEntity>
{
    public override string DataTableName => "Dungeon_TypeResources_Enter";
}
