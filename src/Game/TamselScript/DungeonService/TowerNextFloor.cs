using System.Numerics;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.DungeonService;

/// <summary>
/// The result screen's way up the tower: on the button or when its countdown runs out, this week's ranking list is
/// asked for once, and its reply leaves the finished floor's run and enters the next floor (or, without a list, goes
/// back to the map). A next floor of another week does nothing.
/// </summary>
public sealed class TowerNextFloor
{
    public const float CountdownSeconds = 5f;

    private readonly DungeonService _service;
    private readonly Dungeon_Type4_EnterEntity _finished;
    private readonly Action _close;
    private readonly DungeonService.delQueryIdResponse _onListId;
    private float _accumulated;

    public TowerNextFloor(DungeonService service, Dungeon_Type4_EnterEntity finished, Action close)
    {
        _service = service;
        _finished = finished;
        _close = close;
        _onListId = OnListId;
        Countdown = finished.Week != 0 ? CountdownSeconds : 0f;
    }

    /// <summary>Seconds left before the next floor is taken by itself; 0 when there is no countdown.</summary>
    public float Countdown { get; private set; }

    /// <summary>Set from the query until its reply: a second tap or the countdown does not ask again.</summary>
    public bool Busy { get; private set; }

    public bool HasNextFloor => _finished.Week != 0;

    /// <summary>Starts the climb when the next floor is of the same week; the screen stays open until the reply.</summary>
    public bool TryContinue()
    {
        if (Busy) return false;
        _service.GetTowerFloorConfig(out _, out _, out var row);
        if (row is null || row.Week != _finished.Week) return false;
        Busy = true;
        _service.SubscribeQueryIdResponse(_onListId);
        _service.QueryRankingListId(DungeonService.TowerRankingListType);
        return false;
    }

    /// <summary>The countdown by one frame; answers the whole seconds left when they changed, else -1.</summary>
    public int Step(float deltaTime)
    {
        if (Countdown <= 0f) return -1;
        _accumulated += deltaTime;
        if (_accumulated <= 1f) return -1;
        Countdown -= _accumulated;
        _accumulated = 0f;
        if (Countdown <= 0f) TryContinue();
        return Math.Max(0, (int)Countdown);
    }

    private void OnListId(string id)
    {
        _service.UnsubscribeQueryIdResponse(_onListId);
        if (!Busy) return;
        Busy = false;
        // The floor's run is left only now: until the next floor stands, its counters keep the hub's buttons hidden
        // behind this screen, and a press on its way back still finds a run to leave.
        if (_service.CurrentRun is not null)
        {
            _service.LeaveCurrentRun();
            _service.World.SetPauseAI(false);
        }
        if (string.IsNullOrEmpty(id)) _service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        else
        {
            _service.GetTowerFloorConfig(out var week, out var floor, out var row);
            if (row is not null) _service.EnterDungeon(DungeonType.Type4_Tower, row, id, new Vector2(week, floor));
        }
        _close();
    }

    /// <summary>The screen closed some other way: a late reply must not climb.</summary>
    public void Cancel()
    {
        _service.UnsubscribeQueryIdResponse(_onListId);
        Busy = false;
        Countdown = 0f;
    }
}
