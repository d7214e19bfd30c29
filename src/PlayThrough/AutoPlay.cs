namespace PlayThrough;

/// <summary>
/// Developer play-through of the normal dungeon. On the hub map the leader walks to a monster and the team kills
/// it; then the dungeon entrance opens, the next level is entered, the team walks at the floor's monsters until the
/// AI has cleared it, the result screen is read and closed, and the team is back on the hub map where it stood; then
/// one resource dungeon run from its entrance to its result, and one floor of the weekly tower.
/// After a restart (<see cref="AfterRestart"/> set) it only checks that the loot is in the bag and the progress kept.
/// Every step is logged with its frame and game time; bounded by a frame budget.
/// </summary>
public sealed partial class AutoPlay : Behaviour
{
    public const int HubMap = 331;
    public const int EntranceFunc = 1031;
    /// <summary>
    /// Frames the play may take from the hub map on. The boot before it waits on the server in wall time, so its
    /// frames vary with the machine's load; the host's frame limit bounds it. The play itself takes 47,000 to 53,000
    /// (steps that wait longer add their own frames; the thumb on the joystick and the taps, each a press and a
    /// release, add some); assets that load off the main thread add frames on a busy machine, so the budget leaves
    /// room for that.
    /// </summary>
    public const int DefaultFrameBudget = 72000;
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

    public static AutoPlay Attach(int frameBudget = DefaultFrameBudget, AutoPlayExpectation? afterRestart = null)
    {
        var owner = new SceneObject(nameof(AutoPlay));
        SceneObject.KeepAcrossSceneLoads(owner);
        var play = owner.AddComponent<AutoPlay>();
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
        if (_steps.Count > 0 && _frame - _firstStepFrame > FrameBudget) { End(Result.Failed, $"the play took more than {FrameBudget} frames from the hub map on (step {_step}: after {LastStep}; {WaitingText()})"); return; }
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
        _stepSeconds = _gameSeconds;
        _step++;
        _doing = null;
        EngineLog.Info($"autoplay: frame {_frame}, {_gameSeconds:0.0} s: {what}");
    }

    private bool Waited(int frames) => _frame - _stepFrame >= frames;

    /// <summary>Game seconds since the step began: for a wait that races the game's own clock (a countdown), which frames would stretch at a slow frame rate.</summary>
    private bool WaitedSeconds(float seconds) => _gameSeconds - _stepSeconds >= seconds;
    private float _stepSeconds;

    // The segments of the play, each in a file of its own (AutoPlay.<Segment>.cs) with its steps from its
    // first step on: the first minutes of a new player between the hub map and the first fight, the others after
    // the roguelike run. A segment ends with SegmentDone; what it leaves for the restart it passes to Leave.
    public const int SegmentSize = 1000;
    public const int FirstMinutesFirstStep = 1000, WorldFirstStep = 2000, DungeonsFirstStep = 3000, ScreensFirstStep = 4000, BattleFirstStep = 5000;
    public const string FirstMinutesKey = "first", WorldKey = "world", DungeonsKey = "dungeons", ScreensKey = "screens", BattleKey = "battle";
    private static readonly int[] LaterSegments = [WorldFirstStep, DungeonsFirstStep, ScreensFirstStep, BattleFirstStep, Battle2FirstStep, LongRoadFirstStep];
    private readonly Dictionary<string, string> _left = new(StringComparer.Ordinal);

    private void GoTo(int step)
    {
        _step = step;
        _stepFrame = _frame;
        _stepSeconds = _gameSeconds;
        _doing = null;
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
            case LongRoadFirstStep: AdvanceLongRoad(world, service, enemies); break;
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
    private void FightOn(WorldManager world, EnemySystem? enemies)
    {
        if (NearestMonster(world, enemies, out var at) is not null) WalkTo(world, at);
        // Monsters stand, but none is in sight: the player looks round for them.
        else if (enemies?.CountEnemies() > 0 && OpenForm<FormDungeonMinimap>() is null) LookAround(world);
        else Steer(Vector2.Zero);
    }

    /// <summary>The leader's lowest HP in a floor's fight: how close the team came to losing it.</summary>
    private void NoteLeaderHp(WorldManager world) => _lowestHp = Math.Min(_lowestHp, world.Captain!.Creature.CurHp);

    private string LowestHpText(WorldManager world) =>
        $"the leader's lowest HP {(_lowestHp == int.MaxValue ? world.Captain!.Creature.CurHp : _lowestHp)} of {world.Captain!.Creature.GetMaxHp()}";

    private void LogFight(WorldManager world, EnemySystem? enemies)
    {
        var captain = world.Captain!;
        var prey = NearestMonster(world, enemies, out _);
        var where = prey is null ? "none" : FormattableString.Invariant($"{prey.Pid} at ({prey.Position.X:0.0},{prey.Position.Y:0.0}) hp {prey.Creature.CurHp}");
        EngineLog.Info(FormattableString.Invariant(
            $"autoplay: frame {_frame}: fighting, {enemies?.CountEnemies() ?? 0} monsters left; leader at ({captain.Position.X:0.0},{captain.Position.Y:0.0}) hp {captain.Creature.CurHp}; nearest {where}{(world.PauseAI ? "; AI paused: " + string.Join(",", world.PauseReasons) : "")}{TimedWavesText()}"));
    }

    /// <summary>On a tower or roguelike floor, where its timed waves stand: a floor that never ends says why.</summary>
    private static string TimedWavesText()
    {
        if (GameEntry.Dungeon?.CurrentRun?.DungeonType is not (DungeonType.Type4_Tower or DungeonType.Type5_Roguelike)) return "";
        // The scene group holds every dungeon map with its own waves: the team's map's are the ones that count.
        var map = WorldManager.Current?.Data.CurrentMapId;
        if (Engine.EngineRuntime.Current.Scenes.FindAll<SceneCtrlDungeon>().FirstOrDefault(c => c._mapID == map)?.Waves is not { } waves) return $"; no dungeon waves on map {map}";
        var timed = waves.Timed;
        var groups = string.Join(",", timed.Groups.Select(static g => FormattableString.Invariant($"{g.WavesDone}/{g.WaveCount} waves {g.Elapsed:0.0}s")));
        return FormattableString.Invariant(
            $"; waves: {groups}, {timed.BatchQueue.Count} queued, {(timed.IsDone ? "all in" : "not all in")}{(timed.Stopped ? ", stopped" : "")}, {waves.AliveCount} counted alive, {waves.ClearedReports} clears reported{(waves.Over ? ", over" : "")}");
    }

    /// <summary>The bag's count of every item row.</summary>
    private static void Snapshot(Dictionary<int, int> into)
    {
        into.Clear();
        if (GameEntry.Item is not { } items || DataTableManager.Instance?.Sys_ItemId is not { } rows) return;
        foreach (var row in rows.GetList()) into[row.Id] = items.GetItemCount(row.Id);
    }

    /// <summary>The nearest monster the player knows of (see below); null when it knows of none.</summary>
    private EnemyLogic? NearestMonster(WorldManager world, EnemySystem? enemies) => NearestMonster(world, enemies, out _);

    /// <summary>The nearest monster the player knows of (drawn, on the minimap, or seen a little while ago) and where it is known to be.</summary>
    private EnemyLogic? NearestMonster(WorldManager world, EnemySystem? enemies, out Vector2 at) => NearestMonster(world, enemies, AnyKind, out at);

    /// <summary>Any monster, whatever its kind.</summary>
    private const int AnyKind = 0;

    /// <summary>The nearest known monster of one kind (as a mission names it: slimes), or of any kind for <see cref="AnyKind"/>.</summary>
    private EnemyLogic? NearestMonster(WorldManager world, EnemySystem? enemies, int kind, out Vector2 at)
    {
        at = default;
        if (enemies is null || world.Captain is not { } captain) return null;
        EnemyLogic? best = null;
        var bestDistance = float.MaxValue;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var all = enemies.Enemies;
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (kind != AnyKind && MonsterKind(e) != kind) continue;
            if (Known(e) is not { } spot) continue;
            var d = Vector2.DistanceSquared(spot, captain.Position);
            if (d < bestDistance) (best, bestDistance, at) = (e, d, spot);
        }
        return best;
    }

    /// <summary>The kind a monster is of (every slime is one kind), as a player tells it by its look.</summary>
    private static int MonsterKind(EnemyLogic enemy) => DataTableManager.Instance?.Proto_Role?.Get(enemy.Pid, log: false)?.ConfigId ?? AnyKind;

    /// <summary>The way a player reading the map would steer to the point: toward the next turn of the open way there, else straight.</summary>
    private static Vector2 WayTo(WorldManager world, Vector2 point)
    {
        var captain = world.Captain!;
        var agent = captain.Actor.Agent;
        var corners = agent.CalculatePathCorners(point);
        for (var i = 0; i < Math.Min(corners, agent.Corners.Length); i++)
        {
            var toCorner = agent.Corners[i] - captain.Position;
            if (toCorner.Length() > 0.3f) return Vector2.Normalize(toCorner);
        }
        var d = point - captain.Position;
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>Walks toward the point along the open way there (round a cloud or a house, as a player steers) until within <see cref="EngageDistance"/>.</summary>
    private void WalkTo(WorldManager world, Vector2 point)
    {
        var at = world.Captain!.Position;
        var delta = point - at;
        if (delta.Length() <= EngageDistance) { _pinnedFrames = 0; Steer(Vector2.Zero); return; }
        SteerUnpinned(at, WayTo(world, point));
    }

    /// <summary>
    /// Steers the leader standing at <paramref name="at"/> along <paramref name="way"/>; one held in one spot with the
    /// thumb pushed (wedged against a cloud's corner) is wiggled free the way a player does: a moment to the side, then on.
    /// </summary>
    private void SteerUnpinned(Vector2 at, Vector2 way)
    {
        if (way == Vector2.Zero) { _pinnedFrames = 0; Steer(way); return; }
        if (Vector2.DistanceSquared(at, _pinnedAt) > 0.0025f) { _pinnedAt = at; _pinnedFrames = 0; }
        else if (++_pinnedFrames > PinnedFrames)
        {
            if (_pinnedFrames == PinnedFrames + 1) EngineLog.Info($"autoplay: frame {_frame}: the leader is held at ({at.X:0.0},{at.Y:0.0}); it steps to the side");
            if (_pinnedFrames > PinnedFrames + WiggleFrames) _pinnedFrames = 0;
            Steer((_frame / WiggleFrames) % 2 == 0 ? new Vector2(-way.Y, way.X) : -way);
            return;
        }
        Steer(way);
    }

    /// <summary>Frames a pushed thumb may hold the leader in one spot before it steps to the side.</summary>
    public const int PinnedFrames = 240;
    /// <summary>Frames of each step to the side.</summary>
    public const int WiggleFrames = 40;
    private Vector2 _pinnedAt;
    private int _pinnedFrames;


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
