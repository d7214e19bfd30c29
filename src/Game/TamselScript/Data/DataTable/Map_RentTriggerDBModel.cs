using TamselFramework;

namespace TamselScript.Data;

/// <summary>A lease trigger on the map; the id is the unit's config id.</summary>
public sealed class Map_RentTriggerEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public string Param2 = "";
    [Column] public int TemplateId;
    /// <summary>Form opened when the team comes in range: the lease form.</summary>
    [Column] public int FormId;
    [Column] public int LeaseKind;
    [Column] public float TriggerRadius;
    [Column] public int Param7;
    /// <summary>Not 0: after a lease the trigger is removed and comes back after this many seconds.</summary>
    [Column] public int RebornSeconds;
}

public sealed class Map_RentTriggerDBModel : DataTableDBModelBase<Map_RentTriggerDBModel, Map_RentTriggerEntity>
{
    public override string DataTableName => "Map_RentTrigger";
}
