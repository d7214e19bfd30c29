using System.Globalization;
using System.Numerics;
using System.Text;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// Unattended balance fights on a battle world: the hero team (every 3-hero combination of the hero list in
/// turn) against the creature rows one after another, each fighter reset at the start of a fight, one CSV row per
/// fight in "kill_statistics.csv". Mode 1 rotates the team after each block of fights over the monsters; mode 2
/// fights each monster a block of times with the same team. The harness walks the fighters into reach and
/// releases their ready skills itself. Fight time is battle time, so a seed gives the same file every run.
/// </summary>
public sealed class BattleHarness
{
    public const string FileName = "kill_statistics.csv";
    public const string Header = "id,英雄id,英雄等级,武器,头盔,护甲,英雄血量,攻速,攻击力,随从信息,怪物id,怪物血量,怪物攻速,攻击力,胜负,击杀时间,每秒伤害";
    public const float StartDelay = 1f;
    public const float NextFightDelay = 2f;
    public const float ApproachDistance = 1f;

    private readonly BattleWorld _world;
    private readonly string _csvPath;
    private readonly List<Creature> _team = new();
    private readonly List<string> _combos;
    private int _comboIndex;
    private Creature? _monster;
    private double _fightStart;
    private double _waitUntil;
    private bool _fighting;
    private bool _started;

    public BattleHarness(BattleWorld world, string dataFolder, IReadOnlyList<int> heroIds)
    {
        _world = world;
        _csvPath = Path.Combine(dataFolder, FileName);
        HeroIds = heroIds;
        _combos = TeamCombos(heroIds);
        world.CreatureDied += OnDied;
    }

    public int PKMode { get; init; } = 2;
    public int PKRepeatTime { get; init; } = 1;
    public int FirstMonsterId { get; init; }
    public int HeroLevel { get; init; } = 10;
    public int ActorLevel { get; init; } = 10;
    /// <summary>Stops after this many fights (0: when monsters or teams run out).</summary>
    public int MaxFights { get; init; }
    /// <summary>A fight still undecided after this many seconds counts as lost.</summary>
    public float FightTimeLimit { get; init; } = 120f;

    public IReadOnlyList<int> HeroIds { get; }
    public string CurrentTeam { get; private set; } = "";
    public int CurrentMonsterId { get; private set; }
    public int FightCount { get; private set; }
    public int FightsDone { get; private set; }
    public bool Finished { get; private set; }
    public PKFightResult FightResult { get; private set; }
    public IReadOnlyList<Creature> Team => _team;
    public Creature? Monster => _monster;
    public Creature? Captain => _team.Count > 0 ? _team[0] : null;
    /// <summary>The battle frame on which each fight ended.</summary>
    public List<int> EndFrames { get; } = new();
    public string CsvPath => _csvPath;

    /// <summary>
    /// Every choice of 3 ids in a fixed order: flags start on the first three; each step swaps the leftmost set flag
    /// that has a clear one after it, and moves the set flags before it to the very left.
    /// </summary>
    public static List<string> TeamCombos(IReadOnlyList<int> ids, int size = 3)
    {
        var result = new List<string>();
        var n = ids.Count;
        if (n < size || size < 1) return result;
        var flags = new bool[n];
        for (var i = 0; i < size; i++) flags[i] = true;
        while (true)
        {
            var text = new StringBuilder();
            for (var i = 0; i < n; i++) if (flags[i]) text.Append(ids[i].ToString(CultureInfo.InvariantCulture)).Append(',');
            result.Add(text.ToString());
            var any = false;
            for (var i = 0; i < n - size; i++) any |= flags[i];
            if (!any) break;
            var at = -1;
            for (var i = 0; i < n - 1; i++) if (flags[i] && !flags[i + 1]) { at = i; break; }
            if (at < 0) break;
            flags[at] = false;
            flags[at + 1] = true;
            var count = 0;
            for (var i = 0; i < at; i++) if (flags[i]) count++;
            for (var i = 0; i < at; i++) flags[i] = i < count;
        }
        return result;
    }

    /// <summary>The monster row after an id in table order (the first for 0), skipping rows that are not monsters; none at the end.</summary>
    public int NextMonsterRow(int id)
    {
        var rows = _world.Tables.Role.GetList();
        var start = 0;
        if (id != 0)
        {
            start = rows.FindIndex(r => r.Id == id) + 1;
            if (start == 0) start = rows.Count;
        }
        for (var i = start; i < rows.Count; i++)
            if (_world.Tables.RoleConfig.Get(rows[i].ConfigId, log: false) is { CreateType: Data.Proto_RoleConfigEntity.CreateTypeMonster })
                return rows[i].Id;
        return 0;
    }

    /// <summary>One battle step of the run: starts, drives and records fights.</summary>
    public void Step()
    {
        if (!_started) Begin();
        if (Finished) return;
        var now = _world.Time;
        if (!_fighting)
        {
            if (now >= _waitUntil) StartFight();
        }
        else
        {
            if (now - _fightStart > FightTimeLimit && FightResult == PKFightResult.Undecided) FightResult = PKFightResult.Lost;
            if (FightResult != PKFightResult.Undecided) EndFight();
            else Drive();
        }
        _world.Step();
    }

    private void Begin()
    {
        _started = true;
        Directory.CreateDirectory(Path.GetDirectoryName(_csvPath)!);
        File.WriteAllText(_csvPath, Header + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        CurrentMonsterId = NextMonsterRow(FirstMonsterId);
        if (CurrentMonsterId == 0 || _combos.Count == 0) { Finished = true; return; }
        CurrentTeam = _combos[_comboIndex++];
        _waitUntil = _world.Time + StartDelay;
    }

    private void StartFight()
    {
        foreach (var c in _team) _world.Remove(c);
        _team.Clear();
        if (_monster is not null) _world.Remove(_monster);
        _world.Generator.Clear();
        _world.Bullets.Clear();
        foreach (var part in CurrentTeam.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var id = int.Parse(part, CultureInfo.InvariantCulture);
            var p = new Vector2(_world.Random.Value() * 0.1f, _world.Random.Value() * 0.1f) + new Vector2(0f, -0.8f + 0.8f * _team.Count);
            if (_world.Spawn(CreateType.Team, id, ActorLevel, p) is { } hero) _team.Add(hero);
        }
        _monster = _world.Spawn(CreateType.Monster, CurrentMonsterId, 1, _world.CameraPoint);
        if (_team.Count == 0 || _monster is null)
        {
            GameEntry.LogError(LogCategory.Actor, "harness: the team {0} or monster {1} cannot be made", CurrentTeam, CurrentMonsterId);
            Finished = true;
            return;
        }
        FightResult = PKFightResult.Undecided;
        _fightStart = _world.Time;
        _fighting = true;
    }

    private void OnDied(Creature dead, int killerUid)
    {
        if (!_fighting || FightResult != PKFightResult.Undecided) return;
        if (ReferenceEquals(dead, _monster)) FightResult = PKFightResult.Won;
        else if (ReferenceEquals(dead, Captain) || _team.TrueForAll(c => !c.IsAlive)) FightResult = PKFightResult.Lost;
    }

    // The harness plays the fighters: into reach, then the ready skill.
    private void Drive()
    {
        if (_monster is not { } monster) return;
        foreach (var hero in _team) DriveFighter(_world, hero, monster.IsAlive ? monster : null);
        Creature? nearest = null;
        foreach (var hero in _team)
            if (hero.IsAlive && (nearest is null || Vector2.Distance(hero.Position, monster.Position) < Vector2.Distance(nearest.Position, monster.Position)))
                nearest = hero;
        DriveFighter(_world, monster, nearest);
    }

    /// <summary>The stand-in for a fighter's AI: into reach of the target, then its ready skill.</summary>
    public static void DriveFighter(BattleWorld world, Creature c, Creature? target)
    {
        if (target is null || !c.IsAlive || c.IsInSkillState || c.State is ActionState.CanHandle or ActionState.BattleIdle) return;
        var distance = Vector2.Distance(c.Position, target.Position);
        var ready = world.Casting.TryGetReadySkill(c, out var skill);
        var reach = skill?.AttackRange ?? ApproachDistance;
        if (ready && skill is not null && distance <= reach + target.Radius && world.Casting.CanReleaseSkill(c, target, skill))
        {
            c.AimTo(target.Position);
            world.Casting.ReleaseSkill(c, target, skill);
            return;
        }
        var stop = MathF.Max(MathF.Min(reach, ApproachDistance * 3f) * 0.8f, ApproachDistance * 0.5f);
        if (distance <= stop) return;
        var step = MathF.Min(c.GetMoveSpeed() * BattleWorld.FixedStep, distance - stop);
        c.Position += PlaneMath.Normalized(target.Position - c.Position) * step;
    }

    private void EndFight()
    {
        _fighting = false;
        EndFrames.Add(_world.Frame);
        RecordFight();
        FightsDone++;
        FightCount++;
        _waitUntil = _world.Time + NextFightDelay;
        if (MaxFights > 0 && FightsDone >= MaxFights) { Finished = true; return; }
        var repeat = Math.Max(PKRepeatTime, 1);
        if (PKMode == 1)
        {
            // One fight per monster; a full block moves on to the next team with the monsters from the start.
            var next = NextMonsterRow(CurrentMonsterId);
            if (FightCount >= repeat || next == 0)
            {
                FightCount = 0;
                if (_comboIndex >= _combos.Count) { Finished = true; return; }
                CurrentTeam = _combos[_comboIndex++];
                next = NextMonsterRow(FirstMonsterId);
            }
            CurrentMonsterId = next;
        }
        else if (FightCount >= repeat)
        {
            FightCount = 0;
            CurrentMonsterId = NextMonsterRow(CurrentMonsterId);
            if (CurrentMonsterId == 0) Finished = true;
        }
    }

    /// <summary>One CSV line: 17 fields, invariant numbers.</summary>
    private void RecordFight()
    {
        var captain = Captain!;
        var m = _monster;
        var seconds = _world.Time - _fightStart;
        var won = FightResult == PKFightResult.Won;
        var dps = seconds > 0 ? (won ? (m?.GetMaxHp() ?? 0) : captain.GetMaxHp()) / seconds : 0;
        static string F(double v) => v.ToString(CultureInfo.InvariantCulture);
        static string Fl(float v) => v.ToString(CultureInfo.InvariantCulture);
        var fields = new[]
        {
            "", captain.ConfigId.ToString(CultureInfo.InvariantCulture), HeroLevel.ToString(CultureInfo.InvariantCulture), "", "", "",
            captain.GetMaxHp().ToString(CultureInfo.InvariantCulture), Fl(captain.GetAtkSpeed()), captain.GetAtk().ToString(CultureInfo.InvariantCulture),
            CurrentTeam.Replace(',', '_'), CurrentMonsterId.ToString(CultureInfo.InvariantCulture),
            (m?.GetMaxHp() ?? 0).ToString(CultureInfo.InvariantCulture), Fl(m?.GetAtkSpeed() ?? 0), Fl(m?.GetAtk() ?? 0),
            won ? "1" : "0", F(Math.Round(seconds, 4)), F(Math.Round(dps, 4)),
        };
        File.AppendAllText(_csvPath, string.Join(',', fields) + "\n", new UTF8Encoding(false));
    }

    /// <summary>Runs until finished or the step budget is spent; answers whether it finished.</summary>
    public bool RunToEnd(int maxSteps = 200_000)
    {
        for (var i = 0; i < maxSteps && !Finished; i++) Step();
        return Finished;
    }
}
