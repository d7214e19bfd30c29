using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Main;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselFramework;

/// <summary>
/// Developer play-through of the normal dungeon. On the hub map the leader walks to a monster and the team kills
/// it; then the dungeon entrance opens, the next level is entered, the team walks at the floor's monsters until the
/// AI has cleared it, the result screen is read and closed, and the team is back on the hub map where it stood; then
/// one resource dungeon run from its entrance to its result, and one floor of the weekly tower.
/// After a restart (<see cref="AfterRestart"/> set) it only checks that the loot is in the bag and the progress kept.
/// Every step is logged with its frame and game time; bounded by a frame budget.
/// </summary>
public sealed partial class DungeonAutoPlay : Behaviour
{
    public const int HubMap = 331;
    public const int EntranceFunc = 1031;
    /// <summary>
    /// Frames the play may take from the hub map on. The boot before it waits on the server in wall time, so its
    /// frames vary with the machine's load; the host's frame limit bounds it. The play itself takes 43,000 to 49,000
    /// (steps that wait longer add their own frames); assets that load off the main thread add frames on a busy
    /// machine, so the budget leaves room for that.
    /// </summary>
    public const int DefaultFrameBudget = 56000;
    /// <summary>Closer than this the leader stops walking and the team's AI takes the fight.</summary>
    public const float EngageDistance = 2.5f;
    /// <summary>How far from where it stood the team may come back (the members stand around the leader).</summary>
    public const float ReturnTolerance = 1.5f;

    /// <summary>How the play-through ended.</summary>
    public enum Result { Running, Done, Failed }

    private readonly List<string> _steps = new();
    private readonly Dictionary<int, int> _bagBefore = new();
    private int _frame;
    private int _stepFrame;
    private int _firstStepFrame;
    private float _gameSeconds;
    private int _step;
    private int _dungeonMap;
    private int _target;
    private int _floorMonsters;
    private Vector2 _stoodAt;
    // Where the leader landed on the way back, taken on the first frame on the map: the team's AI may walk on after it.
    private Vector2? _landedAt;
    private int _boxPopupFrames;
    private string _loot = "";
    private readonly Dictionary<int, int> _lootItems = new();
    private int _level;
    private bool _fightShot;
    private (int ItemId, int Count) _resCost;
    private int _resCostHeldBefore;
    private int _resCollected;
    private long _towerFloor;
    private bool _towerShot;
    private DunPlayMain2Factory? _rogue;
    private int _rogueRoom = -1, _rogueTurn = -1;
    private bool _rogueShot;
    private int _upFrames;
    private int _lowestHp = int.MaxValue;

    public int FrameBudget { get; set; } = DefaultFrameBudget;
    public Result Outcome { get; private set; }
    public string Reason { get; private set; } = "";
    public IReadOnlyList<string> Steps => _steps;
    public bool QuitWhenOver { get; set; } = true;
    public int Frames => _frame;
    /// <summary>Frames from the hub map on: the play itself, the same every run for a seed.</summary>
    public int PlayFrames => _steps.Count > 0 ? _frame - _firstStepFrame : 0;
    public float GameSeconds => _gameSeconds;
    /// <summary>The last step reached, for a run the frame limit ended.</summary>
    public string LastStep => _steps.Count > 0 ? _steps[^1] : "none";

    /// <summary>Set, the entrance, a floor mid-fight, the result screen and the way back are written as PNG files "{prefix}-entrance.png" and so on.</summary>
    public string? ShotPrefix { get; set; }

    /// <summary>What the first run left; set, the play-through checks it after the restart instead of playing.</summary>
    public AutoPlayExpectation? AfterRestart { get; set; }

    /// <summary>What a restart must find, once the play-through is done.</summary>
    public AutoPlayExpectation? Expectation { get; private set; }

    public static DungeonAutoPlay Attach(int frameBudget = DefaultFrameBudget, AutoPlayExpectation? afterRestart = null)
    {
        var owner = new SceneObject(nameof(DungeonAutoPlay));
        SceneObject.KeepAcrossSceneLoads(owner);
        var play = owner.AddComponent<DungeonAutoPlay>();
        play.FrameBudget = frameBudget;
        play.AfterRestart = afterRestart;
        return play;
    }

    protected override void OnUpdate()
    {
        if (Outcome != Result.Running) return;
        if (Main.StartupStop.Message is { } stopped) { End(Result.Failed, "the start-up stopped: " + stopped); return; }
        _frame++;
        _gameSeconds += Engine.Timing.Time.DeltaTime;
        if (_steps.Count > 0 && _frame - _firstStepFrame > FrameBudget) { End(Result.Failed, $"the play took more than {FrameBudget} frames from the hub map on (step {_step}: after {LastStep})"); return; }
        try
        {
            if (AfterRestart is { } expected) Check(expected);
            else Advance();
        }
        catch (Exception e)
        {
            End(Result.Failed, "step " + _step + " threw: " + e.Message);
        }
    }

    private void Reached(string what)
    {
        if (_steps.Count == 0) _firstStepFrame = _frame;
        _steps.Add(what);
        _stepFrame = _frame;
        _step++;
        EngineLog.Info($"autoplay: frame {_frame}, {_gameSeconds:0.0} s: {what}");
    }

    private bool Waited(int frames) => _frame - _stepFrame >= frames;

    // The segments of the play, each in a file of its own (DungeonAutoPlay.<Segment>.cs) with its steps from its
    // first step on: the first minutes of a new player between the hub map and the first fight, the others after
    // the roguelike run. A segment ends with SegmentDone; what it leaves for the restart it passes to Leave.
    public const int SegmentSize = 1000;
    public const int FirstMinutesFirstStep = 1000, WorldFirstStep = 2000, DungeonsFirstStep = 3000, ScreensFirstStep = 4000, BattleFirstStep = 5000;
    public const string FirstMinutesKey = "first", WorldKey = "world", DungeonsKey = "dungeons", ScreensKey = "screens", BattleKey = "battle";
    private static readonly int[] LaterSegments = [WorldFirstStep, DungeonsFirstStep, ScreensFirstStep, BattleFirstStep, Battle2FirstStep];
    private readonly Dictionary<string, string> _left = new(StringComparer.Ordinal);

    private void GoTo(int step)
    {
        _step = step;
        _stepFrame = _frame;
    }

    private void AdvanceSegment(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step / SegmentSize * SegmentSize)
        {
            case FirstMinutesFirstStep: AdvanceFirstMinutes(world, service, enemies); break;
            case WorldFirstStep: AdvanceWorld(world, service, enemies); break;
            case DungeonsFirstStep: AdvanceDungeons(world, service, enemies); break;
            case ScreensFirstStep: AdvanceScreens(world, service, enemies); break;
            case BattleFirstStep: AdvanceBattle(world, service, enemies); break;
            case Battle2FirstStep: AdvanceBattle2(world, enemies); break;
            default: End(Result.Failed, $"no segment has step {_step}"); break;
        }
    }

    /// <summary>The segment of the current step is over: the first minutes go on to the first fight, the others to the next segment or the end.</summary>
    private void SegmentDone()
    {
        var first = _step / SegmentSize * SegmentSize;
        if (first == FirstMinutesFirstStep) { GoTo(1); return; }
        var at = Array.IndexOf(LaterSegments, first);
        if (at >= 0 && at + 1 < LaterSegments.Length) GoTo(LaterSegments[at + 1]);
        else End(Result.Done, "loot " + _loot);
    }

    /// <summary>What the restarted game must find of a segment, under the segment's key.</summary>
    private void Leave(string key, string value)
    {
        if (value.Contains(';')) throw new ArgumentException("a segment's text holds no ';'", nameof(value));
        _left[key] = value;
        if (Expectation is { } e) Expectation = e with { Segments = new Dictionary<string, string>(_left, StringComparer.Ordinal) };
    }

    private int _retries;

    /// <summary>
    /// A popup, a pushed pack or a guide can close a form that a chain of steps walks through: the chain starts
    /// again from its first step, a few times in a play, before the play fails.
    /// </summary>
    private void Retry(int firstStep, string why)
    {
        var open = string.Join(",", GameEntry.UI?.OpenForms.Select(static f => f.GetType().Name) ?? []);
        if (_retries >= 3) { End(Result.Failed, $"{why} (open forms: {open})"); return; }
        _retries++;
        EngineLog.Info($"autoplay: frame {_frame}: {why}; open forms: {open}; from step {firstStep} again");
        _step = firstStep;
        _stepFrame = _frame;
    }

    // Loops over the monsters, not lambdas: a lambda over a step method's parameter makes a closure on every frame
    // the method runs, whichever step it is at.
    private static bool IsStanding(EnemySystem? enemies, int uid) => enemies?.Get(uid) is { IsAlive: true };

    private static int Standing(int[] uids, EnemySystem? enemies)
    {
        var n = 0;
        foreach (var uid in uids)
            if (IsStanding(enemies, uid)) n++;
        return n;
    }

    private readonly List<EnemyLogic> _living = new();

    /// <summary>The living monsters of the uids, in their order, in a list the next call fills again.</summary>
    private List<EnemyLogic> LivingOf(int[] uids, EnemySystem? enemies)
    {
        _living.Clear();
        foreach (var uid in uids)
            if (enemies?.Get(uid) is { IsAlive: true } e) _living.Add(e);
        return _living;
    }

    private static bool OnMap(WorldManager? world, int mapId) =>
        world is { MapEntered.CurrentValue: true } && world.Data.CurrentMapId == mapId && world.Captain is not null;

    private void Advance()
    {
        var world = GameEntry.World;
        var service = GameEntry.Dungeon;
        var enemies = world?.Comps.Find<EnemySystem>();
        // A cut-scene holds the team and ends with a teleport of its own: as for a player, nothing goes on until it is over.
        if (TamselScript.Battle.CommonFactory.PlayingMovieId > 0) { Steer(Vector2.Zero); return; }
        // A walk past an ad box opens its reward popup, which holds the team's AI; whatever the step, the popup is
        // closed as a player would, one press a second (in a window the team's way may pass a box it misses headless).
        if (OpenForm<FormNewTreasureBox>() is { BtnClose: { } boxClose }) { if (++_boxPopupFrames % 60 == 59) Tap(boxClose); }
        else _boxPopupFrames = 0;
        if (_step >= SegmentSize) { AdvanceSegment(world, service, enemies); return; }
        if (_step == 9 && _landedAt is null && OnMap(world, HubMap) && service?.CurrentRun is null) _landedAt = world!.Captain!.Position;
        if (_step >= OverviewStep) { AdvanceModeRuns(world, service, enemies); return; }
        switch (_step)
        {
            case 0 when OnMap(world, HubMap) && service is not null && Waited(30):
                Reached($"on the hub map {HubMap}");
                GoTo(FirstMinutesFirstStep);
                break;
            case 1:
                if (NearestMonster(world!, enemies) is not { } first) { if (Waited(600)) End(Result.Failed, "no monster stands on the hub map"); return; }
                _target = first.Uid;
                Reached($"walking to monster {first.Pid} (uid {first.Uid}), {Vector2.Distance(world!.Captain!.Position, first.Position):0.0} m away");
                break;
            case 2:
                if (DeclineOffer()) return;
                if (enemies?.Get(_target) is { IsAlive: true } prey) { WalkTo(world!, prey.Position); return; }
                Steer(Vector2.Zero);
                Reached($"the team killed monster uid {_target}");
                break;
            case 3 when Waited(30):
                Snapshot(_bagBefore);
                if (GameEntry.UI?.OpenFunc(EntranceFunc) is not FormDungeonEntrance entrance) { End(Result.Failed, "the dungeon entrance did not open"); return; }
                Reached($"the dungeon entrance is open with {entrance.Rows.Count} levels");
                break;
            case 4 when Waited(60):
                Shoot("entrance");
                var form = OpenForm<FormDungeonEntrance>();
                if (form is null || form.Rows.Count == 0) { End(Result.Failed, "the entrance lists no level"); return; }
                var row = form.Rows[form.NextLevelIndex()];
                // The way back is where the leader stands at entry: the team's AI may have walked on since the kill.
                _stoodAt = world!.Captain!.Position;
                var result = new DungeonLevelGate(service!, row).EnterDungeon();
                if (result != DungeonLevelGate.Entered) { End(Result.Failed, $"level {row.Level} was not entered (result {result})"); return; }
                form.Close();
                _dungeonMap = service!.CurrentRun!.CurrentMapId();
                _level = row.Level;
                Reached($"entered level {row.Level} of the normal dungeon (map {_dungeonMap})");
                break;
            case 5 when OnMap(world, _dungeonMap):
                // A dungeon map brings services of its own: none may be left as its stand-in.
                // The audit walks every type of the game by reflection: the frame stats count it apart, as no player runs it.
                var audit = Engine.Diagnostics.FrameStats.BeginAside();
                var unwired = SeamAudit.FindUnwired().Where(static f => !GameWiring.Pending.ContainsKey(f.Seam)).ToList();
                Engine.EngineRuntime.Current.FrameStats.EndAside(audit);
                if (unwired.Count > 0) { End(Result.Failed, "unwired seams on the dungeon map: " + string.Join("; ", unwired)); return; }
                Reached($"on the dungeon map {_dungeonMap}");
                break;
            case 6:
                var ctrl = Engine.EngineRuntime.Current.Scenes.FindFirst<SceneCtrlDungeon>();
                if (ctrl?.Waves is not { Enemies.IsDone: true } || enemies is null || enemies.CountEnemies() == 0)
                {
                    if (Waited(600)) End(Result.Failed, "the floor's monsters did not appear in its wave areas");
                    return;
                }
                _floorMonsters = enemies.CountEnemies();
                _lowestHp = int.MaxValue;
                Reached($"{_floorMonsters} monsters stand in the floor's {ctrl.Waves.WaveAreas.Count} wave areas");
                break;
            case 7:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _loot = exit.LootText.Replace('\n', ',');
                    _lootItems.Clear();
                    foreach (var item in GameEntry.Item?.RunCollectedItemList() ?? []) _lootItems[item.ItemId] = _lootItems.GetValueOrDefault(item.ItemId) + item.Count;
                    Reached($"the team's AI cleared the floor's {_floorMonsters} monsters ({LowestHpText(world!)}); the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, $"the leader fell with {enemies?.CountEnemies() ?? 0} monsters left on the floor"); return; }
                NoteLeaderHp(world);
                FightOn(world, enemies);
                if ((_frame - _stepFrame) % 1200 == 1199) LogFight(world, enemies);
                // Mid-fight: once the team has cut the floor's monsters to half.
                if (!_fightShot && enemies is not null && enemies.CountEnemies() * 2 <= _floorMonsters) { _fightShot = true; Shoot("fight"); }
                break;
            case 8 when Waited(60):
                Shoot("result");
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached("the result screen was closed");
                break;
            // Long enough for the loading screen to open on the map.
            case 9 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
            {
                Shoot("back");
                var off = Vector2.Distance(_landedAt ?? world!.Captain!.Position, _stoodAt);
                if (off > ReturnTolerance) { End(Result.Failed, $"the team came back {off:0.0} m from where it stood"); return; }
                if (world!.PauseAI) { End(Result.Failed, "the team's AI is still paused on the hub map: " + string.Join(",", world.PauseReasons)); return; }
                var level = service!.GetPassedLevel(DungeonType.Normal);
                if (level < _level) { End(Result.Failed, $"the level progress is {level} after passing level {_level}"); return; }
                var after = new Dictionary<int, int>();
                Snapshot(after);
                var changed = after.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                var missing = _lootItems.Where(p => after.GetValueOrDefault(p.Key) - _bagBefore.GetValueOrDefault(p.Key) < p.Value).Select(p => $"{p.Key} x{p.Value}").ToList();
                if (_lootItems.Count == 0 || missing.Count > 0) { End(Result.Failed, "the result screen's loot did not reach the bag: " + string.Join(", ", missing)); return; }
                Expectation = new AutoPlayExpectation(level, changed, _left);
                var gained = string.Join(",", changed.Select(p => $"{p.Key}:+{p.Value - _bagBefore.GetValueOrDefault(p.Key)}"));
                Reached($"back on the hub map {HubMap} where the team stood; level progress {level}; bag gained {gained}; {off:0.00} m from the leader's spot at entry");
                break;
            }
            default:
                AdvanceResourceRun(world, service, enemies);
                break;
        }
    }

    /// <summary>
    /// The resource dungeon after the normal one: from the dungeon entrance to the resource list, the first row
    /// entered, its timed floor fought (or run out), the result read with the enter cost paid once, and back.
    /// </summary>
    private void AdvanceResourceRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case 10 when Waited(30):
                if (GameEntry.UI?.OpenFunc(EntranceFunc) is not FormDungeonEntrance entrance) { End(Result.Failed, "the dungeon entrance did not open again"); return; }
                entrance.OpenResources();
                if (OpenForm<FormDunResEnter>() is not { } list) { End(Result.Failed, "the resource dungeons did not open from the entrance"); return; }
                Reached($"the resource dungeons are open with {list.Rows.Count} dungeons");
                break;
            case 11 when Waited(60):
                Shoot("res-entrance");
                if (OpenForm<FormDunResEnter>() is not { Rows.Count: > 0 } form) { End(Result.Failed, "the resource entrance lists no dungeon"); return; }
                var row = form.Rows[0];
                _resCost = DungeonEntranceResVM.EnterCost(row);
                _resCostHeldBefore = GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0;
                var result = form.Model.Enter(service!, row, static (map, key) => WorldManager.Current?.IsTileUnlocked(map, key) ?? false);
                if (result != DungeonEntranceResVM.Entered) { End(Result.Failed, $"resource dungeon {row.Id} was not entered (result {result})"); return; }
                if ((GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0) != _resCostHeldBefore) { End(Result.Failed, "the resource dungeon's cost was spent at entry"); return; }
                form.Close();
                _dungeonMap = service!.CurrentRun!.CurrentMapId();
                Reached($"entered resource dungeon {row.Id} (map {_dungeonMap}, {row.TimeLimit} s, cost {_resCost.ItemId} x{_resCost.Count})");
                break;
            case 12 when OnMap(world, _dungeonMap):
                Reached($"on the resource dungeon map {_dungeonMap}");
                break;
            case 13:
                var ctrl = Engine.EngineRuntime.Current.Scenes.FindFirst<SceneCtrlDungeon>();
                if (ctrl?.Waves is not { Enemies.IsDone: true } || enemies is null || enemies.CountEnemies() == 0)
                {
                    if (Waited(600)) End(Result.Failed, "the resource floor's monsters did not appear");
                    return;
                }
                _floorMonsters = enemies.CountEnemies();
                _fightShot = false;
                _lowestHp = int.MaxValue;
                Reached($"{_floorMonsters} monsters stand on the resource floor");
                break;
            case 14:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _loot = exit.LootText.Replace('\n', ',');
                    _resCollected = GameEntry.Item?.RunCollectedItems.GetValueOrDefault(_resCost.ItemId) ?? 0;
                    var run = service?.CurrentRun as DungeonResourcesFactory;
                    Reached($"the resource run ended ({(run?.TimeLeft <= 0f ? "time ran out" : "floor cleared")}, {enemies?.CountEnemies() ?? 0} monsters left, {LowestHpText(world!)}); the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, $"the leader fell on the resource floor with {enemies?.CountEnemies() ?? 0} monsters left"); return; }
                NoteLeaderHp(world);
                FightOn(world, enemies);
                if (!_fightShot && Waited(300)) { _fightShot = true; Shoot("res-fight"); }
                if ((_frame - _stepFrame) % 1200 == 1199) LogFight(world, enemies);
                break;
            case 15 when Waited(60):
                Shoot("res-result");
                // The collected items were granted and the cost paid when the run finished: once, at the end.
                var held = GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0;
                var expected = _resCostHeldBefore + _resCollected - _resCost.Count;
                if (held != expected) { End(Result.Failed, $"item {_resCost.ItemId} is {held} after the resource run, not {expected} (cost paid once)"); return; }
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached($"the resource result was closed; item {_resCost.ItemId}: {_resCostHeldBefore} + {_resCollected} gathered - {_resCost.Count} cost = {held}");
                break;
            case 16 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                Shoot("res-back");
                if (world!.PauseAI) { End(Result.Failed, "the team's AI is still paused after the resource run: " + string.Join(",", world.PauseReasons)); return; }
                var after = new Dictionary<int, int>();
                Snapshot(after);
                var changed = after.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                Expectation = new AutoPlayExpectation(Expectation?.PassedLevel ?? 0, changed, _left);
                Reached($"back on the hub map {HubMap} after the resource run");
                break;
            default:
                AdvanceTowerRun(world, service, enemies);
                break;
        }
    }

    /// <summary>One tower floor: the entrance from the dungeon list, this week's ranking list asked for, the floor fought, week and floor recorded.</summary>
    private void AdvanceTowerRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case 17 when Waited(30):
                if (GameEntry.UI?.OpenFunc(EntranceFunc) is not FormDungeonEntrance entrance) { End(Result.Failed, "the dungeon entrance did not open for the tower"); return; }
                entrance.OpenTower();
                if (OpenForm<FormDungeonTowerEntrance>() is not { Model.Row: not null } tower) { End(Result.Failed, "the tower entrance did not open on a floor"); return; }
                _towerFloor = tower.Model.Floor;
                Reached($"the tower entrance is open on floor {_towerFloor} of week {tower.Model.Week}");
                break;
            case 18 when Waited(60):
                Shoot("tower-entrance");
                OpenForm<FormDungeonTowerEntrance>()?.OnEnterClicked();
                Reached("the tower asked for this week's ranking list");
                break;
            case 19:
                if (service?.CurrentRun is DungeonType4TowerFactory floorRun)
                {
                    _dungeonMap = floorRun.CurrentMapId();
                    Reached($"entered tower floor {_towerFloor} (map {_dungeonMap}, ranking list {floorRun.RankingTypeId})");
                }
                else if (Waited(1200)) End(Result.Failed, "the tower floor was not entered");
                break;
            case 20 when OnMap(world, _dungeonMap):
                Reached($"on the tower map {_dungeonMap}");
                break;
            case 21:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _loot = exit.LootText.Replace('\n', ',');
                    Reached($"the tower floor was cleared; the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, "the leader fell in the tower"); return; }
                FightOn(world, enemies);
                if (Waited(240) && !_towerShot) { _towerShot = true; Shoot("tower-fight"); }
                break;
            case 22 when Waited(60):
                Shoot("tower-result");
                service!.GetTowerFloorConfig(out var week, out var next, out _);
                var (storedWeek, storedFloor) = DungeonMgr.UnpackKey(service.Progress.GetProgress(DungeonMgr.Type4NewestKey));
                if (storedWeek != week || storedFloor != _towerFloor || next != _towerFloor + 1) { End(Result.Failed, $"the tower recorded week {storedWeek} floor {storedFloor}, next {next}"); return; }
                if (OpenForm<FormDungeonExit>()?.NextFloor is not { HasNextFloor: true }) { End(Result.Failed, "the tower result offers no next floor"); return; }
                Reached($"the tower recorded week {week} floor {storedFloor}; the result counts down to floor {next}");
                break;
            case 23:
                // The countdown climbs by itself: the next floor is entered once, and left from its panel.
                if (service?.CurrentRun is DungeonType4TowerFactory { UserData: Vector2 weekFloor } up && (long)weekFloor.Y == _towerFloor + 1 && OnMap(world, up.CurrentMapId()))
                {
                    // A second on the floor: the loading screen is gone and the floor's caption shows.
                    if (++_upFrames < 60) return;
                    Shoot("tower-next");
                    Reached($"the countdown entered tower floor {weekFloor.Y} on map {up.CurrentMapId()}; leaving it");
                    GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
                }
                else if (Waited(1800)) End(Result.Failed, "the tower's next floor was not entered");
                break;
            case 24 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                Reached($"back on the hub map {HubMap} after the tower floor");
                // The overview, the boss and the node-map runs come between the tower and the roguelike run.
                _step = OverviewStep;
                break;
            default:
                AdvanceRogueRun(world, service, enemies);
                break;
        }
    }

    /// <summary>The roguelike run last: entered from the hub, its rooms fought with a buff chosen after each, the result, and back.</summary>
    private readonly List<string> _buffsTaken = new();
    private int _choiceFrame = -1;

    /// <summary>A guide line left from the dungeon entrance is tapped away once typed, as a player would before the cards.</summary>
    private static void TapGuideLine()
    {
        if (OpenForm<FormHollow>()?.fullScreenNxtBtn is { } next && next.IsActiveAndEnabled && next.IsInteractable()) next.OnClick.Invoke();
    }

    /// <summary>The open buff choice is answered through its own cards: the first card, after the player has seen it for a moment.</summary>
    private bool ChooseBuff()
    {
        if (OpenForm<FormDunPlayThreeBuffChoice>() is not { ViewModel: { Closing: false, PickedIndex: < 0 } vm } choice) { _choiceFrame = -1; return false; }
        if (_choiceFrame < 0)
        {
            _choiceFrame = _frame;
            EngineLog.Info($"autoplay: frame {_frame}: buff choice {_rogue!.ChoicesOpened} offers {string.Join(", ", vm.Cards.Select(c => $"{c.Name} ({c.Description}) for hero {c.RoleId}"))}; trees {string.Join(", ", _rogue.SkillPicker.Trees.Select(t => $"{t.RoleId}:{t.Available.Count}"))}");
        }
        // Shot once the form has had its first frames (texts localized, the atlas of the icons loaded).
        if (_frame - _choiceFrame == 15) Shoot("rogue-choice-" + (_buffsTaken.Count + 1));
        if (_frame - _choiceFrame < 20) return true;
        if (vm.Cards.Count == 0)
        {
            choice.noBuffCloseBtn?.ClickAction?.Invoke();
            _buffsTaken.Add("none");
            return true;
        }
        _buffsTaken.Add(vm.Cards[0].Name);
        choice.ClickCard(0);
        return true;
    }

    /// <summary>
    /// Wall time of the run's fighting frames by the number of monsters alive (a frame is timed from the previous
    /// fighting frame), for the bench's "rogue-wave" figure: the densest frames, from the most monsters down until
    /// at least <see cref="DensestFrames"/> frames are in.
    /// </summary>
    private readonly SortedDictionary<int, (long Ticks, int Frames)> _framesByAlive = new();
    private long _lastFightTick;
    private int _lastFightFrame = -2;
    public const int DensestFrames = 60;

    private void TimeDensestWave(int alive)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var last = _lastFightTick;
        var followsOn = _lastFightFrame == _frame - 1;
        (_lastFightTick, _lastFightFrame) = (now, _frame);
        if (!followsOn || alive == 0) return;
        var (ticks, frames) = _framesByAlive.GetValueOrDefault(alive);
        _framesByAlive[alive] = (ticks + now - last, frames + 1);
    }

    private string? DensestWave()
    {
        long ticks = 0;
        int frames = 0, least = 0, most = 0;
        foreach (var (alive, t) in _framesByAlive.Reverse())
        {
            if (most == 0) most = alive;
            least = alive;
            ticks += t.Ticks;
            frames += t.Frames;
            if (frames >= DensestFrames) break;
        }
        if (frames == 0) return null;
        return FormattableString.Invariant($"autoplay: roguelike densest wave: {least}-{most} monsters, {ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames:F3} ms/frame over {frames} frames");
    }

    private void AdvanceRogueRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case 25 when Waited(60):
                if (OpenForm<TamselScript.UI.FormTopBar>()?.btnRoguelike is not { ClickAction: { } enterRogue }) { End(Result.Failed, "the hub has no roguelike entry"); return; }
                enterRogue();
                if (service!.CurrentRun is not DunPlayMain2Factory rogue) { End(Result.Failed, "the roguelike run was not entered"); return; }
                _rogue = rogue;
                _dungeonMap = rogue.CurrentMapId();
                Reached($"entered the roguelike run {rogue.Config!.Id}: {rogue.RoomCount} rooms, room 1 on map {_dungeonMap}");
                break;
            case 26:
                if (OpenForm<FormDungeonExit>() is { } rogueExit)
                {
                    Steer(Vector2.Zero);
                    if (_buffsTaken.Count != _rogue!.ChoicesOpened) { End(Result.Failed, $"{_rogue.ChoicesOpened} buff choices opened but {_buffsTaken.Count} were answered"); return; }
                    if (DensestWave() is { } wave) EngineLog.Info(wave);
                    Reached($"the roguelike run is over after {_rogue!.ChoicesOpened} buff choices (taken: {string.Join(", ", _buffsTaken)}, {_rogue.SkillPicker.PickedNodes.Count} learned); the result screen shows: {rogueExit.LootText.Replace('\n', ',')}");
                    return;
                }
                // A fallen leader does not end the run while the others fight on; a closed run does.
                if (service!.CurrentRun is null) { End(Result.Failed, $"the run was closed in room {_rogue!.RoomIndex + 1}, turn {_rogue.TurnIndex}"); return; }
                if (!OnMap(world, _dungeonMap)) return;
                TapGuideLine();
                // The run's move hint holds its waves until the player moves the team.
                if (OpenForm<FormGuideInput>() is { Armed: true, Closing: false, guideMove.Alpha: > 0f }) { Steer(new Vector2(0.5f, 0f)); return; }
                if (ChooseBuff()) return;
                if (_rogue!.RoomIndex != _rogueRoom || _rogue.TurnIndex != _rogueTurn)
                {
                    (_rogueRoom, _rogueTurn) = (_rogue.RoomIndex, _rogue.TurnIndex);
                    EngineLog.Info($"autoplay: frame {_frame}: roguelike room {_rogueRoom + 1} of {_rogue.RoomCount}, turn {_rogueTurn}, hp x{_rogue.HpScale}, {_rogue.ChoicesOpened} buff choices so far");
                    if (_rogueRoom == 1 && _rogueTurn >= 1) _rogueShot = true;
                }
                FightOn(world!, enemies);
                TimeDensestWave(enemies?.CountEnemies() ?? 0);
                if (_rogueShot && enemies is { } e && e.CountEnemies() >= 1) { _rogueShot = false; Shoot("rogue"); }
                break;
            case 27 when Waited(60):
                Shoot("rogue-result");
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached("the roguelike result screen was closed");
                break;
            case 28 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                var passed = service!.GetPassedLevel(DungeonType.Type5_Roguelike);
                if (passed < TamselScript.DungeonService.DungeonService.RoguelikeConfigId) { End(Result.Failed, $"the roguelike progress is {passed}"); return; }
                Reached($"back on the hub map {HubMap} after the roguelike run; its progress {passed}");
                var after = new Dictionary<int, int>();
                Snapshot(after);
                var changed = after.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                Expectation = new AutoPlayExpectation(Expectation?.PassedLevel ?? 0, changed, _left);
                GoTo(LaterSegments[0]);
                break;
        }
    }

    /// <summary>The first step of the boss run; the node-map run follows it, then the roguelike run at step 25.</summary>
    public const int OverviewStep = 99, BossFirstStep = 100, NodeMapFirstStep = 200, PortalStep = 300, RogueFirstStep = 25;
    /// <summary>The function of the hub's dungeon portal building.</summary>
    public const int PortalFunc = 1050, NodePortalFunc = 1051;

    private int _bossDamage;
    private int _bossFightsBefore;
    private bool _bossShot, _bossClaimAsked;
    private DungeonType2Factory? _nodeRun;
    private int _nodeOffers;
    private bool _nodeAdAsked, _nodeShot;
    private int _nodeFloor = -1;
    private int _nodeEnchants;
    private readonly HashSet<int> _nodeEnchantIds = new(), _nodeEnchantsTaken = new();
    private int _nodeTicketsBefore, _nodeGoldBefore;
    private int _nodeFloorFrame;

    /// <summary>
    /// One weekly boss fight from its entrance (damage summed, shares shown, ranking posted and read back, damage
    /// rewards claimed), then one node-map run (rooms fought, one reward taken by tap and all three through a
    /// rewarded ad, the result), each back to the hub.
    /// </summary>
    private void AdvanceModeRuns(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        var progress = service?.Progress;
        switch (_step)
        {
            case OverviewStep when Waited(30):
                // The hub's dungeon entry opens the overview of every dungeon.
                if (OpenForm<TamselScript.UI.FormTopBar>()?.btnDungeon is not { ClickAction: { } overview }) { End(Result.Failed, "the hub has no dungeon entry"); return; }
                overview();
                if (OpenForm<FormDungeonGather>() is not { Cards.Count: > 0 } gather) { End(Result.Failed, "the dungeon overview did not open"); return; }
                Reached($"the dungeon overview shows {gather.Cards.Count} cards, {gather.Cards.Count(c => c.Unlocked)} open");
                break;
            case BossFirstStep when Waited(60):
                Shoot("overview");
                // The boss card opens the weekly boss's entrance over the overview.
                OpenForm<FormDungeonGather>()?.Cards.FirstOrDefault(c => c.DungeonFuncId == DungeonType3BossFactory.HomeFollowUpFunc)?.Enter();
                if (OpenForm<FormDungeonBossEntrance>() is not { BossRow: not null } boss) { End(Result.Failed, "the boss entrance did not open on a boss"); return; }
                if (boss.InClosingWindow)
                {
                    // From 23:30 to 00:30 of the server day the weekly boss is closed: the play goes on without it.
                    boss.Close();
                    OpenForm<FormDungeonGather>()?.Close();
                    Reached("the weekly boss is closed for the night; the boss fight is left out");
                    _step = NodeMapFirstStep;
                    return;
                }
                if (!boss.CanFight) { End(Result.Failed, "the boss entrance allows no fight"); return; }
                _bossFightsBefore = progress!.BossFightCount(false);
                Reached($"the boss entrance is open on boss {boss.BossRow.Id} ({(boss.Wild ? "wild" : "weekly")}), {_bossFightsBefore} fights used today");
                break;
            case BossFirstStep + 1 when Waited(60):
                Shoot("boss-entrance");
                OpenForm<FormDungeonBossEntrance>()?.EnterDungeon();
                Reached("the boss entrance asked for this week's ranking list");
                break;
            case BossFirstStep + 2:
                if (service?.CurrentRun is DungeonType3BossFactory run)
                {
                    _dungeonMap = run.CurrentMapId();
                    Reached($"entered the boss room (map {_dungeonMap}, {run.Room!.FightSeconds} s, {run.Schedule.Count} buff times, list {run.RankingTypeId})");
                }
                else if (Waited(1200)) End(Result.Failed, "the boss run was not entered");
                break;
            case BossFirstStep + 3 when OnMap(world, _dungeonMap):
                Reached($"on the boss map {_dungeonMap}");
                break;
            case BossFirstStep + 4:
                if (OpenForm<FormBossDungeonExit>() is { } shares)
                {
                    Steer(Vector2.Zero);
                    _bossDamage = shares.TotalDamage;
                    var rows = string.Join("; ", Enumerable.Range(0, shares.RowCount).Select(shares.RowText));
                    if (_bossDamage <= 0 || shares.RowCount == 0) { End(Result.Failed, "the boss fight counted no damage"); return; }
                    Reached($"the boss fight is over ({(world!.Captain!.Creature.IsAlive ? "time ran out" : "the team fell")}): {_bossDamage} damage, shares {rows}");
                    return;
                }
                if (service?.CurrentRun is not DungeonType3BossFactory fight) { End(Result.Failed, "the boss run was closed before its result"); return; }
                FightOn(world!, enemies);
                if ((_frame - _stepFrame) % 300 == 299) LogFight(world!, enemies);
                if (!_bossShot && fight.Elapsed > 6f) { _bossShot = true; Shoot("boss-fight"); }
                break;
            case BossFirstStep + 5 when Waited(60):
                Shoot("boss-result");
                if (progress!.GetProgress(DungeonMgr.FightHurtKey) < _bossDamage) { End(Result.Failed, $"today's boss damage is {progress.GetProgress(DungeonMgr.FightHurtKey)}, not at least {_bossDamage}"); return; }
                if (progress.BossFightCount(false) != _bossFightsBefore + 1) { End(Result.Failed, $"the home fight count is {progress.BossFightCount(false)} after one fight"); return; }
                OpenForm<FormBossDungeonExit>()?.Close();
                Reached($"the damage screen was closed; today's boss damage {progress.GetProgress(DungeonMgr.FightHurtKey)}, home fights {progress.BossFightCount(false)}");
                break;
            case BossFirstStep + 6:
                // Two seconds after the damage screen closes the boss entrance opens again, with the player's ranking.
                if (OnMap(world, HubMap) && service?.CurrentRun is null && OpenForm<FormDungeonBossEntrance>() is { Ranking: >= 0 } again)
                {
                    if (!Waited(60)) return;
                    if (world!.PauseAI) { End(Result.Failed, "the team's AI is still paused after the boss fight: " + string.Join(",", world.PauseReasons)); return; }
                    Shoot("boss-ranking");
                    Reached($"the boss entrance shows {again.RankingText} for {again.BestDamage} damage");
                }
                else if (Waited(1800)) End(Result.Failed, "the boss entrance did not come back with the player's ranking");
                break;
            case BossFirstStep + 7:
                var reopened = OpenForm<FormDungeonBossEntrance>();
                var reached = reopened?.Rewards.Where(r => r.NeedScore < _bossDamage).ToList() ?? [];
                if (reached.Count == 0) { End(Result.Failed, $"no boss reward is reached by {_bossDamage} damage"); return; }
                // A loop, not a lambda over the method's local: a closure would be made on every frame of the play.
                var claimed = true;
                foreach (var r in reached) claimed &= progress!.HasDungeonEvent(r.Id);
                if (claimed)
                {
                    Shoot("boss-rewards");
                    reopened!.Close();
                    Reached($"the boss rewards {string.Join(",", reached.Select(r => r.Id))} were claimed once: {reopened.RewardsText.Replace('\n', ';')}");
                    _step = NodeMapFirstStep;
                    return;
                }
                if (!_bossClaimAsked) { _bossClaimAsked = true; reopened!.Claim(); }
                else if (Waited(1200)) End(Result.Failed, "the boss rewards were not claimed");
                break;
            case NodeMapFirstStep when Waited(30):
                if (GameEntry.UI?.OpenFunc(EntranceFunc) is not FormDungeonEntrance list) { End(Result.Failed, "the dungeon entrance did not open for the node map"); return; }
                list.OpenNodeMap();
                if (OpenForm<FormDungeonType2Entrance>() is not { Rows.Count: > 0 } nodeEntrance) { End(Result.Failed, "the node-map entrance lists no level"); return; }
                Reached($"the node-map entrance lists {nodeEntrance.Rows.Count} levels and {nodeEntrance.EnterMaterials.Count} tickets");
                break;
            case NodeMapFirstStep + 1 when Waited(60):
                Shoot("node-entrance");
                if (OpenForm<FormDungeonType2Entrance>() is not { } node) return;
                if (node.EnterMaterials.Count > 0 && node.MaterialButtons.FirstOrDefault()?.ClickAction is { } sources)
                {
                    sources();
                    if (OpenForm<FormTicketInfos>() is not { Rows.Count: > 0 } tickets) { Retry(NodeMapFirstStep, "the ticket sources did not open"); return; }
                    Reached($"the ticket sources list {tickets.Rows.Count} sources");
                }
                else End(Result.Failed, "the node-map entrance shows no ticket");
                break;
            case NodeMapFirstStep + 2 when Waited(60):
                Shoot("node-tickets");
                // The ticket's store source opens the dungeon store.
                var store = OpenForm<FormTicketInfos>()?.SourceCells.Where(c => c._normalBtn?.SceneObject.ActiveSelf == true)
                    .Select(c => c._normalBtn!.ClickAction).LastOrDefault(a => a is not null);
                store?.Invoke();
                if (OpenForm<FormDungeonStore>() is not { Model.Count: > 0 } shop) { Retry(NodeMapFirstStep, "the dungeon store did not open from the ticket sources"); return; }
                Reached($"the dungeon store shows {shop.Model.Count} goods");
                break;
            case NodeMapFirstStep + 3 when Waited(60):
                Shoot("store");
                if (OpenForm<FormDungeonStore>()?.Model is not { } goods || goods.GoodsAt(0) is not { } first || DungeonStoreVM.Sold(first) is not { } sold) { Retry(NodeMapFirstStep, "the dungeon store has no goods"); return; }
                var (priceBefore, soldBefore, leftBefore) = (GameEntry.Item!.GetItemCount(first.CostItemId), GameEntry.Item.GetItemCount(sold.ItemId), goods.PurchasesLeft(0));
                if (!goods.Buy(0)) { End(Result.Failed, $"goods {first.Id} could not be bought with {priceBefore} of item {first.CostItemId}"); return; }
                var (priceAfter, soldAfter, leftAfter) = (GameEntry.Item.GetItemCount(first.CostItemId), GameEntry.Item.GetItemCount(sold.ItemId), goods.PurchasesLeft(0));
                if (priceBefore - priceAfter != first.CostNum || soldAfter - soldBefore != sold.Count || leftBefore - leftAfter != 1)
                { End(Result.Failed, $"the purchase paid {priceBefore - priceAfter}, granted {soldAfter - soldBefore}, used {leftBefore - leftAfter} purchases"); return; }
                Reached($"bought goods {first.Id} once: item {first.CostItemId} {priceBefore} -> {priceAfter}, item {sold.ItemId} {soldBefore} -> {soldAfter}, {leftAfter} purchases left");
                break;
            case NodeMapFirstStep + 4 when Waited(60):
                Shoot("store-bought");
                OpenForm<FormDungeonStore>()?.Close();
                OpenForm<FormTicketInfos>()?.Close();
                if (OpenForm<FormDungeonType2Entrance>() is not { } enter || !enter.Enter()) { End(Result.Failed, "the node-map run was not entered"); return; }
                _nodeRun = service!.CurrentRun as DungeonType2Factory;
                if (_nodeRun is null) { End(Result.Failed, "the node-map run is not current"); return; }
                _dungeonMap = _nodeRun.CurrentMapId();
                Reached($"entered node-map dungeon {_nodeRun.Config!.Id}: {_nodeRun.FloorCount} floors, floor 1 on map {_dungeonMap}");
                break;
            case NodeMapFirstStep + 5:
                if (OpenForm<FormDungeonExit>() is { } nodeExit)
                {
                    Steer(Vector2.Zero);
                    Reached($"the node-map run is over after rooms {string.Join(",", _nodeRun!.RoomsPlayed)} and {_nodeRun.OffersOpened} offers; the result shows: {nodeExit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (service?.CurrentRun is null) { End(Result.Failed, $"the node-map run was closed on floor {_nodeRun!.Floor}"); return; }
                if (_nodeRun!.Floor != _nodeFloor)
                {
                    _nodeFloor = _nodeRun.Floor;
                    _nodeFloorFrame = _frame;
                    EngineLog.Info($"autoplay: frame {_frame}: node-map floor {_nodeFloor} of {_nodeRun.FloorCount}: {_nodeRun.RoomType} on map {_nodeRun.CurrentMapId()}");
                }
                // Each enchantment lasts its 30 s, so a long floor can outlive the first: they are counted as they come.
                // Walked as the run's own table: through the read-only view its enumerator would be boxed each frame.
                if (_nodeRun.EnchantExpiry is Dictionary<int, float> expiry)
                    foreach (var enchant in expiry.Keys) _nodeEnchantIds.Add(enchant);
                else _nodeEnchantIds.UnionWith(_nodeRun.EnchantExpiry.Keys);
                _nodeEnchants = _nodeEnchantIds.Count;
                if (OpenForm<FormDungeonType2BuffChoice>() is { Offer.Count: 3 } choice && _nodeRun.OffersOpened > _nodeOffers)
                {
                    Steer(Vector2.Zero);
                    if (!Waited(45)) return;
                    _nodeOffers = _nodeRun.OffersOpened;
                    Shoot("node-choice-" + _nodeOffers);
                    // The enchantments (kind 0) among the entries taken must each be raised during the run.
                    foreach (var (id, _, kind) in _nodeOffers == 1 ? choice.Offer.Take(1) : choice.Offer)
                        if (kind == 0) _nodeEnchantsTaken.Add(id);
                    if (_nodeOffers == 1) choice.Take(0);
                    else if (choice.adAnimButton?.ClickAction is { } watch) { _nodeAdAsked = true; watch(); }
                    EngineLog.Info($"autoplay: frame {_frame}: offer {_nodeOffers}: {string.Join(" ", choice.Offer)}, {(_nodeOffers == 1 ? "took the first" : "watching an ad for all three")}");
                    _stepFrame = _frame;
                    return;
                }
                // The window's stand-in ad is closed once its countdown is over (headless it closes itself).
                if (_nodeAdAsked && Main.PlatformServices.RewardedAds is Main.DesktopRewardedAds { IsShowing: true, SecondsLeft: <= 0 } ad) ad.Close();
                // Two seconds into a floor, once the loading screen is gone.
                if (!_nodeShot && _nodeRun.EnchantExpiry.Count > 0 && _frame - _nodeFloorFrame > 120 && enemies is { } e && e.CountEnemies() > 0 && OnMap(world, _nodeRun.CurrentMapId()))
                {
                    _nodeShot = true;
                    Shoot("node-fight");
                    // The minimap marks the leader and every monster standing.
                    if (OpenForm<FormDungeonMinimap>() is not { } minimap || minimap.Markers.Count < 2) { End(Result.Failed, "the dungeon minimap shows no markers"); return; }
                    EngineLog.Info($"autoplay: frame {_frame}: the minimap shows {minimap.Markers.Count} markers for {e.CountEnemies()} monsters and the leader");
                }
                if (world is not null && OnMap(world, _nodeRun.CurrentMapId())) FightOn(world, enemies);
                if ((_frame - _stepFrame) % 1200 == 1199 && world is not null)
                {
                    LogFight(world, enemies);
                    var waves = Engine.EngineRuntime.Current.Scenes.FindFirst<SceneCtrlDungeon>()?.Waves;
                    EngineLog.Info($"autoplay: node-map floor {_nodeRun.Floor} wave {_nodeRun.WavesDone}: {_nodeRun.NormalLeft} monsters and {_nodeRun.BossLeft} bosses counted, {waves?.ClearedReports} clears reported, next {_nodeRun.NextRoomType}");
                }
                break;
            case NodeMapFirstStep + 6 when Waited(60):
                Shoot("node-result");
                if (_nodeRun!.OffersOpened < 2) { End(Result.Failed, $"the node-map run offered rewards {_nodeRun.OffersOpened} times"); return; }
                if (service!.GetPassedLevel(DungeonType.Type2_Fumo) < _nodeRun.Config!.Id) { End(Result.Failed, "the node-map progress was not recorded"); return; }
                if (!_nodeEnchantIds.IsSupersetOf(_nodeEnchantsTaken)) { End(Result.Failed, $"the offers granted the temporary enchantments {string.Join(",", _nodeEnchantIds)}, not all of {string.Join(",", _nodeEnchantsTaken)} taken"); return; }
                if (_nodeRun.EnchantExpiry.Count > 0) { End(Result.Failed, "the run's temporary enchantments outlived it"); return; }
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                Reached("the node-map result screen was closed");
                break;
            case NodeMapFirstStep + 7 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                Reached($"back on the hub map {HubMap} after the node-map run; its progress {service!.GetPassedLevel(DungeonType.Type2_Fumo)}");
                _step = PortalStep;
                break;
            case PortalStep when Waited(30):
                // What the hub's dungeon portal building runs when the team reaches it.
                WorldTool.ExecuteFunc(PortalFunc);
                if (OpenForm<FormDungeonEntrance_World>() is not { Model.Entity: { } portalRow } portal) { End(Result.Failed, "the dungeon portal's panel did not open on a dungeon"); return; }
                Reached($"the hub's dungeon portal shows dungeon {portalRow.Id}, cost {portal.Model.EnterCost}, {(portal.Model.IsLocked.Value ? "locked" : "open")}");
                break;
            case PortalStep + 1 when Waited(60):
                Shoot("portal");
                OpenForm<FormDungeonEntrance_World>()?.Close();
                if (world!.PauseAI && world.PauseReasons.Contains(WorldManager.DefaultPauseReason)) { End(Result.Failed, "the portal panel left the AI paused"); return; }
                Reached("the dungeon portal's panel was closed");
                break;
            case PortalStep + 2 when Waited(30):
                // The node-map portal beside it: its panel shows the level that was played above, cleared.
                WorldTool.ExecuteFunc(NodePortalFunc);
                if (OpenForm<FormDungeonType2Entrance_World>() is not { Row: { } nodeRow, cellView: { Config: not null } cell }) { End(Result.Failed, "the node-map portal's panel did not open on a level"); return; }
                if (cell.passLevel?.ActiveSelf != false) { End(Result.Failed, $"the node-map portal shows level {nodeRow.Id} as not cleared after its run"); return; }
                if (cell._materialButtons.Count(b => b.SceneObject.ActiveSelf) != FormDungeonEntranceType1CellView.SlotItems(nodeRow).Count) { End(Result.Failed, "the node-map portal's cell does not show the level's rewards"); return; }
                Reached($"the hub's node-map portal shows level {nodeRow.Id}, cleared, lock {cell.LockState}");
                break;
            case PortalStep + 3 when Waited(60):
                Shoot("node-portal");
                // The run left an expedition raid ticket: the cleared level asks whether to clear it with the ticket.
                if ((GameEntry.Item?.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId) ?? 0) < 1) { End(Result.Failed, "the node-map run left no raid ticket"); return; }
                OpenForm<FormDungeonType2Entrance_World>()?.cellView?.OnEnterClicked();
                if (OpenForm<FormDungeonAutoTicket>() is null) { Retry(PortalStep + 2, "the node-map portal's cleared level did not offer its raid ticket"); return; }
                Reached("the node-map portal's cleared level offers its raid ticket");
                break;
            case PortalStep + 4 when Waited(60):
                Shoot("node-portal-ticket");
                _nodeTicketsBefore = GameEntry.Item!.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId);
                _nodeGoldBefore = GameEntry.Item.GetItemCount(1);
                if (OpenForm<FormDungeonAutoTicket>() is not { } ticketDialog) { Retry(PortalStep + 2, "the raid-ticket dialog closed before its ticket was used"); return; }
                ticketDialog.btnUseTicket?.ClickAction?.Invoke();
                if (OpenForm<FormDungeonExit>() is null || service!.CurrentRun is not null) { End(Result.Failed, "the raid ticket did not clear the node-map level at once"); return; }
                if (GameEntry.Item.GetItemCount(FormDungeonType2Entrance.RaidTicketItemId) != _nodeTicketsBefore - 1) { End(Result.Failed, "the node-map auto-clear did not spend one raid ticket"); return; }
                // The level's enter cost goes at once; what the clear drops waits for the result to close.
                if (GameEntry.Item.GetItemCount(1) != _nodeGoldBefore - 50) { End(Result.Failed, $"the node-map auto-clear took {_nodeGoldBefore - GameEntry.Item.GetItemCount(1)} gold, not the enter cost of 50"); return; }
                Reached($"the raid ticket cleared node-map level 2001: tickets {_nodeTicketsBefore} -> {_nodeTicketsBefore - 1}, gold {_nodeGoldBefore} -> {GameEntry.Item.GetItemCount(1)}");
                _nodeGoldBefore = GameEntry.Item.GetItemCount(1);
                break;
            case PortalStep + 5 when Waited(60):
                Shoot("node-portal-cleared");
                OpenForm<FormDungeonExit>()?.OnExitClicked();
                // The clear's drops arrive once the result closes.
                var gold = GameEntry.Item!.GetItemCount(1);
                if (gold <= _nodeGoldBefore) { End(Result.Failed, $"closing the node-map auto-clear's result granted no gold ({_nodeGoldBefore} -> {gold})"); return; }
                OpenForm<FormDungeonType2Entrance_World>()?._closeBtn?.ClickAction?.Invoke();
                if (OpenForm<FormDungeonType2Entrance_World>() is not null) { End(Result.Failed, "the node-map portal's panel did not close"); return; }
                if (world!.PauseAI && world.PauseReasons.Contains(WorldManager.DefaultPauseReason)) { End(Result.Failed, "the node-map portal's panel left the AI paused"); return; }
                Reached($"the node-map auto-clear's result was closed: gold {gold}; the portal's panel was closed");
                break;
            case PortalStep + 6 when Waited(30):
                // The exchange the weapon statue leads to: its goods list fills once on opening.
                if (GameEntry.UI?.OpenFormByName("FormExchange") is not FormExchange { _equipmentView: { Bound: true } goodsView } exchange)
                { End(Result.Failed, "the exchange did not open with its goods list filled"); return; }
                Reached($"the exchange shows {goodsView.ViewModel?.Goods.Count ?? 0} goods in {goodsView._scroller?.NumberOfCells ?? 0} rows");
                break;
            case PortalStep + 7 when Waited(60):
                Shoot("exchange");
                if (OpenForm<FormExchange>() is not { } shown) { End(Result.Failed, "the exchange closed by itself"); return; }
                shown.SelectSubTab(2);
                if (shown._blueprintView is not { Bound: true } || shown._equipmentView?._scroller?.ActiveCellViews.Count != 0)
                { End(Result.Failed, "the exchange's split tab did not take over from the goods list"); return; }
                Reached($"the exchange's split tab lists {shown.VM.BlueprintVM.Items.Count} items");
                break;
            case PortalStep + 8 when Waited(60):
                Shoot("exchange-split");
                OpenForm<FormExchange>()?.Close();
                Reached("the exchange was closed");
                _step = RogueFirstStep;
                break;
        }
    }

    /// <summary>After the restart: the hub map, the bag holding at least what the first run ended with, the level kept.</summary>
    private void Check(AutoPlayExpectation expected)
    {
        var world = GameEntry.World;
        if (_step != 0 || !OnMap(world, HubMap) || GameEntry.Dungeon is not { } service || !Waited(30)) return;
        var level = service.GetPassedLevel(DungeonType.Normal);
        var missing = expected.Items.Where(p => (GameEntry.Item?.GetItemCount(p.Key) ?? 0) < p.Value)
            .Select(p => $"item {p.Key} {GameEntry.Item?.GetItemCount(p.Key) ?? 0} of {p.Value}").ToList();
        if (level < expected.PassedLevel) { End(Result.Failed, $"after the restart the level progress is {level}, not {expected.PassedLevel}"); return; }
        if (missing.Count > 0) { End(Result.Failed, "after the restart the bag lacks " + string.Join(", ", missing)); return; }
        foreach (var check in new Func<AutoPlayExpectation, string?>[] { CheckFirstMinutes, CheckWorld, CheckDungeons, CheckScreens, CheckBattle })
            if (check(expected) is { } failed) { End(Result.Failed, "after the restart " + failed); return; }
        Reached($"after the restart: level progress {level}, bag {expected.Format()}");
        End(Result.Done, "restart kept the loot and the progress");
    }

    /// <summary>The leader walks to the nearest monster until the team's AI is close enough to take it on.</summary>
    private static void FightOn(WorldManager world, EnemySystem? enemies)
    {
        if (NearestMonster(world, enemies) is { } prey) WalkTo(world, prey.Position);
        else Steer(Vector2.Zero);
    }

    /// <summary>The leader's lowest HP in a floor's fight: how close the team came to losing it.</summary>
    private void NoteLeaderHp(WorldManager world) => _lowestHp = Math.Min(_lowestHp, world.Captain!.Creature.CurHp);

    private string LowestHpText(WorldManager world) =>
        $"the leader's lowest HP {(_lowestHp == int.MaxValue ? world.Captain!.Creature.CurHp : _lowestHp)} of {world.Captain!.Creature.GetMaxHp()}";

    private void LogFight(WorldManager world, EnemySystem? enemies)
    {
        var captain = world.Captain!;
        var prey = NearestMonster(world, enemies);
        var where = prey is null ? "none" : FormattableString.Invariant($"{prey.Pid} at ({prey.Position.X:0.0},{prey.Position.Y:0.0}) hp {prey.Creature.CurHp}");
        EngineLog.Info(FormattableString.Invariant(
            $"autoplay: frame {_frame}: fighting, {enemies?.CountEnemies() ?? 0} monsters left; leader at ({captain.Position.X:0.0},{captain.Position.Y:0.0}) hp {captain.Creature.CurHp}; nearest {where}{(world.PauseAI ? "; AI paused: " + string.Join(",", world.PauseReasons) : "")}"));
    }

    /// <summary>The bag's count of every item row.</summary>
    private static void Snapshot(Dictionary<int, int> into)
    {
        into.Clear();
        if (GameEntry.Item is not { } items || DataTableManager.Instance?.Sys_ItemId is not { } rows) return;
        foreach (var row in rows.GetList()) into[row.Id] = items.GetItemCount(row.Id);
    }

    private static EnemyLogic? NearestMonster(WorldManager world, EnemySystem? enemies)
    {
        if (enemies is null || world.Captain is not { } captain) return null;
        EnemyLogic? best = null;
        var bestDistance = float.MaxValue;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var all = enemies.Enemies;
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.IsAlive) continue;
            var d = Vector2.DistanceSquared(e.Position, captain.Position);
            if (d < bestDistance) (best, bestDistance) = (e, d);
        }
        return best;
    }

    private static void WalkTo(WorldManager world, Vector2 point)
    {
        var delta = point - world.Captain!.Position;
        Steer(delta.Length() <= EngageDistance ? Vector2.Zero : Vector2.Normalize(delta));
    }

    /// <summary>The joystick's virtual axes, as a player's thumb would set them.</summary>
    private static void Steer(Vector2 direction)
    {
        GameEntry.Input?.SetAxis(InputAxisName.Horizontal, direction.X);
        GameEntry.Input?.SetAxis(InputAxisName.Vertical, direction.Y);
    }

    private void Shoot(string name)
    {
        if (ShotPrefix is null) return;
        var png = Engine.EngineRuntime.Current.Rendering.CaptureScreen();
        if (png is null) { EngineLog.Warning($"autoplay: no frame to capture for {name}"); return; }
        var path = ShotPrefix + "-" + name + ".png";
        File.WriteAllBytes(path, png);
        EngineLog.Info($"autoplay: {name} written to {path}");
    }

    private static T? OpenForm<T>() where T : UIBase =>
        GameEntry.UI?.GetForm<T>(typeof(T).Name) is { } form && form.IsActive() ? form : null;

    /// <summary>Ends a play-through that is still running as failed, with the reason.</summary>
    public void Stop(string reason)
    {
        if (Outcome == Result.Running) End(Result.Failed, reason);
    }

    private void End(Result outcome, string reason)
    {
        Steer(Vector2.Zero);
        if (AfterRestart is null) ReportBattleKinds();
        Outcome = outcome;
        Reason = reason;
        var line = $"autoplay: {outcome} after {_frame} frames, {_gameSeconds:0.0} game seconds: {reason}";
        if (outcome == Result.Done) EngineLog.Info(line);
        else EngineLog.Warning(line);
        if (QuitWhenOver) Engine.Platform.Application.Quit();
    }
}
