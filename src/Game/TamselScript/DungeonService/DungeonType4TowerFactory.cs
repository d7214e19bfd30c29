/*
 * Runs one tower floor from its table rows to the ranking post. Init empties the shared layout and
 * calls BuildFloors, which picks the room and has BuildRoom fill the monster pool, the spawn items
 * and the two counters. DungeonWaves spawns from that layout and reports deaths back, which lower
 * the counters on the panel Start opened. Its cleared event becomes a finished turn here, NextStep
 * answers with the end of the run, and Finish grants the rewards and posts the floor. Release
 * drops the listener, the lists and the panel.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.DungeonService;

/// <summary>
/// One floor of the weekly tower. The run's user data is (week, floor); the floor's room gives the map, the
/// monster pool and the spawn groups, every monster gets the floor's level, and a cleared floor rolls its
/// rewards and posts the floor to the weekly tower ranking.
/// </summary>
public sealed class DungeonType4TowerFactory : DungeonFactoryBase
{
    /// <summary>Role config ids of this or more are bosses.</summary>
    public const int BossConfigFrom = 50000;
    public const string SyncFailed = "===>> 同步失败了";

    private readonly MonsterPlaceInfo _layout = new();
    private readonly List<(int MonsterId, int Level)> _monsterPool = new();
    /// <summary>
    /// Uids already taken off the counters, so a monster reported dead twice lowers them once.
    /// </summary>
    private readonly HashSet<int> _countedDeaths = new();
    /// <summary>
    /// Held in a field so that Init and Release hand the event system the same delegate.
    /// </summary>
    private readonly OnActionHandler _onFloorCleared;
    private int _floor = 1;
    private int _floorCount = 1;
    private int _mapId;
    private float _spawnRadiusMin, _spawnRadiusMax;
    private IDungeonStatesView? _hud;

    public DungeonType4TowerFactory() => _onFloorCleared = OnFloorCleared;

    public Dungeon_Type4_EnterEntity? Row => Config as Dungeon_Type4_EnterEntity;
    public Dungeon_Type4_MonsterRoomInfoEntity? Room { get; private set; }
    public int NormalLeft { get; private set; }
    public int BossLeft { get; private set; }
    public (float Min, float Max) SpawnRadius => (_spawnRadiusMin, _spawnRadiusMax);
    public IReadOnlyList<(int MonsterId, int Level)> MonsterPool => _monsterPool;

    /// <summary>The monsters' level on a floor: ceil(1.2097 f + 0.008536 f² + 15.8262), in single precision.</summary>
    public static int FloorLevel(int floor)
    {
        // Floor 1 gives 1.2097 + 0.008536 + 15.8262 = 17.04, so level 18; floor 10 gives 28.78, so
        // level 29.
        var f = (float)floor;
        return (int)MathF.Ceiling(1.2097f * f + 0.008536f * f * f + 15.8262f);
    }

    /// <summary>The floor level of a run's user data; 1 without the (week, floor) vector.</summary>
    public static int LevelOf(object? userData) => userData is Vector2 weekFloor ? FloorLevel((int)weekFloor.Y) : 1;

    public override void Init(int level)
    {
        // BuildRoom only appends to the layout and BuildFloors does not clear it, so it has to be
        // emptied before them.
        _layout.Clear();
        _countedDeaths.Clear();
        BuildFloors();
        // Re-entering without a leave in between must not hear the event twice.
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onFloorCleared);
        Service.Events.AddListener(GameEventId.DungeonEnemyKilled, _onFloorCleared);
    }

    public override void BuildFloors()
    {
        _floor = _floorCount = 1;
        _mapId = 0;
        Room = null;
        NormalLeft = BossLeft = 0;
        _monsterPool.Clear();
        // The room, map, pool and counters are already reset here, so a config of another type
        // leaves map 0 and nothing to spawn.
        if (Row is not { } row) return;
        var rooms = DataTableManager.Instance?.Dungeon_Type4_MonsterRoomInfo?.GetList();
        if (rooms is null || rooms.Count == 0)
        {
            GameEntry.LogError(LogCategory.Dungeon, "tower floor {0} has no room", row.Id);
            return;
        }
        // A row without a room of its own falls back to the table's first room.
        Room = rooms.FirstOrDefault(r => r.DungeonId == row.Id) ?? rooms[0];
        _mapId = Room.MapId;
        BuildRoom(1, Room);
    }

    private void BuildRoom(int floor, Dungeon_Type4_MonsterRoomInfoEntity room)
    {
        NormalLeft = BossLeft = 0;
        _monsterPool.Clear();
        var level = LevelOf(UserData);
        // Only a group's first value, the monster id, is read; a group where it is empty adds
        // nothing and takes up no index.
        foreach (var group in Groups(room.MonsterPool))
            if (group.Length > 0 && group[0].Length > 0) _monsterPool.Add((StringUtil.ToInt(group[0]), level));
        var radius = Groups(room.SpawnRadius).FirstOrDefault();
        if (radius is { Length: >= 2 })
        {
            _spawnRadiusMin = ParseFloat(radius[0]);
            _spawnRadiusMax = ParseFloat(radius[1]);
        }
        var roles = DataTableManager.Instance?.Proto_Role;
        foreach (var group in Groups(room.Area1Spawns))
        {
            if (group.Length < 4) continue;
            // With two monsters in the pool, "2,5,3,10" means the second one, 5 per wave, 3 waves,
            // interval 10; a normal monster then adds 15 to NormalLeft.
            var (index, count, waves, interval) = (StringUtil.ToInt(group[0]), StringUtil.ToInt(group[1]), StringUtil.ToInt(group[2]), StringUtil.ToInt(group[3]));
            // The table's index starts at 1 and counts the entries kept in the pool; a bad one
            // drops only its own group.
            if (index < 1 || index > _monsterPool.Count)
            {
                GameEntry.LogError(LogCategory.Dungeon, "tower room {0}: monster {1} is not in the pool of {2}", room.Id, index, _monsterPool.Count);
                continue;
            }
            var (monsterId, monsterLevel) = _monsterPool[index - 1];
            // DungeonWaves reads the tower's spawn radii off the last item alone, so each item
            // carries the same pair.
            _layout.Add(floor, new MonsterSpawnItem
            {
                Area = 1, ConfigId = monsterId, Level = monsterLevel, Count = count, WaveCount = waves, WaveInterval = interval,
                MinRadius = _spawnRadiusMin, MaxRadius = _spawnRadiusMax,
            });
            // The boss test takes the role row's ConfigId, not the monster id; a missing role
            // counts as 0 and so as a normal monster. Bosses add Count alone, the others Count
            // times waves, with 0 waves taken as 1.
            if ((roles?.Get(monsterId)?.ConfigId ?? 0) >= BossConfigFrom) BossLeft += count;
            else NormalLeft += count * Math.Max(1, waves);
        }
    }

    /// <summary>
    /// "(3,10)|(4,5)" yields [3, 10] and then [4, 5]; null or blank text yields nothing, so callers
    /// can loop without a check.
    /// </summary>
    private static IEnumerable<string[]> Groups(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) yield break;
        foreach (var part in text.Split('|'))
        {
            var stripped = part.Replace("(", "").Replace(")", "").Trim();
            if (stripped.Length == 0) continue;
            yield return stripped.Split(',', StringSplitOptions.TrimEntries);
        }
    }

    /// <summary>
    /// Unreadable text gives 0, and the invariant culture keeps "1.5" the same number on every
    /// system locale.
    /// </summary>
    private static float ParseFloat(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public override void Start()
    {
        _floor = 1;
        // The panel's exit only dispatches the close event; DungeonWaves hears it and leaves the
        // run.
        _hud = Service.Screens.OpenStates(() => Service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain));
        RefreshCounters();
    }

    /// <summary>
    /// _floorCount is only ever set to 1, so a run ends after its single floor.
    /// </summary>
    public override int NextStep() => _floor < _floorCount ? StepNextFloor : StepFinish;

    public override int AdvanceFloor() => StepFinish;

    public override int CurrentMapId() => _mapId;

    public override int CurrentFloor() => _floor;

    public override MonsterPlaceInfo SpawnLayout() => _layout;

    public override void OnEntityDead(DungeonDeath death)
    {
        // The kind is tested first, so only monsters' uids enter the set.
        if (death.Kind != CreateType.Monster || !_countedDeaths.Add(death.Uid)) return;
        if (death.IsBoss) BossLeft = Math.Max(0, BossLeft - 1);
        else NormalLeft = Math.Max(0, NormalLeft - 1);
        RefreshCounters();
    }

    public override void LateTick() { }

    public override void Finish()
    {
        // The rewards are rolled before the exit screen opens, and the base class finishes last.
        GrantRewardsOnce();
        if (Config is not null) Service.Screens.OpenExit(Config);
        base.Finish();
    }

    public override void Complete() => Finish();

    public override bool GrantRewardsOnce()
    {
        // A true from the base method ends the call here, with no drops rolled and no floor
        // posted.
        if (base.GrantRewardsOnce()) return false;
        if (Row is { Reward.Length: > 0 } row)
        {
            var drops = new List<DropItemStruct>();
            DropHelper.ParseDropString(row.Reward, drops);
            if (drops.Count > 0) Service.Items.RollAndGrantDrops(drops);
        }
        PostFloor();
        return true;
    }

    /// <summary>The floor to the weekly tower ranking; without the (week, floor) vector there is no score to send.</summary>
    private void PostFloor()
    {
        if (UserData is not Vector2 weekFloor)
        {
            GameEntry.LogError(LogCategory.Dungeon, "tower run without its (week, floor): the ranking is not updated");
            return;
        }
        if (Service.Net is not { } net) return;
        // Built now and not inside the callback, so the post carries this run's floor even if
        // UserData has changed by the time the save is done.
        var body = RankingBody(weekFloor, RankingTypeId);
        // The server takes a floor only up to the newest one saved: the update waits for the floor's save.
        Service.Progress.AfterSaved(DungeonMgr.Type4NewestKey,
            () => net.Request(DungeonService.CmdRankingUpdate, body, null, (_, _, _) => EngineLog.Info(SyncFailed), RetryPolicy.AutoRetry));
    }

    public static JsonObject RankingBody(Vector2 weekFloor, string rankingListId) => new()
    {
        [DungeonService.RankingListTypeKey] = DungeonService.TowerRankingListType,
        [DungeonService.RankingListScoreKey] = (long)weekFloor.Y,
        [DungeonService.RankingListIdKey] = rankingListId,
    };

    public override void Release()
    {
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onFloorCleared);
        _layout.Clear();
        _monsterPool.Clear();
        _countedDeaths.Clear();
        // The panel keeps its floor counter through a close, and the next run on it may be no tower.
        _hud?.SetCounter(2, 0, -1);
        _hud?.Close();
        // With the view gone RefreshCounters returns at once, so a late death cannot write to the
        // closed panel.
        _hud = null;
    }

    /// <summary>
    /// DungeonWaves sends the cleared event a second after the last monster is gone and acts on the
    /// turn finish sent here, asking NextStep what follows.
    /// </summary>
    private void OnFloorCleared(object? userData) => Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);

    private void RefreshCounters()
    {
        // The panel may have failed to open; the counters are still kept without it.
        if (_hud is null) return;
        _hud.SetCounter(5, 0, -1);
        _hud.SetCounter(3, NormalLeft, 0);
        _hud.SetCounter(4, BossLeft, 0);
        // The floor the team climbs, its tip on a tap.
        _hud.SetCounter(2, UserData is Vector2 weekFloor ? (int)weekFloor.Y : 1, 0);
    }
}
