using System.Numerics;
using Engine.Logging;
using R3;
using TamselScript.WorldModule;

namespace TamselScript.DungeonService;

/// <summary>
/// The dungeon teleports over the world manager's map switch: the map and point the team stood on are kept
/// at entry, the teleport counts as landed once the target map has been entered.
/// </summary>
public sealed class WorldDungeonTeleport : IDungeonWorld, IDisposable
{
    public const string PauseReason = "dungeon";

    private readonly WorldManager _world;
    private readonly IDisposable _entered;
    private bool _flying;
    private int _arrivalMap;

    public WorldDungeonTeleport(WorldManager world)
    {
        _world = world;
        _entered = world.MapEntered.Where(static e => e).Subscribe(_ => Landed());
    }

    public int CurrentMapId => _world.Data.CurrentMapId;
    public Observable<bool> TeleportDone => _world.TeleportFinished;

    /// <summary>Where the team goes back to when the dungeon is left; none outside a dungeon.</summary>
    public (int MapId, Vector2 Point)? ReturnPoint { get; private set; }

    /// <summary>The point the team should stand on after the last landing (the return point after a leave).</summary>
    public Vector2? ArrivalPoint { get; private set; }

    /// <summary>The return point once the team lands on its map; another map, or a second ask, gets none.</summary>
    public Vector2? TakeArrivalPoint(int mapId)
    {
        if (ArrivalPoint is not { } point || mapId != _arrivalMap) return null;
        ArrivalPoint = null;
        return point;
    }

    public void TeleportToDungeon(int mapId) => new Command.CmdTeleportToDungeon(mapId, Vector2.Zero).Execute(this);

    /// <summary>The map and point the team stands on become the way back, unless one is kept already.</summary>
    public void KeepReturnPoint() => ReturnPoint ??= (_world.Data.CurrentMapId, _world.LeaderPosition);

    /// <summary>The map switch into a run; where on the map the team lands is the run's floor's business.</summary>
    public void FlyToDungeon(int mapId)
    {
        ArrivalPoint = null;
        Fly(mapId);
    }

    public void SetReturn(int mapId, Vector2 point) => ReturnPoint = (mapId, point);

    /// <summary>The map's default teleport point (its first reborn point); null on a map without one.</summary>
    public Vector2? DefaultPoint(int mapId) =>
        TamselFramework.DataTableManager.Instance?.Map_PointSpecific?.RebornPoints is { } points && points.TryGetValue(mapId, out var p) ? p : null;

    public void TeleportInMap(int mapId)
    {
        // Healing and reviving the team waits for the team on the map; the map's entry point is where it stands.
        EngineLog.Info($"Dungeon: the run lies on map {mapId}, the team stays on it.");
        _world.SetTeleportFinished(false);
        _world.SetTeleportFinished(true);
        // No map is loaded, so the map's dungeon control hears of the new run from here.
        _world.RestartDungeon();
    }

    public void SetReturnPoint(int mapId, Vector2 point) => new Command.CmdTeleportToDungeon(mapId, point).SetTarget(this);

    public void ReturnFromDungeon()
    {
        if (ReturnPoint is not { } back) return;
        ReturnPoint = null;
        ArrivalPoint = back.Point;
        _arrivalMap = back.MapId;
        // The run is over: a start from now on, even one before the map switch is through, belongs on the map the
        // team goes back to, not in a new run on this one.
        if (TamselFramework.GameEntry.NetData is not null) Data.WorldStores.Instance.MapDataMgr.SetCurrentMap(back.MapId, save: true);
        Fly(back.MapId);
    }

    public void SetPauseAI(bool pause) => _world.SetPauseAI(pause, PauseReason);

    private void Fly(int mapId)
    {
        if (mapId == _world.Data.CurrentMapId)
        {
            _world.SetTeleportFinished(false);
            _world.SetTeleportFinished(true);
            return;
        }
        _flying = true;
        _world.SetTeleportFinished(false);
        _world.SwitchMap(mapId);
    }

    private void Landed()
    {
        if (!_flying) return;
        _flying = false;
        _world.SetTeleportFinished(true);
    }

    public void Dispose() => _entered.Dispose();

    public IDisposable After(float seconds, Action action)
    {
        var cancel = new CancelOnDispose();
        var timer = TamselFramework.GameEntry.Time?.CreateDelayAction(seconds, () => { if (!cancel.Disposed) action(); });
        if (timer is null) EngineLog.Error("dungeon: no clock for a delayed step; it is dropped");
        cancel.Timer = timer;
        return cancel;
    }

    private sealed class CancelOnDispose : IDisposable
    {
        public bool Disposed;
        public TamselFramework.TimeAction? Timer;

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            Timer?.Stop();
        }
    }
}
