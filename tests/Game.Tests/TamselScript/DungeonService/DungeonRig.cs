/*
 * Builds a dungeon service and its waves over small tables and in-memory fakes, so tests can play
 * a run without a real map, bag or screen. A test enters through Service, which starts a teleport
 * in World; Land completes it, and the loaded wave areas let Waves spawn into Monsters. Kill
 * reports deaths back through Waves, while Items and Screens record what the run paid and showed.
 * Time moves when a test steps it: Waves.Step runs the waves and World.Advance runs the delayed
 * actions. The table manager and DropHelper.Mode are static and shared by all rigs, so Dispose
 * must run before another rig is built.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Data;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.DungeonService;
using RoleSkillTreeNode = TamselScript.DungeonService.RoleSkillTreeNode;
using TamselScript.ItemModule;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A dungeon service over small tables: level 1 (id 1) has one layout on map 901 with three monsters in area 1,
/// a boss that stops area 2, and a never-kept group in area 3; level 2 (id 2) has no layout. The world, bag,
/// screens and monsters record what the run did.
/// </summary>
internal sealed class DungeonRig : IDisposable
{
    public const int Ticket = 15, Map = 901, HomeMap = 331, Boss = 1003, Grunt = 1001, Level1 = 1, NoLayout = 2;

    /// <summary>
    /// These fakes are handed to the service and the waves in the constructor, so a test reads from
    /// them what the run did and changes their switches to steer it.
    /// </summary>
    public readonly World WorldSide = new();
    public readonly Items Bag = new();
    public readonly Screens Forms = new();
    public readonly Monsters Field = new();
    public readonly RogueTeam Team = new();
    public readonly EventManager Events = new();
    public readonly DungeonMgr Progress;
    public readonly List<global::TamselScript.Data.FeatureSwitch> FeaturesRaised = new();
    public readonly global::TamselScript.DungeonService.DungeonService Service;
    public readonly DungeonWaves Waves;

    /// <param name="create">The run controllers, when not the built ones.</param>
    /// <param name="fight">The boss fight's battle side, when a test plays one.</param>
    /// <param name="enchants">The node-map rewards' side, when a test plays one.</param>
    public DungeonRig(Func<DungeonType, DungeonFactoryBase?>? create = null, IBossFightWorld? fight = null, IRunEnchants? enchants = null)
    {
        // The tables come before the service because its runs read their rows from the shared
        // manager. In the layout (1,3,1) is three of the first pool entry, 1001, and (3,1,1) is
        // the boss 1003; the five grunts listed after the boss are not reached, and the last
        // group's 0 keeps it out.
        var tables = TableFixture.Manager(
            (typeof(Dungeon_Type1_EnterDBModel), [
                new Dungeon_Type1_EnterEntity { Id = Level1, Level = 1, EnterCost = "(7,2)" },
                new Dungeon_Type1_EnterEntity { Id = NoLayout, Level = 2 }]),
            (typeof(Sys_CostItemDBModel), [new Sys_CostItemEntity { Id = DungeonLevelGate.TicketCostRow, ItemId = Ticket, Count = 1 }]),
            (typeof(Dungeon_Type1_GenInfoDBModel), [
                new Dungeon_Type1_GenInfoEntity { Id = 1, DungeonId = Level1, FloorMaps = "901", MonsterPool = "(1001,0)|(1002,0)|(1003,0)",
                    Area1 = "(1,3,1)", Area2 = "(3,1,1)|(1,5,1)", Area3 = "(2,2,0)" }]),
            (typeof(Proto_RoleDBModel), [
                new Proto_RoleEntity { Id = Grunt, ConfigId = 10001, Level = 3 },
                new Proto_RoleEntity { Id = 1002, ConfigId = 10002, Level = 4 },
                new Proto_RoleEntity { Id = Boss, ConfigId = 50001, Level = 10 }]));
        // Both lists give item 5 but in different amounts, 30 here and 12 for the auto clear, so
        // the bag's count tells which one was paid.
        tables.Dungeon_Type1_Enter!.Get(Level1)!.RewardList = [new DropItemStruct(1, 1, 5, 30, 100)];
        tables.Dungeon_Type1_Enter!.Get(Level1)!.AutoClearList = [new DropItemStruct(1, 1, 5, 12, 100)];
        Progress = new DungeonMgr(new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"));
        var login = new JsonObject();
        // The login object is empty, so no stored progress comes in from it.
        Progress.Recover(ref login);
        // The fixed seeds here and in the waves make the random choices repeat from run to run.
        Service = new(WorldSide, Bag, Forms, Events, Progress, null, new Random(7), create, fight, enchants, Team);
        // The rig's feature unlocks stay with the rig: the shared progress record may hold another test's listeners.
        Service.RaiseFeatureUnlocked = FeaturesRaised.Add;
        Service.Init();
        Waves = new DungeonWaves(Service, Field, new Random(3), () => Vector2.Zero, _ => Vector2.Zero);
        // The mode is static and decides where Items puts drops, so a value left by earlier code
        // must not leak into this rig.
        DropHelper.Mode = DropMode.Normal;
    }

    /// <summary>
    /// The row must exist and the rig must still be alive, since Dispose clears the manager this
    /// reads.
    /// </summary>
    public Dungeon_Type1_EnterEntity Row(int id) => DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(id)!;

    /// <summary>Enters level 1, lands the teleport and loads the map's two wave areas.</summary>
    public void EnterAndLand()
    {
        // The order is fixed: the run must exist before the teleport lands, and the areas must be
        // loaded before the first step can spawn. The areas go by position, so area 1 is the
        // circle around (10, 0).
        Assert.True(Service.EnterDungeon(DungeonType.Normal, Row(Level1), "", null));
        WorldSide.Land();
        Waves.OnDungeonConfigLoaded(DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(DungeonConfigData.ReadWriteHandler.Write([
            new MonsterWaveSaveData { Center = new(10, 0), Radius = 2 }, new MonsterWaveSaveData { Center = new(-10, 0), Radius = 3 }])));
        Waves.Step(0.1f);
    }

    /// <summary>Kills every living monster in one frame, then steps frames of 0.1 s.</summary>
    public void KillAllThenStep(int frames)
    {
        // The keys are copied because Kill removes entries from Alive. All deaths are reported
        // before the first step, so the waves see them as one frame.
        foreach (var uid in Field.Alive.Keys.ToList()) Field.Kill(uid, Waves);
        for (var i = 0; i < frames; i++)
        {
            // Both clocks must move together: the waves count their own time, while actions queued
            // with After wait for Advance. Forty frames make four seconds on each.
            Waves.Step(0.1f);
            WorldSide.Advance(0.1f);
        }
    }

    public void Dispose()
    {
        // The waves go first, then the run, then the service they both hang on. The static state
        // is reset last, so leaving the run can still read its tables.
        Waves.Dispose();
        Service.LeaveCurrentRun();
        Service.Dispose();
        DropHelper.Mode = DropMode.Normal;
        DataTableManager.Instance = null;
    }

    public sealed class World : IDungeonWorld
    {
        /// <summary>
        /// Starts true, as for a team already standing on the home map. A new subscriber gets the
        /// current value at once, so a run that subscribes before teleporting would see this true.
        /// </summary>
        private readonly ReactiveProperty<bool> _landed = new(true);
        public readonly List<string> Log = new();
        public int CurrentMapId { get; set; } = HomeMap;
        public Observable<bool> TeleportDone => _landed;
        /// <summary>
        /// The map id stays as it was until Land is called, which lets a test act in the time
        /// between teleport and arrival.
        /// </summary>
        public void TeleportToDungeon(int mapId) { Log.Add("to " + mapId); _landed.Value = false; }
        /// <summary>
        /// A move inside the map is just logged and leaves TeleportDone alone, so it needs no Land.
        /// </summary>
        public void TeleportInMap(int mapId) { Log.Add("in " + mapId); }
        public void ReturnFromDungeon() { Log.Add("back"); CurrentMapId = HomeMap; }
        public void SetReturnPoint(int mapId, Vector2 point) => Log.Add($"return {mapId} {point.X},{point.Y}");
        public void SetPauseAI(bool pause) => Log.Add("pause " + pause);
        /// <summary>
        /// The map id is set first because setting _landed calls its subscribers at once, and they
        /// may read CurrentMapId. The map is 901 whichever level was entered.
        /// </summary>
        public void Land() { CurrentMapId = Map; _landed.Value = true; }

        private readonly List<(float Due, Action Action, Pending Handle)> _delays = new();
        private float _now;

        /// <summary>
        /// Queues the action instead of starting a timer; it runs in the first Advance that reaches
        /// its due time. Disposing the returned handle cancels it.
        /// </summary>
        public IDisposable After(float seconds, Action action)
        {
            var handle = new Pending();
            _delays.Add((_now + seconds, action, handle));
            return handle;
        }

        /// <summary>Moves the delays' clock on; what came due runs in order.</summary>
        public void Advance(float seconds)
        {
            _now += seconds;
            // The due entries are copied before any runs, so an action may queue another; that one
            // waits for the next Advance even with a delay of zero. They run in the order they
            // were queued, not by due time.
            foreach (var d in _delays.Where(d => d.Due <= _now).ToList())
            {
                _delays.Remove(d);
                // Cancelled is read just before the action runs, so one action can still cancel a
                // later one of the same batch.
                if (!d.Handle.Cancelled) d.Action();
            }
        }

        /// <summary>
        /// Disposing sets a flag and leaves the entry queued; Advance drops it unrun when it comes
        /// due.
        /// </summary>
        public sealed class Pending : IDisposable
        {
            public bool Cancelled;
            public void Dispose() => Cancelled = true;
        }
    }

    /// <summary>What the run shows on its status panel.</summary>
    public sealed class RogueStates : IRoguelikeStatesView
    {
        public int TotalRooms { get; set; }
        public int Room;
        public (int Remaining, int Total) Kills;
        public bool SpeedAllowed, ExitHidden, Closed;
        public IReadOnlyList<int>? BossRooms;
        public int PickedCount;
        public void SetSpeedSwitchAllowed(bool allowed) => SpeedAllowed = allowed;
        public void SetWaveTitle(int textId) { }
        public void SetExitAction(int kind, Action exit) { }
        public void SetExitHidden(bool hidden) => ExitHidden = hidden;
        public void SetWaveProgress(int room) => Room = room;
        public void SetWaveKillProgress(int remaining, int total) => Kills = (remaining, total);
        /// <summary>
        /// The list is copied so that later changes to the run's own list do not alter the record;
        /// null stays null.
        /// </summary>
        public void SetBossMarkers(IReadOnlyList<int>? bossRooms, int totalRooms) => BossRooms = bossRooms?.ToList();
        public void SetPickedBuffs(IReadOnlyList<RoleSkillTreeNode> picked) => PickedCount = picked.Count;
        public void SetExitDialog(int textId, Action<bool> onDialog) { }
        public void Close() => Closed = true;
    }

    /// <summary>A team without skill trees unless a test gives it some; records what the picks do.</summary>
    public sealed class RogueTeam : IRoguelikeTeam
    {
        /// <summary>
        /// MemberIds exposes this very list, so members a test adds later are seen at once, while
        /// MainTeamConfigIds gives a copy.
        /// </summary>
        public readonly List<int> Members = new();
        public readonly Dictionary<int, SkillTree_RoleDBModel.DataTableSkillTree> Trees = new();
        /// <summary>
        /// Picks, casts and preparation share one log, so a test can check their order as well as
        /// their content.
        /// </summary>
        public readonly List<string> Effects = new();
        public IReadOnlyList<int> MemberIds => Members;
        public bool HasPetDog => false;
        public bool IsAlive(int roleId) => true;
        public int? LevelOf(int roleId) => 10;
        public List<int> MainTeamConfigIds() => Members.ToList();
        /// <summary>
        /// A role without an entry gives null, which stands for having no skill tree.
        /// </summary>
        public SkillTree_RoleDBModel.DataTableSkillTree? TreeOf(int roleId) => Trees.GetValueOrDefault(roleId);
        public void ApplySkillTreeNode(RoleSkillTreeNode node) => Effects.Add("apply " + node);
        public void CastByCaptain(int skillId, int level) => Effects.Add("cast " + skillId);
        public void PrepareTeam() => Effects.Add("prepared");
    }

    public sealed class Items : IDungeonItems
    {
        /// <summary>
        /// Five of item 7 are there to pay entry costs of (7,2): one entry leaves 3.
        /// </summary>
        public readonly Dictionary<int, int> Bag = new() { [7] = 5 };
        public readonly Dictionary<int, int> Collected = new();
        public int Grants;

        public void RollAndGrantDrops(IReadOnlyList<DropItemStruct> drops)
        {
            // During a run the drops gather apart from the bag and reach it through
            // GrantRunCollected; in any other mode they go straight in.
            var into = DropHelper.Mode == DropMode.Dungeon ? Collected : Bag;
            foreach (var d in drops) into[d.DropItemId] = into.GetValueOrDefault(d.DropItemId) + d.DropItemNum;
        }

        public void GrantRunCollected()
        {
            // The loot is not emptied here, so granting twice adds it twice and the bag shows the
            // mistake; ClearRunCollected is a separate call.
            Grants++;
            foreach (var (id, n) in Collected) Bag[id] = Bag.GetValueOrDefault(id) + n;
        }

        public void ClearRunCollected() => Collected.Clear();
        public int GetItemCount(int itemId) => Bag.GetValueOrDefault(itemId);
        public int RunCollectedCount(int itemId) => Collected.GetValueOrDefault(itemId);
        public int RunCollectedTotal => Collected.Values.Sum();
        /// <summary>
        /// No balance is checked, so a cost above what is held leaves a negative count.
        /// </summary>
        public void Cost(int itemId, int count) => Bag[itemId] = Bag.GetValueOrDefault(itemId) - count;
        public int PlayerLevel { get; set; } = 1;
        /// <summary>
        /// Asks whether the bag has an entry at all, so an item spent down to 0 still counts as
        /// present.
        /// </summary>
        public bool HasResourceEntry(int itemId) => Bag.ContainsKey(itemId);
    }

    /// <summary>
    /// Opens nothing: calls are written to Opened in order, and callbacks are kept for the test to
    /// invoke as the player would. Tests pick entries by their first word, such as "exit" or
    /// "words", so changing a text here breaks those checks.
    /// </summary>
    public sealed class Screens : IDungeonScreens
    {
        public readonly List<string> Opened = new();
        public Action? Exit;
        public readonly Dictionary<int, int> Counters = new();

        public IDungeonStatesView? OpenStates(Action exit)
        {
            Opened.Add("states");
            Exit = exit;
            return new View(this);
        }

        public Action? ExitClosed;
        public (Action Enter, Func<bool> UseTicket)? Ticket;

        /// <summary>
        /// The result screen stays open until the test calls ExitClosed, which is null when the run
        /// passed no callback.
        /// </summary>
        public void OpenExit(DataTableEntityBase config, Action? closed = null)
        {
            Opened.Add("exit " + config.Id);
            ExitClosed = closed;
        }

        public void OpenAutoTicket(int costRowId, Action enter, Func<bool> useTicket)
        {
            Opened.Add("ticket " + costRowId);
            Ticket = (enter, useTicket);
        }

        public void ShowTip(int textId) => Opened.Add("tip " + textId);

        public IReadOnlyDictionary<int, int>? BossDamages;
        public Action? BossExitClosed;
        public readonly List<int> FuncsLater = new();
        /// <summary>Whether the reward offer opens (when it does not, the run goes on with nothing taken).</summary>
        public bool OfferOpens;
        public int Offers;

        /// <summary>
        /// Returning true tells the run that the screen opened, so the callback is left for the
        /// test to call.
        /// </summary>
        public bool OpenBossExit(IReadOnlyDictionary<int, int> damages, Action closed)
        {
            Opened.Add("boss exit");
            BossDamages = damages;
            BossExitClosed = closed;
            return true;
        }

        public void OpenFuncLater(int funcId, float seconds) => FuncsLater.Add(funcId);

        /// <summary>
        /// Counts the offer even when it does not open, so a test can tell a refused offer from one
        /// that was not made.
        /// </summary>
        public bool OpenBuffChoice()
        {
            Offers++;
            return OfferOpens;
        }

        public INodeMapDoorsView? OpenNodeMapDoors() => new Doors(this);

        private sealed class Doors(Screens owner) : INodeMapDoorsView
        {
            public void HideDoorControls() => owner.Opened.Add("doors hidden");
            /// <summary>
            /// The callback is dropped, so no door can be chosen through this view.
            /// </summary>
            public void ShowDoors(IReadOnlyList<DungeonRoomType> doors, Action<DungeonRoomType> onDoor) { }
            public void Close() => owner.Opened.Add("doors closed");
        }
        public void ShowFormattedTip(int textId, params object[] args) => Opened.Add("tip " + textId + " " + string.Join("/", args));

        public readonly RogueStates Rogue = new();
        /// <summary>
        /// Hands out the same view each time, so values from an earlier opening, Closed included,
        /// are still there after a second one.
        /// </summary>
        public IRoguelikeStatesView? OpenRoguelikeStates()
        {
            Opened.Add("rogue states");
            return Rogue;
        }

        /// <summary>Whether the buff choice opens (it then waits for the test's pick).</summary>
        public bool ChoiceOpens { get; set; }
        public bool OpenRoguelikeBuffChoice()
        {
            Opened.Add("choice");
            return ChoiceOpens;
        }

        public void CloseRoguelikeBuffChoice() { }
        public void SetExitWords(int textId) => Opened.Add("words " + textId);
        public void OpenTowerTransition(float floor) => Opened.Add("floor " + floor);
        public Action<bool>? Dialog;
        public readonly Dictionary<int, int> Resources = new();
        public string? Notice;

        private sealed class View(Screens owner) : IDungeonStatesView
        {
            /// <summary>
            /// A negative mode is recorded as -1 whatever the value, so a test can tell such a
            /// counter from one that stands at 0.
            /// </summary>
            public void SetCounter(int kind, int value, int mode) => owner.Counters[kind] = mode < 0 ? -1 : value;
            public void Close() => owner.Opened.Add("states closed");
            public void SetTimerFill(int kind, int remaining, int total) => owner.Opened.Add($"fill {remaining}/{total}");
            public void SetExitDialog(Action<bool> onDialog) => owner.Dialog = onDialog;
            public void SetDynamicIcon(int index, int itemId, int iconId) => owner.Resources[itemId] = 0;
            /// <summary>
            /// The index is turned into an item by the order in which the icons were set: after
            /// icon 0 was set for item 5, an amount of 4 at index 0 gives Resources[5] = 4. An
            /// index with no icon throws.
            /// </summary>
            public void SetDynamicText(int index, int amount) => owner.Resources[owner.Resources.Keys.ElementAt(index)] = amount;
            public void SetNotice(string? text) => owner.Notice = text;
        }
    }

    /// <summary>
    /// A monster is registered in Units by AddEnemy and becomes Alive in SpawnEnemy. Death takes it
    /// out of Alive but leaves its Units entry until ClearUnits, so its config id can still be
    /// looked up afterwards.
    /// </summary>
    public sealed class Monsters : IDungeonMonsters
    {
        private int _uid;
        public readonly Dictionary<int, (int ConfigId, Vector2 Point)> Units = new();
        public readonly Dictionary<int, int> Alive = new();
        public readonly List<int> SpawnOrder = new();

        public int NextUid() => ++_uid;
        public void AddEnemy(int uid, int configId, int level, Vector2 point) => Units[uid] = (configId, point);
        /// <summary>Whether the field turns spawns down (a unit that cannot be placed never comes).</summary>
        public bool RefuseSpawns;

        public void SpawnEnemy(int uid)
        {
            // A refused spawn leaves no trace in SpawnOrder or Alive, and nobody is told of it.
            if (RefuseSpawns) return;
            SpawnOrder.Add(uid);
            // The uid must have been registered, or the lookup in Units throws.
            Alive[uid] = Units[uid].ConfigId;
        }
        public void ClearUnits() => Units.Clear();
        public int CountEnemies() => Alive.Count;
        public int ConfigIdOf(int uid) => Units.TryGetValue(uid, out var u) ? u.ConfigId : 0;
        /// <summary>
        /// A dead or unspawned monster has no position, even though its point may still be in
        /// Units.
        /// </summary>
        public Vector2? PositionOf(int uid) => Alive.ContainsKey(uid) && Units.TryGetValue(uid, out var u) ? u.Point : null;

        public void SetHome(int uid, Vector2 point)
        {
            // Overwrites the recorded point, so PositionOf answers with the new home at once; a
            // monster that is not alive is left unchanged.
            if (Alive.ContainsKey(uid) && Units.TryGetValue(uid, out var u)) Units[uid] = (u.ConfigId, point);
        }

        public event Action<int, int>? TakenOff;

        /// <summary>Takes a monster off the field with no death (one whose start failed), as the world's monsters report it.</summary>
        public void Vanish(int uid)
        {
            // Raises TakenOff instead of reporting a death, and does nothing for a uid that is not
            // alive.
            if (Alive.Remove(uid, out var role)) TakenOff?.Invoke(uid, role);
        }

        public void Kill(int uid, DungeonWaves waves)
        {
            // A second kill of the same uid reports nothing. The monster leaves Alive before the
            // waves hear of it, so CountEnemies already excludes it: killing the last one reports
            // a death with a count of 0.
            if (!Alive.Remove(uid, out var role)) return;
            // The boss test the map's deaths go through: the layout's own, by the role's config id.
            waves.OnEntityDead(new DungeonDeath(uid, CreateType.Monster, DungeonNormalFactory.IsBossRole(role)));
        }
    }
}
