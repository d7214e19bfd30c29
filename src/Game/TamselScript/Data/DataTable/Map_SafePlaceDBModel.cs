using TamselFramework;

namespace TamselScript.Data;

/// <summary>A safe place; the id is the unit's config id.</summary>
public sealed class Map_SafePlaceEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int Param2;
    /// <summary>Scene mission to finish before the place opens; 0: open from the start.</summary>
    [Column] public int SceneMissionId;
    [Column] public int Param4;
    /// <summary>Percent of max HP given to each member a second after the team enters.</summary>
    [Column] public int HealPercent;
    [Column] public int BgmId;
}

public sealed class Map_SafePlaceDBModel : DataTableDBModelBase<Map_SafePlaceDBModel, Map_SafePlaceEntity>
{
    public override string DataTableName => "Map_SafePlace";

    /// <summary>The mission that opens a safe place; 0 (open) for an id without a row, which is logged.</summary>
    public int GetSceneMissionId(int safePlaceId) => Get(safePlaceId)?.SceneMissionId ?? 0;
}
