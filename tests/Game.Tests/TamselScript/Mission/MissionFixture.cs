/*
 * Runs a real MissionService against a store and a game world held in memory. The store keeps
 * records and logs each save; the world holds the bag, the clock and a text log of calls.
 * MissionFixture loads the tables, builds the service on both and brings it to its first step.
 * Tests then drive the service or its buses, advance World.Clock for delayed work, and read
 * Store.Saves, World.Calls and Events. A save is not announced until a test calls Publish, and a
 * finished mission is confirmed only through Confirm. Dispose clears the static table manager.
 */
using Engine.Routines;
using System.Numerics;
using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.ItemModule;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using static TamselScript.Data.TaskMgr;

namespace Game.Tests.TamselScript.Mission;

/// <summary>The task store as the mission service sees it: records kept, saves recorded, publishes under the test's control.</summary>
internal sealed class FakeMissionStore : IMissionStore
{
    /// <summary>
    /// Null means that nothing has just been saved; a record appears here only for the moment of a
    /// Publish.
    /// </summary>
    private readonly ReactiveProperty<TaskData?> _synced = new(null);
    public readonly Dictionary<int, TaskData> Scenes = new();
    /// <summary>
    /// The record of a new account: id 0 and Finish -1, from which the service starts at step 8.
    /// Replace it before the service reads the store, in the fixture's callback or ahead of another
    /// Reset.
    /// </summary>
    public TaskData Main = new() { Id = 0, Finish = -1, IsMainline = true };
    public readonly List<(MissionKind Kind, int Id, int Finish, bool Local, string Progress)> Saves = new();
    // Room for a test's boxes: a reading of bytes counts none of the fake's own growth.
    public readonly List<int> OpenedBoxList = new(4);
    public readonly HashSet<string> Dungeons = new();
    public readonly HashSet<string> OneWays = new();

    /// <summary>
    /// The id is ignored for the main line, which has a single record. A scene mission that was
    /// never saved gives null.
    /// </summary>
    public TaskData? GetTaskData(MissionKind kind, int id) => kind == MissionKind.MainLine ? Main : Scenes.GetValueOrDefault(id);

    /// <summary>
    /// Scene records are kept by reference. Main is not reassigned here, so tests that read
    /// Store.Main after a save see what the service wrote into that same object. The answer is true
    /// on each call; a save that fails is played by leaving out Publish.
    /// </summary>
    public bool UpdateTaskData(MissionKind kind, TaskData record, bool local)
    {
        if (kind == MissionKind.SceneMission) Scenes[record.Id] = record;
        // Progress is turned into text at once, for example "5:4", so a later change to the same
        // record cannot alter what was logged.
        Saves.Add((kind, record.Id, record.Finish, local, string.Join(",", record.Progress.Select(p => $"{p.Key}:{p.Value}"))));
        return true;
    }

    /// <summary>The store has saved a scene record.</summary>
    public void Publish(int id)
    {
        // The value goes back to null because a ReactiveProperty does not announce a value equal
        // to its current one; without that, publishing the same record twice would be seen once.
        // An id with no saved scene record throws here.
        _synced.Value = Scenes[id];
        _synced.Value = null;
    }

    public ReadOnlyReactiveProperty<TaskData?> Synced => _synced;
    public IReadOnlyList<int> OpenedBoxes => OpenedBoxList;
    public IReadOnlySet<string> EnteredDungeons => Dungeons;
    public IReadOnlySet<string> UsedOneWayTeleports => OneWays;
    public void MarkBoxOpened(int boxId) => OpenedBoxList.Add(boxId);
    public void MarkDungeonEntered(string key) => Dungeons.Add(key);
}

internal sealed class FakeMissionWorld : IMissionWorld
{
    public readonly SteppedScheduler Clock = new();
    public readonly Dictionary<int, int> Held = new();
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, int> ConfigIds = new();

    public int ItemCount(int itemId) => Held.GetValueOrDefault(itemId);

    public void CostItems(IReadOnlyList<(int ItemId, int Count)> items)
    {
        // Nothing stops the count at zero, so taking too much shows up as a negative amount in
        // Held instead of being hidden. The log entry for three of item 5 reads "cost 5x3".
        foreach (var (item, count) in items) Held[item] = Held.GetValueOrDefault(item) - count;
        Calls.Add("cost " + string.Join(",", items.Select(i => $"{i.ItemId}x{i.Count}")));
    }

    public void GrantMainlineReward(int missionId) => Calls.Add("reward " + missionId);
    public int PlayerLevel { get; set; } = 1;
    public int CurrentMapId { get; set; } = 331;
    public bool IsTileUnlocked(int mapId, string key) => false;
    /// <summary>The camp's track levels by name; any other name is at 0, as in the camp.</summary>
    public readonly Dictionary<string, int> Training = new() { ["red"] = 3, ["blue"] = 0 };
    public int TrainingLevel(string track) => Training.GetValueOrDefault(track);
    public int TowerFloorClimbed { get; set; }
    public bool IsFeatureUnlocked(int feature) => false;
    public void RaiseFeatureUnlocked(int feature) => Calls.Add("feature " + feature);
    public int PlayingDialogId { get; set; }
    public void BeginGuide(string guideEvent) => Calls.Add("guide " + guideEvent);
    public void ShowNetworkWaitTip() => Calls.Add("wait tip");
    public void SendAnalytics(int missionId, bool mainline) { }
    /// <summary>Delays kept aside instead of on the clock (whose queue makes its own objects): a reading of bytes runs them itself.</summary>
    public List<Action>? HeldDelays;

    public DelayedCall Delay(float seconds, Action action)
    {
        // By default the action waits for Clock to be advanced. Once HeldDelays is set, the clock
        // is left out, the caller gets a default DelayedCall, and the action runs only if the test
        // runs it from the list.
        if (HeldDelays is null) return new(Clock.Schedule(seconds, action));
        HeldDelays.Add(action);
        return default;
    }
    public int ConfigIdOf(int uid) => ConfigIds.GetValueOrDefault(uid);
    public Vector2 FollowTargetPosition => Vector2.Zero;
    public bool TryFindTraceTarget(Sys_MainlineMissionEntity row, Vector2 centre, out Vector2 position)
    {
        // The answer is the same point for any row and centre, so a trace result of (7, 7) shows
        // that it came from here.
        position = new Vector2(7, 7);
        return true;
    }

    /// <summary>Where each scene mission's plate stands on the map.</summary>
    public readonly Dictionary<int, Vector2> HandIns = new();
    public bool TryFindHandIn(int sceneMissionId, out Vector2 position) => HandIns.TryGetValue(sceneMissionId, out position);
}

/// <summary>
/// A small mission table: the main line 8 (kill 2 of monster 2001), 9 (build: scene mission 1) and 10; scene
/// missions of every finish type; a building raised by missions 3 then 4.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    /// <summary>
    /// Item and monster ids as they appear in the target texts below: "(5,3)" asks for three Wood
    /// and "(2001,2)" for two Slime.
    /// </summary>
    public const int Wood = 5, Stone = 6, Slime = 2001, Goblin = 2002;
    /// <summary>
    /// Scene mission ids. Some rows name others by number, so changing one here means changing
    /// those texts too: AfterNpc waits for "(1,0)", main-line step 9 targets "(3,1)", and the
    /// building lists "(3,4)".
    /// </summary>
    public const int Npc = 1, Kill = 2, Build = 3, Build2 = 4, WaitMain = 5, AfterNpc = 6, Tile = 7, Box = 8, Dungeon = 9, FirstGet = 10, Repeat = 11, NoRecord = 12, KillThree = 13, FirstGetStone = 14;

    public readonly FakeMissionStore Store = new();
    public readonly FakeMissionWorld World = new();
    public readonly CommonEvent Bus = new();
    public readonly WorldEvent WorldBus = new();
    public readonly List<string> Events = new();
    public readonly MissionService Missions;

    /// <summary>
    /// Builds one row on map 331, the map the world starts on. With keep false the mission's saved
    /// progress is not taken up again, and with repeat true it opens again after it is finished.
    /// </summary>
    private static Sys_SceneMissionEntity Scene(int id, string type, SceneMissionFinishType kind, string targets, string results = "", bool keep = true, bool repeat = false) =>
        new() { Id = id, MissionTypeName = type, CompleteKind = (int)kind, TargetsText = targets, ResultPairsText = results, UseTaskRecord = keep, Repeatable = repeat, MapId = 331 };

    /// <summary>
    /// The order matters: the tables come first, then the callback fills the store, then the
    /// listeners are added, and only then is the service created and reset. A record put in the
    /// store after this needs another Reset to be read.
    /// </summary>
    public MissionFixture(Action<FakeMissionStore>? saved = null)
    {
        TableFixture.Manager(
            (typeof(Sys_SceneMissionDBModel), [
                Scene(Npc, "MissionNPC", SceneMissionFinishType.ItemRes, "(5,3)"),
                Scene(Kill, "KillMonster", SceneMissionFinishType.KillMonster, "(2001,2)"),
                Scene(Build, "Building", SceneMissionFinishType.ItemRes, "(5,12)", "(2,1)"),
                Scene(Build2, "Building", SceneMissionFinishType.ItemRes, "(5,2),(6,3)", "(2,2),(2,3)"),
                Scene(WaitMain, "WaitMainline", SceneMissionFinishType.MainlineProgress, "(9,0)"),
                Scene(AfterNpc, "MissionNPC", SceneMissionFinishType.SceneMissionProgress, "(1,0)"),
                Scene(Tile, "UnlockArea", SceneMissionFinishType.UnlockTile, "(0,0)"),
                Scene(Box, "PayBox", SceneMissionFinishType.SceneOpenBox, "(1001,0)"),
                Scene(Dungeon, "Dungeon", SceneMissionFinishType.Dungeon, "(1,101)"),
                Scene(FirstGet, "MissionNPC", SceneMissionFinishType.FirstGetRes, "(5,0)"),
                Scene(Repeat, "MissionNPC", SceneMissionFinishType.ItemRes, "(5,1)", repeat: true),
                Scene(NoRecord, "MissionNPC", SceneMissionFinishType.ItemRes, "(5,4)", keep: false),
                Scene(KillThree, "KillMonster", SceneMissionFinishType.KillMonster, "(2002,3)"),
                Scene(FirstGetStone, "MissionNPC", SceneMissionFinishType.FirstGetRes, "(6,0)"),
            ]),
            (typeof(Sys_MainlineMissionDBModel), [
                new Sys_MainlineMissionEntity { Id = 8, TargetType = 1, TargetsText = "(1,2001)", TargetCount = 2, MapId = 331, TraceIdsText = "(2001)" },
                new Sys_MainlineMissionEntity { Id = 9, TargetType = 3, TargetsText = "(3,1)", TargetCount = 1, MapId = 331, TracePointText = "(-3,-2)" },
                new Sys_MainlineMissionEntity { Id = 10, TargetType = 2, TargetsText = "(2,5)", TargetCount = 10, MapId = 331 },
            ]),
            (typeof(Sys_BuildingDBModel), [new Sys_BuildingEntity { Id = 4, MissionIds = "(3,4)", MapId = 331, FuncId = 1004 }]));
        saved?.Invoke(Store);
        // Listening starts before the service exists, so the events of its first Reset are in the
        // list as well. An event with an argument is kept as "key argument", one without as the
        // bare key.
        foreach (var key in new[] { CommonEventDefine.MissionChanged, CommonEventDefine.MissionProcessChanged, CommonEventDefine.MissionProcessDeliverd,
                     CommonEventDefine.MissionFull, MissionEventDefine.SceneMissionComPart })
            Bus.AddListener(key, arg => Events.Add(arg is null ? key : $"{key} {arg}"));
        Missions = new MissionService(Store, World, Bus, WorldBus);
        // Reset leaves part of its work to the clock, so a small step is needed before the first
        // main-line step can be read.
        Missions.Reset();
        World.Clock.Advance(0.01f);
    }

    /// <summary>
    /// MissionType0 finds a mission of whatever type. An id without a row gives null in spite of
    /// the declared type, so use GetMission directly for such ids.
    /// </summary>
    public SceneMissionData Record(int id) => (SceneMissionData)Missions.GetMission(id, MissionType.MissionType0)!;

    /// <summary>The store confirms a finished scene mission, as the task store does.</summary>
    public void Confirm(int id)
    {
        // After this has run for Npc, mission AfterNpc is finished and main-line step 9 has
        // reached its count; MissionCommit alone does not bring that about here.
        Missions.AfterMissionCommitHandle(id);
        Missions.NotifyMissionFinished(id);
        Missions.CommitFollowUpMissions(id);
    }

    public void Dispose()
    {
        // The service is disposed while its tables are still loaded; after that the static
        // instance is emptied so that no later test reads this fixture's rows.
        Missions.Dispose();
        DataTableManager.Instance = null;
    }
}
