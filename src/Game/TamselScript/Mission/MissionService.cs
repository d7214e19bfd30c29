using Engine.Routines;
using System.Collections;
using System.Numerics;
using Engine.Objects;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using static TamselScript.Data.TaskMgr;

namespace TamselScript.Mission;

/// <summary>
/// The missions of the game: counts the current main-line target from game events, commits scene missions when
/// their condition is met, costs delivered items once the store has saved the delivery, and runs the after-commit
/// flow once the store confirms a finished scene mission (build progress, dialog or guide, feature, follow-ups,
/// <see cref="FinishedMissionId"/>). Finish types <see cref="SceneMissionFinishType.FirstGetRes"/> and
/// <see cref="SceneMissionFinishType.SceneMissionProgress"/> confirm at once (the store still sends them); every
/// other type waits for the server's answer. Main thread.
/// </summary>
public sealed class MissionService : IMissionFollowUp
{
    public const float NpcWatchdogSeconds = 2f;
    public const float BuildingWatchdogSeconds = 7f;

    private readonly IMissionStore _store;
    private readonly CommonEvent _bus;
    private readonly Subject<int> _finished = new();
    private readonly Dictionary<int, DelayedCall> _timers = new();
    /// <summary>Items delivered per mission whose saved record the store has not confirmed yet.</summary>
    private readonly Dictionary<int, List<(int ItemId, int Count)>> _pendingCosts = new();
    private readonly List<(int Key, int Count)> _kill = new(1);
    private readonly IDisposable _costWatch;
    private readonly IDisposable _finishWatch;

    public MissionService(IMissionStore store, IMissionWorld world, CommonEvent bus, WorldEvent? worldBus = null)
    {
        _store = store;
        World = world;
        _bus = bus;
        Model = new MissionModel(this);
        _costWatch = store.Synced.Where(static r => r is not null).Subscribe(r => OnRecordSaved(r!));
        _finishWatch = _finished.Where(static id => id != 0).Subscribe(StopMissionTimer);
        bus.AddListener(CommonEventDefine.GotItem, OnGotItem);
        bus.AddListener(CommonEventDefine.UnlockTile, OnUnlockTile);
        bus.AddListener(CommonEventDefine.BoxOpenEventInConfigId, OnBoxOpened);
        bus.AddListener(CommonEventDefine.DungeonPassThought, OnDungeonPassed);
        bus.AddListener(CommonEventDefine.TrainingCampLvUp, OnTrainingCampLvUp);
        bus.AddListener(CommonEventDefine.TrainingCampLvUpAll, OnTrainingCampLvUpAll);
        worldBus?.AddListener(WorldEventDefine.EntityDead, OnEntityDead);
    }

    public MissionModel Model { get; }
    public IMissionWorld World { get; }
    public IMissionStore Store => _store;

    /// <summary>The id of each scene mission whose finish is confirmed; every set notifies, the same id again too.</summary>
    public Observable<int> FinishedMissionId => _finished;
    public int LastFinishedMissionId { get; private set; }
    public IReadOnlyDictionary<int, DelayedCall> MissionTimers => _timers;
    public IReadOnlyDictionary<int, List<(int ItemId, int Count)>> PendingCosts => _pendingCosts;

    private static DataTableManager? Tables => DataTableManager.Instance;

    // ---- persistence ----

    public void Reset()
    {
        Model.Rebuild();
        KeepRoomForPlay();
    }

    // Scene-mission records to hand the store at a mission's first save, made ahead for those it has none of.
    private readonly Stack<TaskData> _unsaved = new();
    // The missions' ids as a build step names them: a confirmed finish counts its id's text for the main line.
    private readonly Dictionary<int, string> _idTexts = new();

    /// <summary>
    /// What the missions' first progress in play would make, made with them (a loading moment): the first records of
    /// the missions not saved yet (here and in the store), the boxes and texts of their ids, the follow-ups' routines
    /// and the put-off commits of the items an open mission names.
    /// </summary>
    private void KeepRoomForPlay()
    {
        int count = 0, pairs = 0;
        foreach (var (id, record) in Model.SceneMissions)
        {
            _ = ValueBoxes.Of(id);
            _idTexts.TryAdd(id, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (_store.GetTaskData(MissionKind.SceneMission, id) is not null) continue;
            count++;
            pairs = Math.Max(pairs, Math.Max(record.Remaining?.Count ?? 0, MissionModel.SceneRow(id)?.Targets.Count ?? 0));
        }
        while (_unsaved.Count < count) _unsaved.Push(new TaskData { Progress = new List<(int, int)>(Math.Max(pairs, 1)) });
        _store.KeepRoomForRecords(count, pairs);
        // A local finish and the server's confirmation of another may each run one.
        while (_spareFollowUps.Count < 2) _spareFollowUps.Push(new FollowUp(this));
        if (Tables?.Sys_SceneMission is { } table)
            foreach (var row in table.GetList())
            {
                if (IsFinished(row.Id)) continue;
                if ((SceneMissionFinishType)row.CompleteKind == SceneMissionFinishType.FirstGetRes) FirstGetCommit(FirstKey(row));
                // And of the kinds of box an open mission wants opened.
                else if ((SceneMissionFinishType)row.CompleteKind == SceneMissionFinishType.SceneOpenBox) BoxOpenCommit(FirstKey(row));
            }
    }

    public void RestoreMission(MissionDataBase record)
    {
        if (record is SceneMissionData scene)
        {
            Model.RestoreSceneMission(scene, _store);
            return;
        }
        if (!Model.RestoreMainline(_store))
        {
            _bus.DispatchNoParam(CommonEventDefine.MissionFull);
            return;
        }
        World.Delay(0f, () =>
        {
            CheckMetTargets();
            if (Model.Mainline.State != MissionState.Delivered) _bus.DispatchNoParam(CommonEventDefine.MissionChanged);
        });
    }

    public void SaveMission(MissionDataBase record, bool immediate)
    {
        if (record is SceneMissionData scene)
        {
            var data = _store.GetTaskData(MissionKind.SceneMission, scene.Id) ?? Unsaved(scene.Id);
            MissionModel.FillSaved(scene, data);
            _store.UpdateTaskData(MissionKind.SceneMission, data, immediate);
            return;
        }
        var main = _store.GetTaskData(MissionKind.MainLine, 0) ?? new TaskData { IsMainline = true };
        MissionModel.FillSaved(record, main);
        _store.UpdateTaskData(MissionKind.MainLine, main, false);
    }

    // A first record as a new one would be: the store keeps a copy of it.
    private TaskData Unsaved(int id)
    {
        if (!_unsaved.TryPop(out var data)) return new TaskData { Id = id, IsMainline = false };
        (data.Id, data.Finish, data.IsMainline) = (id, -1, false);
        data.Progress.Clear();
        return data;
    }

    // ---- queries ----

    public MissionDataBase? GetMission(int id, MissionType type) => Model.GetMission(id, type);
    public MainlineMissionData CurrentMainline => Model.Mainline;
    public int CurrentMainlineId => Model.Mainline.Id;
    public bool IsMainlineReached(int id) => id > 0 && id <= CurrentMainlineId;

    public bool IsFinished(int sceneMissionId) => Model.SceneMissions.GetValueOrDefault(sceneMissionId)?.IsFinish ?? false;

    /// <summary>−1 when the main line is finished; else the total count, with the progress made.</summary>
    public int MainlineProgress(out int progress)
    {
        progress = 0;
        var main = Model.Mainline;
        if (main.IsFinish) return -1;
        var total = 0;
        foreach (var t in main.Targets)
        {
            total += t.Count;
            progress += t.Progress;
        }
        return total;
    }

    public bool TryGetDeliverProgress(int id, MissionType type, out List<(int Key, int Value)>? remaining, out float ratio)
    {
        remaining = null;
        ratio = 0f;
        if (!MissionDataBase.IsScene(type) || Model.SceneMissions.GetValueOrDefault(id) is not { } record) return false;
        if (FinishTypeOf(id) != SceneMissionFinishType.ItemRes || record.Remaining is null || record.IsFinish) return false;
        remaining = record.Remaining;
        ratio = record.TotalAmount == 0 ? 0f : (record.TotalAmount - record.RemainingAmount) / (float)record.TotalAmount;
        return true;
    }

    public bool CanDeliverAll(int id, MissionType type, out List<(int ItemId, int Count)>? deliverable)
    {
        var all = CanDeliverAllNow(id, type, out var now);
        deliverable = now is null ? null : new List<(int ItemId, int Count)>(now);
        return all;
    }

    /// <summary>As <see cref="CanDeliverAll"/>, into the model's kept list: read it before anything else asks.</summary>
    internal bool CanDeliverAllNow(int id, MissionType type, out List<(int ItemId, int Count)>? deliverable)
    {
        deliverable = null;
        if (!MissionDataBase.IsScene(type) || Model.SceneMissions.GetValueOrDefault(id) is not { } record) return true;
        if (!Model.TryGetDeliverableNow(id, out var held)) return false;
        deliverable = held;
        if (record is not SceneMissionData scene) return false;
        foreach (var (key, count) in scene.Remaining ?? [])
        {
            var have = 0;
            foreach (var (item, n) in deliverable!) if (item == key) have += n;
            if (have < count) return false;
        }
        return true;
    }

    /// <summary>Whether the player holds some of what the mission still needs (pieces handed in but not yet taken aside).</summary>
    public bool HasDeliverable(int id, MissionType type) =>
        MissionDataBase.IsScene(type) && Model.TryGetDeliverableNow(id, out var deliverable) && deliverable.Count > 0;

    /// <summary>How many of an item were handed in and wait for their save before they leave the bag.</summary>
    public int PendingCount(int itemId)
    {
        var n = 0;
        foreach (var list in _pendingCosts.Values)
            foreach (var (item, count) in list)
                if (item == itemId) n += count;
        return n;
    }

    public bool IsBuildingBuilt(int buildingId)
    {
        var chain = Tables?.Sys_Building?.Get(buildingId, log: false)?.MissionIdList;
        return chain is not null && (chain.Count == 0 || IsFinished(chain[^1]));
    }

    public static SceneMissionFinishType FinishTypeOf(int id) =>
        MissionModel.SceneRow(id) is { } row ? (SceneMissionFinishType)row.CompleteKind : SceneMissionFinishType.None;

    // ---- commits ----

    /// <summary>True (and the done callback) only when the commit completed the mission.</summary>
    public bool MissionCommit(int id, MissionType type, List<(int Key, int Count)>? resources, Action? done)
    {
        if (CommitMission(id, resources) != 1) return false;
        done?.Invoke();
        return true;
    }

    /// <summary>−1 rejected, 1 completed, 2 progressed.</summary>
    public int CommitMission(int id, List<(int Key, int Count)>? resources)
    {
        var row = MissionModel.SceneRow(id);
        if (row is null) return -1;
        var kind = (SceneMissionFinishType)row.CompleteKind;
        if (kind is < SceneMissionFinishType.ItemRes or > SceneMissionFinishType.FirstGetRes) return -1;
        var record = Model.SceneMissions.GetValueOrDefault(id);
        if (record is null) return -1;
        switch (kind)
        {
            case SceneMissionFinishType.ItemRes:
                if (!Model.TryGetDeliverableNow(id, out var deliverable)) return -1;
                DeliverResources(record, resources ?? deliverable);
                break;
            case SceneMissionFinishType.MainlineProgress:
                var k = row.Targets.Count > 0 ? row.Targets[0].Id : 0;
                if (k < 1 || k > CurrentMainlineId || record.IsFinish) return -1;
                MarkDelivered(record, true);
                break;
            case SceneMissionFinishType.KillMonster:
                if (record.IsFinish) return -1;
                if (resources is null || resources.Count == 0) return -1;
                DeliverKills(record, resources);
                break;
            case SceneMissionFinishType.Dungeon:
                if (record.IsFinish) return -1;
                MarkDelivered(record, true);
                break;
            default:
                if (record.IsFinish) return -1;
                MarkDelivered(record, true);
                break;
        }
        if (record.State != MissionState.Delivered) return 2;
        Model.Complete(record, IsLocal(kind));
        return 1;
    }

    /// <summary>The finish types confirmed at once: nothing waits on the world for them, and the store still saves them.</summary>
    public static bool IsLocal(SceneMissionFinishType kind) => kind is SceneMissionFinishType.FirstGetRes or SceneMissionFinishType.SceneMissionProgress;

    private void MarkDelivered(SceneMissionData record, bool all)
    {
        record.State = all ? MissionState.Delivered : MissionState.Deliver;
        // Its id in a kept box: every kill of a kill mission's monster comes here.
        _bus.Dispatch(MissionEventDefine.SceneMissionComPart, Main.ValueBoxes.Of(record.Id));
        SaveMission(record, false);
    }

    private void DeliverResources(SceneMissionData record, List<(int Key, int Count)> delivered)
    {
        // One pending cost per mission: a failed save keeps it for the retry, and a confirmed save takes it once.
        if (!_pendingCosts.TryGetValue(record.Id, out var pending)) _pendingCosts[record.Id] = pending = new List<(int, int)>();
        var remaining = record.Remaining ??= new List<(int, int)>();
        var all = true;
        for (var i = 0; i < remaining.Count; i++)
        {
            var (key, count) = remaining[i];
            var d = 0;
            foreach (var (item, n) in delivered) if (item == key) d += n;
            d = Math.Min(d, count);
            if (d > 0) Add(pending, key, d);
            record.RemainingAmount -= d;
            remaining[i] = (key, count - d);
            if (count - d != 0) all = false;
        }
        MarkDelivered(record, all);
    }

    private static void Add(List<(int ItemId, int Count)> list, int item, int count)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].ItemId == item)
            {
                list[i] = (item, list[i].Count + count);
                return;
            }
        list.Add((item, count));
    }

    private void OnRecordSaved(TaskData record)
    {
        if (!_pendingCosts.Remove(record.Id, out var items) || items.Count == 0) return;
        World.CostItems(items);
    }

    private void DeliverKills(SceneMissionData record, List<(int Key, int Count)> kills)
    {
        var remaining = record.Remaining ??= new List<(int, int)>();
        var all = true;
        for (var i = 0; i < remaining.Count; i++)
        {
            var (key, count) = remaining[i];
            var d = 0;
            foreach (var (monster, n) in kills) if (monster == key) d += n;
            record.RemainingAmount -= Math.Min(d, count);
            var left = Math.Max(0, count - d);
            remaining[i] = (key, left);
            if (left != 0) all = false;
        }
        MarkDelivered(record, all);
    }

    // ---- after the store confirms a finish ----

    public void AfterMissionCommitHandle(int missionId)
    {
        var text = _idTexts.TryGetValue(missionId, out var kept) ? kept : missionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AddProgressByKey(MissionTargetType.Build, text, 1);
        var row = MissionModel.SceneRow(missionId);
        if (row is null) return;
        if (row.DialogId > 0)
        {
            _bus.Dispatch(MissionEventDefine.CreateSceneDialog, missionId);
            if (row.GuideEvent.Length > 0 && World.PlayingDialogId == row.DialogId) WaitDialogThenGuide(row.DialogId, row.GuideEvent);
        }
        else if (row.GuideEvent.Length > 0) World.BeginGuide(row.GuideEvent);
        if (row.UnlockFeature != 0 && !World.IsFeatureUnlocked(row.UnlockFeature)) World.RaiseFeatureUnlocked(row.UnlockFeature);
    }

    private void WaitDialogThenGuide(int dialogId, string guideEvent)
    {
        World.Delay(0.1f, () =>
        {
            if (World.PlayingDialogId == dialogId) WaitDialogThenGuide(dialogId, guideEvent);
            else World.BeginGuide(guideEvent);
        });
    }

    /// <summary>The follow-up commits of a confirmed finish: one frame later, the missions that wait for it.</summary>
    public IEnumerator CheckKillMissionsRoutine(int missionId) => CommitFollowUpMissionsRoutine(missionId);

    public IEnumerator CommitFollowUpMissionsRoutine(int missionId)
    {
        var followUp = _spareFollowUps.Count > 0 ? _spareFollowUps.Pop() : new FollowUp(this);
        followUp.Arm(missionId);
        return followUp;
    }

    public void CommitFollowUpMissions(int missionId) => CommitFirstKey(SceneMissionFinishType.SceneMissionProgress, missionId);

    // Follow-ups whose routine ended, for the next finish: a kill mission's finish comes every few kills.
    private readonly Stack<FollowUp> _spareFollowUps = new();

    // The follow-up's routine body: a frame's wait, then the commits. The scheduler disposes it as it ends.
    private sealed class FollowUp(MissionService owner) : IEnumerator, IDisposable
    {
        private int _missionId;
        private int _step;
        private bool _spare;

        public void Arm(int missionId)
        {
            (_missionId, _step, _spare) = (missionId, 0, false);
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_step++ == 0) return true;
            if (_step == 2) owner.CommitFollowUpMissions(_missionId);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // Once: a second dispose must not hand it out twice.
        public void Dispose()
        {
            if (_spare) return;
            _spare = true;
            owner._spareFollowUps.Push(this);
        }
    }

    public void NotifyMissionFinished(int missionId)
    {
        LastFinishedMissionId = missionId;
        _finished.OnNext(missionId);
    }

    private static int FirstKey(Sys_SceneMissionEntity row) => row.Targets.Count > 0 ? row.Targets[0].Id : 0;

    private void CommitMatching(SceneMissionFinishType kind, Func<Sys_SceneMissionEntity, bool> match)
    {
        if (Tables?.Sys_SceneMission is not { } table) return;
        foreach (var row in table.GetList())
        {
            if ((SceneMissionFinishType)row.CompleteKind != kind || IsFinished(row.Id) || !match(row)) continue;
            MissionCommit(row.Id, MissionType.MissionType0, null, null);
        }
    }

    // One put-off commit per item: an item a mission names comes with every kill until the mission is done.
    private readonly Dictionary<int, Action> _firstGetCommits = new();

    private Action FirstGetCommit(int item)
    {
        if (!_firstGetCommits.TryGetValue(item, out var commit)) _firstGetCommits[item] = commit = NewCommit(SceneMissionFinishType.FirstGetRes, item);
        return commit;
    }

    private void CommitFirstKey(SceneMissionFinishType kind, int firstKey)
    {
        if (Tables?.Sys_SceneMission is not { } table) return;
        foreach (var row in table.GetList())
            if ((SceneMissionFinishType)row.CompleteKind == kind && !IsFinished(row.Id) && FirstKey(row) == firstKey)
                MissionCommit(row.Id, MissionType.MissionType0, null, null);
    }

    private bool AnyOpen(SceneMissionFinishType kind, int firstKey)
    {
        if (Tables?.Sys_SceneMission is not { } table) return false;
        foreach (var row in table.GetList())
            if ((SceneMissionFinishType)row.CompleteKind == kind && FirstKey(row) == firstKey && !IsFinished(row.Id)) return true;
        return false;
    }

    // ---- main-line progress ----

    public int AddProgressByKey(MissionTargetType kind, string key, int amount) =>
        Model.CanProgressMainline(kind, key) ? AddMainlineProgress(kind, amount) : -1;

    public int AddProgress(MissionTargetType kind, int id, int amount) =>
        Model.CanProgressMainline(kind, id) ? AddMainlineProgress(kind, amount) : -1;

    private int AddMainlineProgress(MissionTargetType kind, int amount)
    {
        if (Model.AddMainlineProgress(kind, amount))
        {
            _bus.DispatchNoParam(CommonEventDefine.MissionProcessDeliverd);
            return 1;
        }
        _bus.DispatchNoParam(CommonEventDefine.MissionProcessChanged);
        return -1;
    }

    /// <summary>Counts what was done before the current main-line mission was set.</summary>
    public void CheckMetTargets()
    {
        var main = Model.Mainline;
        if (main.Targets.Count == 0 || main.State is MissionState.Delivered or MissionState.Finish) return;
        var target = main.Targets[0];
        var kind = (MissionTargetType)target.Kind;
        var key = target.Key;
        switch (kind)
        {
            case MissionTargetType.Collect when int.TryParse(key, out var item):
                AddProgressByKey(kind, key, World.ItemCount(item));
                break;
            case MissionTargetType.Build when int.TryParse(key, out var mission) && IsFinished(mission):
                AddProgressByKey(kind, key, 1);
                break;
            case MissionTargetType.UnlockFogTile when MainlineRowMap(main.Id) is var map && World.IsTileUnlocked(map, key):
                AddProgressByKey(kind, key, 1);
                break;
            case MissionTargetType.CollectTreasureBox when int.TryParse(key, out var box) && _store.OpenedBoxes.Contains(box):
                AddProgressByKey(kind, key, 1);
                break;
            case MissionTargetType.PassThroughDungeon when _store.EnteredDungeons.Contains(key) || TowerFloorClimbed(key):
                AddProgressByKey(kind, key, 1);
                break;
            case MissionTargetType.PassThroughDungeon when MissionModel.MainlineRow(main.Id)?.Targets.Find(t => t.Type == kind && _store.EnteredDungeons.Contains(t.Key.Trim())).Key is { } other:
                AddProgressByKey(kind, other.Trim(), 1);
                break;
            case MissionTargetType.TeleportOneWay when _store.UsedOneWayTeleports.Contains(key) || _store.UsedOneWayTeleports.Contains("1_" + key):
                AddProgressByKey(kind, key, 1);
                break;
            case MissionTargetType.UpgradeTraining:
                AddProgressByKey(kind, key, World.TrainingLevel(key == "2" ? "red" : key == "1" ? "blue" : ""));
                break;
        }
    }

    /// <summary>
    /// A tower floor the tower recorded as climbed: it cannot be climbed again until the week turns, and a
    /// pass made before a step named it was not kept, so the tower's own record meets the step.
    /// </summary>
    private bool TowerFloorClimbed(string key) =>
        key.StartsWith("5_", StringComparison.Ordinal)
        && int.TryParse(key.AsSpan(2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
        && Tables?.Dungeon_Type4_Enter?.Get(id, log: false) is { } floor
        && World.TowerFloorClimbed >= floor.Floor;

    private static int MainlineRowMap(int id) => MissionModel.MainlineRow(id)?.MapId ?? 0;

    /// <summary>The player completes the reached main-line step (a tap on the top bar's mission bar).</summary>
    public void CompleteMainlineStep()
    {
        var id = CurrentMainlineId;
        Model.Complete(Model.Mainline, false);
        CommitMatching(SceneMissionFinishType.MainlineProgress, row => FirstKey(row) == id);
    }

    // ---- events ----

    private void OnGotItem(object? arg)
    {
        if (arg is not ValueTuple<int, int>(var item, _)) return;
        AddProgress(MissionTargetType.Collect, item, World.ItemCount(item));
        // Most pick-ups start no mission: the commit is put off a frame only for an item an open row names.
        if (AnyOpen(SceneMissionFinishType.FirstGetRes, item)) World.Delay(0f, FirstGetCommit(item));
    }

    private void OnUnlockTile(object? arg)
    {
        if (arg is not IReadOnlyList<Vector3Int> cells) return;
        foreach (var cell in cells)
        {
            var key = TileMapMgrKey(cell);
            if (key is null) continue;
            AddProgressByKey(MissionTargetType.UnlockFogTile, key, 1);
            World.Delay(0f, () => CommitMatching(SceneMissionFinishType.UnlockTile,
                row => row.MapId == World.CurrentMapId && (row.UnlockTileKey == key || (row.TileKeys?.Contains(key) ?? false))));
        }
    }

    /// <summary>The tile record's key of a cell on the current map (none without a record).</summary>
    public Func<Vector3Int, string?> TileMapMgrKey { get; set; } = [Main.StandIn] static (_) => null;

    private void OnBoxOpened(object? arg)
    {
        if (arg is not int box) return;
        AddProgress(MissionTargetType.CollectTreasureBox, box, 1);
        if (Tables?.Sys_MainlineMission is { } table && AnyNamesBox(table.GetList(), box)) _store.MarkBoxOpened(box);
        // Most boxes are of kinds no open mission waits for: their commit would find nothing, and would be made at
        // each such kind's first box. A row never opens again once finished, so asking now answers as a frame later.
        if (AnyOpen(SceneMissionFinishType.SceneOpenBox, box)) World.Delay(0f, BoxOpenCommit(box));
    }

    // A main-line mission that collects boxes names this kind among its targets (a key of the kind's number).
    private static bool AnyNamesBox(IReadOnlyList<Sys_MainlineMissionEntity> rows, int box)
    {
        // Compared as characters: every box opened asks, and a text of the number at each would be made for nothing.
        Span<char> digits = stackalloc char[11];
        box.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        var number = digits[..n];
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if ((MissionTargetType)row.TargetType != MissionTargetType.CollectTreasureBox) continue;
            foreach (var t in row.Targets)
                if (t.Key.AsSpan().Trim().SequenceEqual(number)) return true;
        }
        return false;
    }

    // One put-off commit per box kind: boxes of a kind open again and again.
    private readonly Dictionary<int, Action> _boxOpenCommits = new();

    private Action BoxOpenCommit(int box)
    {
        if (!_boxOpenCommits.TryGetValue(box, out var commit)) _boxOpenCommits[box] = commit = NewCommit(SceneMissionFinishType.SceneOpenBox, box);
        return commit;
    }

    // Apart from the lookups: a captured parameter would make its holder at every call of the lookup, found or not.
    private Action NewCommit(SceneMissionFinishType kind, int firstKey) => () => CommitFirstKey(kind, firstKey);

    private void CountDungeonPass(string key)
    {
        AddProgressByKey(MissionTargetType.PassThroughDungeon, key, 1);
        if (Tables?.Sys_MainlineMission is not { } table) return;
        foreach (var main in table.GetList())
            if ((MissionTargetType)main.TargetType == MissionTargetType.PassThroughDungeon && main.Targets.Exists(t => t.Key.Trim() == key))
            {
                _store.MarkDungeonEntered(key);
                return;
            }
    }

    /// <summary>
    /// The boss and the tower change their rows with the week: a step that names the first week's row (the weekly
    /// boss, a floor of the tower) counts the same level of any week. Null for the other modes.
    /// </summary>
    public static string? WeeklyEquivalent(DataTableEntityBase row) => row switch
    {
        Dungeon_Type3_EnterEntity when Tables?.Dungeon_Type3_Enter?.GetList() is { Count: > 0 } bosses => $"4_{bosses[0].Id}",
        Dungeon_Type4_EnterEntity floor when Tables?.Dungeon_Type4_Enter?.GetList().FirstOrDefault(r => r.Floor == floor.Floor) is { } first => $"5_{first.Id}",
        _ => null,
    };

    private void OnDungeonPassed(object? arg)
    {
        if (arg is not DataTableEntityBase row) return;
        var kind = row switch
        {
            Dungeon_Type1_EnterEntity => 1,
            Dungeon_Type2_EnterEntity => 2,
            Dungeon_TypeResources_EnterEntity => 3,
            Dungeon_Type3_EnterEntity => 4,
            Dungeon_Type4_EnterEntity => 5,
            Dungeon_Type5_EnterEntity => 6,
            _ => 0,
        };
        var key = $"{kind}_{row.Id}";
        CountDungeonPass(key);
        if (WeeklyEquivalent(row) is { } same && same != key) CountDungeonPass(same);
        World.Delay(0f, () => CommitMatching(SceneMissionFinishType.Dungeon,
            r => r.Targets.Count > 0 && r.Targets[0].Id == kind && r.Targets[0].Count == row.Id));
    }

    /// <summary>A one-way teleport that keeps its use was taken (its row id): it counts for the main line.</summary>
    public void OnOneWayTeleportUsed(int rowId) =>
        AddProgress(MissionTargetType.TeleportOneWay, rowId, 1);

    private void OnTrainingCampLvUp(object? arg)
    {
        if (arg is not string track) return;
        var (key, level) = track switch
        {
            "red" => ("2", World.TrainingLevel("red")),
            "blue" => ("1", World.TrainingLevel("blue")),
            _ => ("1", 0),
        };
        AddProgressByKey(MissionTargetType.UpgradeTraining, key, level);
    }

    private void OnTrainingCampLvUpAll(object? arg)
    {
        if (arg is not IReadOnlyDictionary<string, int> before) return;
        if (before.TryGetValue("red", out var red) && red != World.TrainingLevel("red")) OnTrainingCampLvUp("red");
        if (before.TryGetValue("blue", out var blue) && blue != World.TrainingLevel("blue")) OnTrainingCampLvUp("blue");
    }

    /// <summary>A dead monster counts for the kill missions that name it, then for the main line.</summary>
    public void OnEntityDead(int uid)
    {
        var configId = World.ConfigIdOf(uid);
        if (configId == 0) return;
        OnMonsterKilled(configId, 1);
        AddProgress(MissionTargetType.Monster, configId, 1);
    }

    public void OnMonsterKilled(int configId, int count)
    {
        if (Tables?.Sys_SceneMission?.KillMissionsOf(configId) is not { Count: > 0 } ids) return;
        // One list for every kill: a commit reads it and keeps nothing of it, so it is filled anew for each.
        for (var i = 0; i < ids.Count; i++)
        {
            _kill.Clear();
            _kill.Add((configId, count));
            MissionCommit(ids[i], MissionType.KillMonster, _kill, null);
        }
    }

    // ---- the trace point ----

    public bool TryGetTracePosition(bool portalShown, out Vector3 position)
    {
        position = Vector3.Zero;
        var main = Model.Mainline;
        if (main.State is MissionState.Delivered or MissionState.Finish || MissionModel.MainlineRow(main.Id) is not { } row) return false;
        if (World.CurrentMapId != row.MapId && portalShown)
        {
            position = new Vector3(0, 0, -1);
            return false;
        }
        // A step that asks for a mission handed in points at the plate it counts on, not at its owner.
        if (main.Targets.Count > 0 && (MissionTargetType)main.Targets[0].Kind == MissionTargetType.Build
            && int.TryParse(main.Targets[0].Key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var handIn)
            && !IsFinished(handIn) && World.TryFindHandIn(handIn, out var plate))
        {
            position = new Vector3(plate, 0);
            return true;
        }
        position = new Vector3(row.TracePoint, 0);
        if ((row.TraceIds is null || row.TraceIds.Count == 0) && row.TracePoint.LengthSquared() >= 1e-10f)
        {
            if (World.CurrentMapId == row.MapId) return true;
            // A fixed point lies on the step's own map; here it would lead onto another building's plate. The bar
            // shows its way to the other map instead.
            position = new Vector3(0, 0, -1);
            return false;
        }
        if (!World.TryFindTraceTarget(row, World.FollowTargetPosition, out var found)) return false;
        position = new Vector3(found, 0);
        return true;
    }

    // ---- watchdogs ----

    public void StartMissionTimer(int id, float seconds)
    {
        // A second start replaces the first, which must not fire its tip later.
        if (_timers.Remove(id, out var old)) old.Dispose();
        _timers[id] = World.Delay(seconds, () =>
        {
            _timers.Remove(id);
            World.ShowNetworkWaitTip();
        });
    }

    public void StopMissionTimer(int id)
    {
        if (_timers.Remove(id, out var timer)) timer.Dispose();
    }

    public void Dispose()
    {
        _costWatch.Dispose();
        _finishWatch.Dispose();
    }
}
