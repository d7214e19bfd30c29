using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.DungeonService;

/// <summary>
/// The single entry point of every dungeon run: one run controller per type for the app's life, entering a
/// run (controller set up, team moved, run started), finishing it once (progress, rewards, collected drops),
/// leaving it, the ranking queries of the dungeon screens and the auto-clear preference. Main thread.
/// </summary>
public sealed class DungeonService : IDisposable
{
    public const string BossRankingListType = "world_boss_damage_ranking_list";
    public const string TowerRankingListType = "dun_tower_ranking_list";
    public const string CmdRankingQuery = "ranking/query";
    public const string CmdRankingGetSelf = "ranking/getself";
    public const string CmdRankingUpdate = "ranking/update";
    public const string RankingListTypeKey = "ranking_list_type";
    public const string RankingListIdKey = "ranking_list_id";
    public const string RankingListScoreKey = "ranking_list_score";
    public const string WeeklyIndexKey = "dun_weekly_index";
    public const string PlayerRankingKey = "player_ranking";
    public const string AutoClearKey = "auto_clear_dungeon";
    public const int TowerWeekCount = 3;
    public const int TowerFloorsPerWeek = 100;
    public const int RoguelikeConfigId = 600000;
    public const string InitError = "dungeon service init error: ";

    private readonly DungeonFactoryBase?[] _runs = new DungeonFactoryBase?[6];
    private readonly Func<DungeonType, DungeonFactoryBase?> _create;
    private IDisposable? _teleportSubscription;
    private bool _finished;

    public delegate void delQueryIdResponse(string result);
    public delegate void delGetRankingResponse(int result);

    public event delQueryIdResponse? QueryIdResponse;
    public event delGetRankingResponse? GetRankingResponse;

    /// <param name="create">Builds the controller of a type; the types built so far by default.</param>
    public DungeonService(IDungeonWorld world, IDungeonItems items, IDungeonScreens screens, EventManager events,
        DungeonMgr progress, NetDataManager? net, Random random, Func<DungeonType, DungeonFactoryBase?>? create = null,
        IBossFightWorld? fight = null, IRunEnchants? enchants = null, IRoguelikeTeam? roguelikeTeam = null)
    {
        Fight = fight;
        Enchants = enchants;
        RoguelikeTeam = roguelikeTeam;
        World = world;
        Items = items;
        Screens = screens;
        Events = events;
        Progress = progress;
        Net = net;
        Random = random;
        _create = create ?? CreateBuilt;
    }

    public IDungeonWorld World { get; }
    public IDungeonItems Items { get; }
    public IDungeonScreens Screens { get; }
    public EventManager Events { get; }
    public DungeonMgr Progress { get; }
    public NetDataManager? Net { get; }
    public Random Random { get; }

    /// <summary>The battle side of the boss fight; without it the boss dungeon cannot be entered.</summary>
    public IBossFightWorld? Fight { get; }

    /// <summary>The node-map rooms' rewards: temporary enchantments, items, treasure boxes.</summary>
    public IRunEnchants? Enchants { get; }

    public DungeonFactoryBase? CurrentRun { get; private set; }
    public bool InRun { get; private set; }

    /// <summary>The team the roguelike run draws its buffs from; without one the roguelike run is refused.</summary>
    public IRoguelikeTeam? RoguelikeTeam { get; }

    /// <summary>The controllers built so far; the other types are refused at entry.</summary>
    private DungeonFactoryBase? CreateBuilt(DungeonType type) => type switch
    {
        DungeonType.Type4_Tower => new DungeonType4TowerFactory(),
        DungeonType.Normal => new DungeonNormalFactory(),
        DungeonType.Type_Res => new DungeonResourcesFactory(),
        DungeonType.Type5_Roguelike => RoguelikeTeam is { } team ? new DunPlayMain2Factory(team, Random) : null,
        DungeonType.Type_Boss => new DungeonType3BossFactory(),
        DungeonType.Type2_Fumo => new DungeonType2Factory(),
        _ => null,
    };

    public void Init() => _teleportSubscription ??= World.TeleportDone.Subscribe(OnTeleportStateChanged);

    public void Dispose()
    {
        _teleportSubscription?.Dispose();
        (World as IDisposable)?.Dispose();
    }

    public DungeonFactoryBase? GetOrCreateRun(DungeonType type)
    {
        if ((uint)type >= (uint)_runs.Length) return null;
        var run = _runs[(int)type] ??= _create(type);
        if (run is null) return null;
        run.Service = this;
        run.DungeonType = type;
        return run;
    }

    /// <summary>
    /// Enters a run; answers whether it was entered. A type without a controller, or a level without a layout
    /// or map, is refused and leaves the current state as it was.
    /// </summary>
    public bool EnterDungeon(DungeonType type, DataTableEntityBase dungeonConfig, string dungeonRankingTypeId, object? userData)
    {
        var run = GetOrCreateRun(type);
        if (run is null)
        {
            GameEntry.LogError(LogCategory.Dungeon, InitError + "no run of type {0}", type);
            return false;
        }
        run.UserData = userData;
        run.SetConfig(dungeonConfig);
        run.RankingTypeId = dungeonRankingTypeId;
        if (!MakeCurrent(run)) return false;
        var mapId = run.CurrentMapId();
        TeleportToRun(mapId != World.CurrentMapId, mapId);
        run.Start();
        return true;
    }

    /// <summary>A set-up run becomes the current one; one without a floor to play is released instead.</summary>
    private bool MakeCurrent(DungeonFactoryBase run)
    {
        if (!run.IsPlayable)
        {
            GameEntry.LogError(LogCategory.Dungeon, InitError + "dungeon {0} has no floor to play", run.Config?.Id ?? 0);
            run.Release();
            return false;
        }
        CurrentRun = run;
        InRun = true;
        _finished = false;
        return true;
    }

    /// <summary>Enters a run and spends its enter cost only once it was entered; refuses when the cost is not held.</summary>
    public bool EnterDungeonPaying(DungeonType type, DataTableEntityBase config, (int ItemId, int Count) cost, string rankingTypeId = "")
    {
        if (cost.Count > 0 && Items.GetItemCount(cost.ItemId) < cost.Count) return false;
        if (!EnterDungeon(type, config, rankingTypeId, null)) return false;
        if (cost.Count > 0) Items.Cost(cost.ItemId, cost.Count);
        return true;
    }

    public bool EnterDungeonById(DungeonType type, int dungeonId, string dungeonRankingTypeId)
    {
        DataTableEntityBase? row = type switch
        {
            DungeonType.Normal => DataTableManager.Instance?.Dungeon_Type1_Enter?.Get(dungeonId),
            DungeonType.Type5_Roguelike => DataTableManager.Instance?.Dungeon_Type5_Enter?.Get(dungeonId),
            DungeonType.Type_Res => DataTableManager.Instance?.Dungeon_TypeResources_Enter?.Get(dungeonId),
            DungeonType.Type_Boss => DataTableManager.Instance?.Dungeon_Type3_Enter?.Get(dungeonId),
            DungeonType.Type2_Fumo => DataTableManager.Instance?.Dungeon_Type2_Enter?.Get(dungeonId),
            _ => null,
        };
        return row is not null && EnterDungeon(type, row, dungeonRankingTypeId, null);
    }

    public void TeleportToRun(bool otherMap, int mapId)
    {
        if (otherMap) World.TeleportToDungeon(mapId);
        else World.TeleportInMap(mapId);
    }

    public static bool IsRoguelikeConfig(int configId) => configId == RoguelikeConfigId;

    /// <summary>Enters the first roguelike run from the hub: the team flies to its first room.</summary>
    public bool EnterRoguelikeRun()
    {
        if (CurrentRun is not null) return false;
        RoguelikeTeam?.PrepareTeam();
        return EnterDungeonById(DungeonType.Type5_Roguelike, RoguelikeConfigId, "");
    }

    /// <summary>The one-way teleport row naming where the team goes once a roguelike run started on its map is left.</summary>
    public const int RoguelikeReturnTeleportId = 1001;
    public const int RoguelikeIntroDialogId = 501;
    /// <summary>The move hint: its closing starts the waves.</summary>
    public const int RoguelikeMoveHintFunc = 1007;
    /// <summary>The auto-attack hint, shown a while after the waves started and closed a while later.</summary>
    public const int RoguelikeAttackHintFunc = 1009;
    public const float AttackHintDelay = 2f;
    public const float AttackHintCloseDelay = 6f;

    /// <summary>The map side of the roguelike entry (team bodies, scene dialog, function rows); without one the entry only starts the waves.</summary>
    public IRoguelikeSceneEntry? SceneEntry { get; set; }

    /// <summary>
    /// Starts the roguelike run inside a dungeon scene that is already loaded (the game started on a dungeon map):
    /// no teleport; the way out is the one-way row's target, since no entry kept one. The current run, or none.
    /// </summary>
    public DungeonFactoryBase? StartRoguelikeRun()
    {
        RoguelikeTeam?.PrepareTeam();
        var config = DataTableManager.Instance?.Dungeon_Type5_Enter?.Get(RoguelikeConfigId);
        var run = config is null ? null : GetOrCreateRun(DungeonType.Type5_Roguelike);
        if (run is null || config is null)
        {
            GameEntry.LogError(LogCategory.Dungeon, InitError + "no roguelike run {0}", RoguelikeConfigId);
            return null;
        }
        run.SetConfig(config);
        if (!MakeCurrent(run)) return null;
        if (DataTableManager.Instance?.Map_TeleportOneWay?.Get(RoguelikeReturnTeleportId) is { } back)
            World.SetReturnPoint(back.TargetMapId, back.TargetPosValue);
        run.Start();
        DropHelper.Mode = DropMode.Dungeon;
        return CurrentRun;
    }

    /// <summary>
    /// The roguelike run's entry on its map, one step after the other: the team's bodies hidden, the intro dialog
    /// played (the bodies shown again after it), then the move hint; its closing starts the waves, and the
    /// auto-attack hint follows a while later. Without the move hint's form the waves start at once.
    /// </summary>
    public TaskGroup BuildSceneEntrySteps(Action<bool> startWaves)
    {
        var entry = SceneEntry;
        var group = (GameEntry.Task ?? new TaskManager()).CreateTaskGroup();
        group.AddTask(step =>
        {
            entry?.HideTeamBodies();
            step.Complete();
        }, true);
        group.AddTask(step =>
        {
            if (entry is null) { step.Complete(); return; }
            entry.StartSceneDialog(RoguelikeIntroDialogId);
            // A missing or failed dialog never plays: nothing to wait for.
            if (entry.PlayingMovieId.CurrentValue != RoguelikeIntroDialogId)
            {
                entry.ShowTeamBodies();
                step.Complete();
                return;
            }
            IDisposable? watch = null;
            var done = false;
            watch = entry.PlayingMovieId.Where(static id => id <= 0).Take(1).Subscribe(_ =>
            {
                done = true;
                watch?.Dispose();
                entry.ShowTeamBodies();
                step.Complete();
            });
            if (done) watch.Dispose();
        }, true);
        group.AddTask(step =>
        {
            // Without the hint's form nobody would ever close it: the waves start now.
            if (entry?.ExecuteFunc(RoguelikeMoveHintFunc) is not { } hint || !hint.Active.CurrentValue)
            {
                startWaves(true);
                (CurrentRun as DunPlayMain2Factory)?.OnEntryDone();
                step.Complete();
                return;
            }
            IDisposable? watch = null;
            var closed = false;
            watch = hint.Active.Where(static active => !active).Take(1).Subscribe(_ =>
            {
                closed = true;
                watch?.Dispose();
                _entryHint = null;
                startWaves(true);
                (CurrentRun as DunPlayMain2Factory)?.OnEntryDone();
                var run = CurrentRun;
                World.After(AttackHintDelay, () =>
                {
                    // Left in the meantime, the run's hints are no longer wanted.
                    if (CurrentRun is null || CurrentRun != run) return;
                    if (entry.ExecuteFunc(RoguelikeAttackHintFunc) is not { } attack) return;
                    World.After(AttackHintCloseDelay, () =>
                    {
                        if (attack.Active.CurrentValue) attack.Close();
                    });
                });
            });
            if (closed) watch.Dispose();
            else _entryHint = (hint, watch);
            step.Complete();
        }, true);
        group.Run(false, null);
        return group;
    }

    /// <summary>
    /// The run was passed: progress recorded, the run completed (its rewards and result screen), the collected
    /// drops granted. Once per run: a second finish cause in the same run changes nothing. The run stays
    /// current until it is left.
    /// </summary>
    public void FinishCurrentRun()
    {
        if (CurrentRun is not { } run || _finished) return;
        _finished = true;
        try
        {
            RecordProgress(run);
            run.Complete();
            DropHelper.Mode = DropMode.Normal;
            Items.GrantRunCollected();
            InRun = false;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("SyncDungeonPassedNew error::" + e.Message + e.StackTrace, e);
        }
        finally
        {
            DropHelper.Mode = DropMode.Normal;
        }
    }

    /// <summary>The entry's move hint while it waits, with the watch that starts the waves when it closes.</summary>
    private (EntryForm Hint, IDisposable Watch)? _entryHint;

    /// <summary>Leaves the run: released, and what it collected is dropped (it was granted already when the run was passed).</summary>
    public void LeaveCurrentRun()
    {
        // Left before moving: the hint to move goes with the run, and closing it starts no waves.
        if (_entryHint is { } waiting)
        {
            _entryHint = null;
            waiting.Watch.Dispose();
            if (waiting.Hint.Active.CurrentValue) waiting.Hint.Close();
        }
        if (CurrentRun is not { } run) return;
        DropHelper.Mode = DropMode.Normal;
        run.Release();
        CurrentRun = null;
        InRun = false;
        Items.ClearRunCollected();
        // The pass paused the AI for the result screen; the map the team goes back to plays on.
        World.SetPauseAI(false);
    }

    public void LateTick() => CurrentRun?.LateTick();

    /// <summary>A tower run flying to its floor shows the floor's caption.</summary>
    public void OpenTowerTransition(bool flag)
    {
        if (InRun && !flag && CurrentRun is { DungeonType: DungeonType.Type4_Tower, UserData: Vector2 weekFloor }) Screens.OpenTowerTransition(weekFloor.Y);
    }

    private void OnTeleportStateChanged(bool landed)
    {
        // On landing rather than at take-off, so the loading screen does not hide the caption.
        if (landed && CurrentRun is not null) OpenTowerTransition(false);
        // Kills are collected into the run from the moment the entry teleport lands until the run is finished.
        if (landed && CurrentRun is not null && InRun) DropHelper.Mode = DropMode.Dungeon;
    }

    // ---- progress ----

    /// <summary>Raises a feature's unlock (the progress record's unless a test gives its own).</summary>
    public Action<FeatureSwitch> RaiseFeatureUnlocked { get; set; } = static f => GameProgressDataMgr.Instance.RaiseFeatureUnlocked(f);

    /// <summary>A passed level raises its progress key; a normal or node-map level also unlocks its dungeon kind.</summary>
    public void RecordProgress(DungeonFactoryBase run)
    {
        switch (run.DungeonType)
        {
            case DungeonType.Normal when run.Config is Dungeon_Type1_EnterEntity row:
                Progress.RaiseProgress(DungeonMgr.Type1NewestKey, row.Level);
                RaiseFeatureUnlocked(FeatureSwitch.EnableDungeonType1);
                break;
            case DungeonType.Type2_Fumo when run.Config is { } row:
                Progress.RaiseProgress(DungeonMgr.Type2NewestKey, row.Id);
                RaiseFeatureUnlocked(FeatureSwitch.EnableDungeonType2);
                break;
            case DungeonType.Type_Boss:
                Progress.RecordBossFight();
                break;
            case DungeonType.Type4_Tower when run.UserData is Vector2 weekFloor:
                var packed = DungeonMgr.PackKey((int)weekFloor.X, (int)weekFloor.Y);
                // A floor that does not fit the packed key would store -1 and wipe the tower progress.
                if (packed < 0) GameEntry.LogError(LogCategory.Dungeon, "tower floor {0} does not fit the progress key; not saved", weekFloor.Y);
                else Progress.SetProgress(DungeonMgr.Type4NewestKey, packed, save: true);
                break;
            case DungeonType.Type5_Roguelike when run.Config is { } row:
                Progress.RaiseProgress(DungeonMgr.Type5NewestKey, row.Id);
                break;
        }
    }

    public int GetPassedLevel(DungeonType type) => type switch
    {
        DungeonType.Normal => Progress.GetProgress(DungeonMgr.Type1NewestKey),
        DungeonType.Type2_Fumo => Progress.GetProgress(DungeonMgr.Type2NewestKey),
        DungeonType.Type4_Tower => Progress.GetProgress(DungeonMgr.Type4NewestKey),
        DungeonType.Type5_Roguelike => Progress.GetProgress(DungeonMgr.Type5NewestKey),
        _ => -1,
    };

    /// <summary>
    /// The tower floor to climb next in this week's season: one above the stored floor when it was stored this
    /// season, else 1; its row is the week's row of that floor (floors past 100 reuse rows 1..100), else the
    /// first row of week 1.
    /// </summary>
    public void GetTowerFloorConfig(out int week, out long nextFloor, out Dungeon_Type4_EnterEntity? row)
    {
        week = Progress.WeeklyTowerIndex;
        nextFloor = 1;
        var packed = Progress.GetProgress(DungeonMgr.Type4NewestKey);
        if (packed >= 1)
        {
            var (storedWeek, storedFloor) = DungeonMgr.UnpackKey(packed);
            nextFloor = storedWeek == week ? storedFloor + 1 : 1;
        }
        var floorKey = (int)(nextFloor % TowerFloorsPerWeek);
        if (floorKey == 0) floorKey = TowerFloorsPerWeek;
        var rows = DataTableManager.Instance?.Dungeon_Type4_Enter?.GetList() ?? [];
        var w = week;
        row = rows.FirstOrDefault(r => r.Floor == floorKey && r.Week == w) ?? rows.FirstOrDefault(r => r.Week == 1);
    }

    // ---- rankings ----

    public void QueryRankingListId(string rankingListType)
    {
        if (Net is null) { QueryIdResponse?.Invoke(""); return; }
        Net.Request(CmdRankingQuery, new JsonObject { [RankingListTypeKey] = rankingListType }, (_, _, data) =>
        {
            var id = data?[RankingListIdKey]?.ToString() ?? "";
            Progress.SetWeeklyIndex(NetJson.Int(data?[WeeklyIndexKey]));
            QueryIdResponse?.Invoke(id);
        }, (_, _, _) => QueryIdResponse?.Invoke(""), RetryPolicy.AutoRetry);
    }

    public void QueryOwnRanking(string rankingListType)
    {
        if (Net is null) { GetRankingResponse?.Invoke(-1); return; }
        Net.Request(CmdRankingGetSelf, new JsonObject { [RankingListTypeKey] = rankingListType }, (_, _, data) =>
        {
            var ranking = ReadOwnRanking(data?[PlayerRankingKey]?.ToString());
            if (rankingListType == BossRankingListType) Progress.SetProgressLocal(DungeonMgr.FightRankingKey, ranking.Ranking);
            GetRankingResponse?.Invoke(1);
        }, (_, _, _) => GetRankingResponse?.Invoke(-1), RetryPolicy.AutoRetry);
    }

    /// <summary>The own-ranking text {"score","ranking"}; a malformed text reads as zeros.</summary>
    public static (int Score, int Ranking) ReadOwnRanking(string? text)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        try
        {
            var node = JsonNode.Parse(text) as JsonObject;
            return (NetJson.Int(node?["score"]), NetJson.Int(node?["ranking"]));
        }
        catch (JsonException)
        {
            return (0, 0);
        }
    }

    public void SubscribeQueryIdResponse(delQueryIdResponse handler) => QueryIdResponse += handler;
    public void UnsubscribeQueryIdResponse(delQueryIdResponse handler) => QueryIdResponse -= handler;
    public void SubscribeGetRankingResponse(delGetRankingResponse handler) => GetRankingResponse += handler;
    public void UnsubscribeGetRankingResponse(delGetRankingResponse handler) => GetRankingResponse -= handler;

    // ---- auto clear ----

    public static bool IsAutoClearOn() => Prefs.Store.GetInt(AutoClearKey, 0) == 1;

    public static void SetAutoClear(bool on) => Prefs.Store.SetInt(AutoClearKey, on ? 1 : 0);
}
