using TamselFramework;

namespace TamselScript.Data;

/// <summary>A scripted action on a map entity; the id is the action id map scripts run.</summary>
public sealed class Map_ActionEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Map on which the action may run.</summary>
    [Column] public int MapID;
    /// <summary>Uid of the world entity the action applies to.</summary>
    [Column] public int EntityUid;
    /// <summary><see cref="MapUnitType"/> of the entity; selects the handler (only Building has one).</summary>
    [Column] public int UnitType;
    /// <summary>Building action 1: hide (true) or show (false) the interaction board.</summary>
    [Column] public int ActionType;
    [Column] public bool BoolParam;
}

public sealed class Map_ActionDBModel : DataTableDBModelBase<Map_ActionDBModel, Map_ActionEntity>
{
    public override string DataTableName => "Map_Action";
}
