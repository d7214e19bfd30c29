using System.Text.Json.Nodes;
using Engine.Logging;
using Main;
using TamselFramework;
using TamselScript.Data;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.DungeonService;

/// <summary>
/// The boss dungeon: one timed fight in the boss room of a Dungeon_Type3_Enter row. Every hit on the room's
/// monsters is summed per attacker (a summon's for its owner); the room's buff schedule lands on its monsters at
/// set seconds; the end posts the total damage to the weekly boss ranking, adds it to today's boss damage and
/// shows the damage shares. The fight clock runs on the frame's real (scaled) time, so a ranked fight lasts
/// its seconds at any frame rate.
/// </summary>
public sealed class DungeonType3BossFactory : DungeonFactoryBase
{
    public const string ScheduleError = "地牢3boss副本配置错误";
    public const string SyncFailed = "===>> 同步失败了";
    public const int ExitDialogText = 156;
    public const int WildFollowUpFunc = 1044, HomeFollowUpFunc = 1045;
    public const float FirstStartDelay = 2f, LaterStartDelay = 5f;
    public const float FollowUpDelay = 2f;

    private readonly MonsterPlaceInfo _layout = new();
    private readonly List<(int MonsterId, int Level)> _monsterPool = new();
    private readonly Dictionary<int, int> _damageByHero = new();
    private readonly List<(int Second, List<int> Buffs)> _schedule = new();
    private readonly HashSet<int> _countedMonsterIds = new();
    private readonly OnActionHandler _onFightOver, _onMonsterHurt;
    private IDungeonStatesView? _hud;
    private int _floor = 1, _floorCount = 1;
    private int _mapId;
    private int _shownSeconds = -1;
    private float _timeLeft;
    private bool _paused;
    private float _startDelay = FirstStartDelay;
    private int _totalSeconds;
    private int _nextScheduleIndex;
    private float _elapsed;
    private bool _listening;

    public DungeonType3BossFactory()
    {
        _onFightOver = _ => OnFightOver();
        _onMonsterHurt = OnMonsterHurt;
    }

    /// <summary>A boss in the wild (true) or the weekly boss at home; set by the entrance after entering.</summary>
    public bool IsWild { get; set; }

    public Dungeon_Type3_EnterEntity? Row => Config as Dungeon_Type3_EnterEntity;
    public Dungeon_Type3_MonsterRoomInfoEntity? Room { get; private set; }
    public int TotalDamage { get; private set; }
    public IReadOnlyDictionary<int, int> DamageByHero => _damageByHero;
    public IReadOnlyList<(int Second, List<int> Buffs)> Schedule => _schedule;
    public IReadOnlyCollection<int> CountedMonsterIds => _countedMonsterIds;
    public float TimeLeft => _timeLeft;
    public float Elapsed => _elapsed;
    public float StartDelay => _startDelay;
    public bool Paused => _paused;
    public int NextScheduleIndex => _nextScheduleIndex;

    private IBossFightWorld? Fight => Service.Fight;

    public override bool IsPlayable => base.IsPlayable && Room is not null && Fight is not null;

    public override void Init(int level)
    {
        _layout.Clear();
        // Only this room's monsters count: an earlier room's pool must not score here.
        _countedMonsterIds.Clear();
        Room = null;
        // The entrance sets it after entering; a run entered any other way fights the weekly boss.
        IsWild = false;
        var tables = DataTableManager.Instance;
        var enter = Config is null ? null : tables?.Dungeon_Type3_Enter?.Get(Config.Id);
        if (enter is not null) Room = tables?.Dungeon_Type3_MonsterRoomInfo?.Get(enter.MonsterRoomId);
        TotalDamage = 0;
        _mapId = Room?.MapId ?? 0;
        ParseBuffSchedule(Room?.BuffTimes, Room?.BuffGroups);
        BuildFloors();
        if (!_listening)
        {
            _listening = true;
            Service.Events.AddListener(GameEventId.DungeonEnemyKilled, _onFightOver);
            Service.Events.CommonEvent.AddListener(CommonEventDefine.MonsterBossHpChanged, _onMonsterHurt);
        }
    }

    public override void BuildFloors() => _floor = _floorCount = 1;

    /// <summary>Seconds "t1,t2" and buff groups "a,b|c"; unequal counts are a config error and leave the schedule empty.</summary>
    public void ParseBuffSchedule(string? times, string? groups)
    {
        _schedule.Clear();
        if (string.IsNullOrWhiteSpace(times) && string.IsNullOrWhiteSpace(groups)) return;
        var t = (times ?? "").Split(',');
        var g = (groups ?? "").Split('|');
        if (t.Length != g.Length)
        {
            GameEntry.LogError(LogCategory.Actor, ScheduleError);
            return;
        }
        for (var i = 0; i < t.Length; i++)
        {
            var buffs = new List<int>();
            foreach (var id in g[i].Replace("(", "").Replace(")", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                buffs.Add(StringUtil.ToInt(id));
            _schedule.Add((StringUtil.ToInt(t[i].Trim()), buffs));
        }
    }

    public override void Start()
    {
        if (Room is { } room) BuildRoom(1, room);
        _timeLeft = _totalSeconds = Room?.FightSeconds ?? 0;
        _floor = 1;
        _shownSeconds = -1;
        _paused = false;
        _hud = Service.Screens.OpenStates(() => Service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain));
        _hud?.SetExitDialog(SetPaused);
        ShowTimeLeft((int)_timeLeft);
    }

    private void BuildRoom(int floor, Dungeon_Type3_MonsterRoomInfoEntity room)
    {
        _monsterPool.Clear();
        _monsterPool.AddRange(DungeonTexts.ParsePairs(room.MonsterPool));
        string[] areas = [room.Area1Spawns, room.Area2Spawns, room.Area3Spawns];
        for (var i = 1; i <= areas.Length; i++)
            if (!string.IsNullOrWhiteSpace(areas[i - 1])) AddSpawnEntries(i, areas[i - 1], floor);
    }

    private void AddSpawnEntries(int area, string text, int floor)
    {
        var roles = DataTableManager.Instance?.Proto_Role;
        foreach (var (index, count, chance) in DungeonTexts.ParseAreaGroups(text))
        {
            if (chance < 1f && !(Service.Random.Next(0, 101) / 100f < chance)) continue;
            if (index < 1 || index > _monsterPool.Count)
            {
                GameEntry.LogError(LogCategory.Dungeon, "boss room area {0}: monster {1} is not in the pool of {2}", area, index, _monsterPool.Count);
                continue;
            }
            var monsterId = _monsterPool[index - 1].MonsterId;
            _layout.Add(floor, new MonsterSpawnItem { Area = area, ConfigId = monsterId, Level = roles?.Get(monsterId)?.Level ?? 1, Count = count });
            _countedMonsterIds.Add(monsterId);
        }
    }

    public override int NextStep() => _floor < _floorCount ? StepNextFloor : StepFinish;

    public override int AdvanceFloor() => ++_floor;

    public override int CurrentMapId() => _mapId;

    public override int CurrentFloor() => _floor;

    public override MonsterPlaceInfo SpawnLayout() => _layout;

    public override void OnEntityDead(DungeonDeath death) { }

    /// <summary>The fight clock: a start delay after the map is entered, then the countdown and the buff schedule.</summary>
    public override void LateTick() => Tick(Engine.Timing.Time.DeltaTime);

    public void Tick(float deltaTime)
    {
        if (RewardsGranted || Fight is not { MapEntered: true }) return;
        if (_startDelay >= 0f)
        {
            _startDelay -= deltaTime;
            return;
        }
        if (_timeLeft < 0f || _paused) return;
        _timeLeft -= deltaTime;
        _elapsed += deltaTime;
        ShowTimeLeft((int)_timeLeft);
        if (_timeLeft <= 0f)
        {
            Fight.SetPauseAI(true);
            Service.World.SetPauseAI(true);
            OnFightOver();
        }
        if (_nextScheduleIndex < _schedule.Count && _elapsed - _schedule[_nextScheduleIndex].Second > 0.0001f)
        {
            ApplyScheduledBuffs(_nextScheduleIndex);
            _nextScheduleIndex++;
        }
    }

    private void ShowTimeLeft(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _hud?.SetCounter(5, seconds, 0);
        _hud?.SetTimerFill(5, seconds, _totalSeconds);
    }

    private void ApplyScheduledBuffs(int index)
    {
        if (Fight is not { } fight) return;
        foreach (var (uid, roleId) in fight.LiveMonsters().ToList())
        {
            if (!_countedMonsterIds.Contains(roleId)) continue;
            foreach (var buff in _schedule[index].Buffs) fight.AddBuffNoCaster(uid, buff);
        }
    }

    private void OnMonsterHurt(object? payload)
    {
        if (payload is not BossHit hit || hit.Damage < 1 || !_countedMonsterIds.Contains(hit.RoleId)) return;
        var key = Fight?.OwnerOf(hit.AttackerUid) ?? hit.AttackerUid;
        // A long fight must not wrap the score round to a negative number.
        TotalDamage = (int)Math.Min(int.MaxValue, (long)TotalDamage + hit.Damage);
        _damageByHero[key] = (int)Math.Min(int.MaxValue, (long)_damageByHero.GetValueOrDefault(key) + hit.Damage);
        ShowDamage();
    }

    private void ShowDamage()
    {
        if (_hud is null) return;
        _hud.SetCounter(3, 0, 1);
        _hud.SetCounter(4, 0, 1);
        _hud.SetCounter(7, TotalDamage, 0);
    }

    private void OnFightOver() => Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);

    public override void Finish()
    {
        if (!GrantRewardsOnce()) return;
        var body = RankingBody(TotalDamage, RankingTypeId);
        Service.Progress.RaiseProgress(DungeonMgr.FightHurtKey, (int)Math.Min(int.MaxValue, (long)Service.Progress.GetProgress(DungeonMgr.FightHurtKey) + TotalDamage));
        Service.Net?.Request(DungeonService.CmdRankingUpdate, body, null, (_, _, _) => EngineLog.Info(SyncFailed), RetryPolicy.AutoRetry);
        // The damage list outlives the run: leaving it empties the run's own map.
        var wild = IsWild;
        if (Service.Screens.OpenBossExit(new Dictionary<int, int>(_damageByHero), () => OnExitFormClosed(wild)))
            GameEntry.Log(LogCategory.Dungeon, "boss run over: {0} damage by {1} attackers", TotalDamage, _damageByHero.Count);
        base.Finish();
    }

    public static JsonObject RankingBody(int totalDamage, string rankingListId) => new()
    {
        [DungeonService.RankingListTypeKey] = DungeonService.BossRankingListType,
        [DungeonService.RankingListScoreKey] = totalDamage,
        [DungeonService.RankingListIdKey] = rankingListId,
    };

    private void OnExitFormClosed(bool wild) =>
        Service.Screens.OpenFuncLater(wild ? WildFollowUpFunc : HomeFollowUpFunc, FollowUpDelay);

    public override void Complete() => Finish();

    /// <summary>Sets the once flag; true when this call set it. The boss run grants no items itself.</summary>
    public override bool GrantRewardsOnce() => !base.GrantRewardsOnce();

    public void SetPaused(bool open)
    {
        _paused = open;
        Fight?.SetPauseAI(open);
    }

    public override void Release()
    {
        if (_listening)
        {
            _listening = false;
            Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onFightOver);
            Service.Events.CommonEvent.RemoveListener(CommonEventDefine.MonsterBossHpChanged, _onMonsterHurt);
        }
        _layout.Clear();
        _countedMonsterIds.Clear();
        _damageByHero.Clear();
        _monsterPool.Clear();
        _schedule.Clear();
        _nextScheduleIndex = 0;
        _elapsed = 0f;
        if (_hud is not null)
        {
            _hud.SetCounter(7, TotalDamage, -1);
            _hud.Close();
            _hud = null;
        }
        _timeLeft = 0f;
        _startDelay = LaterStartDelay;
        // The time-out and the exit dialog held the creatures; the map the team goes back to plays on.
        SetPaused(false);
        Fight?.ReviveTeam();
    }
}
