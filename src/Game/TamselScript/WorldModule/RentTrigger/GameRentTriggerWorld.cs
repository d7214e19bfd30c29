using System.Numerics;
using Engine.Objects;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.TaskKillEnemy;

namespace TamselScript.WorldModule.RentTrigger;

/// <summary>The running game's side of the rent triggers: the world, the tables, the lease service and the forms.</summary>
public sealed class GameRentTriggerWorld : IRentTriggerWorld
{
    private static WorldManager? W => WorldManager.Current;

    public int CurrentMapId => W?.Data.CurrentMapId ?? 0;
    public Transform? EntityRoot => W?.Data.RootEntities;
    public Vector2 FollowTarget => W?.LeaderPosition ?? new Vector2(float.MaxValue);
    public float EnemyDetectRadius => ParameterConstDefine.Instance?.BoxArroundEnemyDetectRadius ?? 2f;
    // The lease service is made at start-up; a trigger made before it hears nothing.
    public Observable<int> RentedTrigger => LeaseMgr.Current?.RentedTrigger ?? Observable.Empty<int>();

    public IReadOnlyList<ResMapUnit> MapUnits(int mapId) => W?.ConfigData.GetMapUnits(MapUnitType.RentTrigger, mapId) ?? [];

    public Map_RentTriggerEntity? Row(int configId) => DataTableManager.Instance?.Map_RentTrigger?.Get(configId);

    public bool HasEnemyNear(Vector2 point, float radius) => GameInteractLogic.HasEnemyNear(new Vector3(point, 0), radius);

    public void ShowTip(int textId) => UI.UIExtension.ShowWorldTip(textId);

    public object? OpenForm(int formId) => GameEntry.UI?.OpenFormWithParam(formId, 0);

    public bool FormOpen => GameEntry.MapCovered();

    public bool Steering => StandStill.PlayerSteering();
    public bool LeaderOnPlate => TreasureBox.GameTreasureBoxWorld.AnyPlateStoodOn();

    public bool IsRented(int rentId)
    {
        if (LeaseMgr.Current is not { } leases || GameEntry.DataTable?.Rent_Config?.Get(rentId) is not { } row) return false;
        var (kind, itemId) = RentLease.Rents(row);
        if (kind == LeaseKind.None) return false;
        // By index: the list's enumerator through its read-only face is an object.
        var running = leases.Leases;
        for (var i = 0; i < running.Count; i++)
            if (running[i].Kind == kind && running[i].ItemId == itemId) return true;
        return false;
    }
}
