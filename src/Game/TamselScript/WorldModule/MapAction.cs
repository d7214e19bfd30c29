using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule;

/// <summary>
/// The scripted actions of Map_Action on entities of the current map. A run waits one second (the dialogue that
/// asks for it has started by then), looks the entity up and runs the handler of its unit type and action kind;
/// rows without a handler do nothing.
/// </summary>
public sealed class MapAction
{
    /// <summary>The unit-type number of buildings in the Map_Action rows.</summary>
    public const int BuildingUnitType = 2;
    public const int SetBoardHiddenKind = 1;
    public const float DelaySeconds = 1f;

    private readonly WorldManager _world;
    private readonly Dictionary<int, Action<Map_ActionEntity, IWorldEntity>> _byUnitType = new();
    private readonly Dictionary<int, Action<Map_ActionEntity, IWorldEntity>> _buildingActions = new();

    public MapAction(WorldManager world)
    {
        _world = world;
        _byUnitType[BuildingUnitType] = RunBuildingAction;
        _buildingActions[SetBoardHiddenKind] = SetBoardHidden;
    }

    /// <summary>Schedules the action of the row one second later; a row of another map is refused.</summary>
    public void Run(int actionId)
    {
        if (DataTableManager.Instance?.Map_Action?.Get(actionId) is not { } row) return;
        var current = _world.Areas.CurrentMapId.CurrentValue;
        if (row.MapID != current)
        {
            GameEntry.LogError(LogCategory.World, "MapAction的MapID ({0}) 与当前地图 ({1}) 不一致！", row.MapID, current);
            return;
        }
        WorldDelay.After(DelaySeconds, () => Execute(row));
    }

    public void Execute(Map_ActionEntity row)
    {
        if (!_world.Data.Entities.TryGetEntity(row.EntityUid, out var entity) || entity is null)
        {
            GameEntry.LogError(LogCategory.World, "MapAction找不到实体 uid ({0})", row.EntityUid);
            return;
        }
        if (_byUnitType.TryGetValue(row.UnitType, out var handler)) handler(row, entity);
    }

    private void RunBuildingAction(Map_ActionEntity row, IWorldEntity entity)
    {
        if (_buildingActions.TryGetValue(row.ActionType, out var handler)) handler(row, entity);
    }

    private static void SetBoardHidden(Map_ActionEntity row, IWorldEntity entity)
    {
        if (entity is BuildingOwner building) building.SetBoardHidden(row.BoolParam);
    }
}
