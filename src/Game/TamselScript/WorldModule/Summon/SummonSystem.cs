using System.Numerics;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Summon;

/// <summary>
/// The summons of the current map. Summon buffs start a summoning (<see cref="StartSummon"/>) that makes one
/// creature a frame with group ids count × 100 + 1, + 2 …; each summon is a world entity fighting in the team's
/// battle on its owner's side until its life time ends, its owner is gone or it is killed. Leaving the map releases
/// every summon.
/// </summary>
public sealed class SummonSystem : IWorldEnter, IWorldUpdate, IWorldExit, ISummonService
{
    // Room for the most a fight brings: a new high of summons would grow each list and table they are kept in.
    private const int RoomFor = 64;
    private readonly List<SummonLogic> _live = new(RoomFor);
    private readonly List<SummonRoutine> _routines = new(RoomFor);
    // Ended summonings, run again for later ones: a summon buff starts one at every cast. One is made ready for each
    // role readied, so a map's first summoning that runs past its first frame builds nothing.
    private readonly Stack<SummonRoutine> _spareRoutines = new(RoomFor);
    // Who called each summon made on this map, kept after it has gone until its uid goes back to the map.
    private readonly Dictionary<int, int> _owners = new(RoomFor);
    // Uids of gone summons, oldest first, held from the map while late shots may still name them as their caster:
    // a new summon under one of them would take those shots (and their count) as its own.
    private readonly Queue<HeldUid> _held = new(RoomFor);
    // Game time on this map, the held uids' clock.
    private double _clock;
    private readonly FigurePool _figures = new();
    private Engine.Objects.SceneObject? _root;
    private int _nextOffMapUid = -100000;
    // One for every summon, not a closure at each: the owner asked by uid, the team's leader where it stands.
    private readonly Func<int, bool> _isOwnerAlive;
    private readonly Func<Vector2> _leaderPosition;
    private TeamEntry? _leaderTeam;

    public SummonSystem()
    {
        _isOwnerAlive = IsOwnerAlive;
        _leaderPosition = () => _leaderTeam?.LeaderPosition() ?? Vector2.Zero;
    }

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public static SummonSystem? Current { get; private set; }
    /// <summary>The number of summons the last <see cref="FindSummons"/> wrote.</summary>
    public static int FoundCount { get; private set; }

    public IReadOnlyList<SummonLogic> Summons => _live;
    /// <summary>The figures of summons that went, waiting for the next summon of their look.</summary>
    public FigurePool Figures => _figures;
    public int RunningRoutines => _routines.Count;
    /// <summary>Uids of gone summons not yet given back to the map.</summary>
    public int HeldUids => _held.Count;

    /// <summary>The game time a gone summon's uid stays held at least, longer than its last shots and skills fly.</summary>
    public const float UidHoldSeconds = 60f;
    public Func<TeamEntry?> Team { get; set; } = static () => WorldManager.Current?.Comps.GetOrCreate<TeamEntry>();
    public Func<Entity.WorldEntityTable?> EntityTable { get; set; } = static () => WorldManager.Current?.Data.Entities;

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        Clear();
        if (Team()?.Battle is not { } battle) return;
        battle.Summons = this;
        // Those already in (the team when it came first) ready their summons now; later ones as they come in.
        for (var i = 0; i < battle.Creatures.Count; i++) battle.ReadySummonsOf(battle.Creatures[i]);
        WearReadyOnce();
    }

    // A cast calls its summons once for each creature a blow of it lands on, and a blow may land twice: two monsters
    // struck twice bring four at once.
    public const int CallsReady = 4;

    // How many summons of a role are made ready on this map, and how many voices of each death's sound: two roles may
    // share one sound.
    private readonly Dictionary<int, int> _ready = new();
    private readonly Dictionary<int, int> _readyVoices = new();

    /// <summary>
    /// Makes ready what the first summons of a role take, so that a fight's first call builds none of it: their
    /// battle hosts with agents, creatures, trees, HP bars, effects and death sounds; then (at the next safe point, see
    /// <see cref="WearReadyOnce"/>) they are all summoned once and taken back, so their bodies, figures and entities
    /// wait as a gone summon's do. Four calls' worth of each call that can be out at once, once a map.
    /// </summary>
    public void Prepare(int roleId, int count, CreateType side)
    {
        count = Math.Min(count * CallsReady, FigurePool.KeptPerLook);
        var readied = _ready.GetValueOrDefault(roleId);
        if (readied >= count || Team()?.Battle is not { } battle) return;
        var row = DataTableManager.Instance?.Proto_Role?.Get(roleId, log: false);
        var config = row is null ? null : DataTableManager.Instance?.Proto_RoleConfig?.Get(row.ConfigId, log: false);
        if (config is null) return;
        if (_ready.Count == 0) ReadyUids(battle);
        _ready[roleId] = count;
        if (_spareRoutines.Count + _routines.Count < _ready.Count) _spareRoutines.Push(new SummonRoutine());
        var more = count - readied;
        battle.KeepHostsReady(more, withAgent: true);
        battle.KeepCreaturesReady(roleId, more, asSummon: true);
        BehaviorBuilder.KeepReady(config.AIType, count);
        WorldManager.Current?.Comps.Find<CombatHud.CombatHud>()?.KeepBarsReady(side, row!.Quality, more);
        EntityTable()?.MakeRoom(more);
        NumbersDataFactory.MakeRoomForParentInfo(more);
        _kept.EnsureCapacity(_kept.Count + more);
        // Each comes in and goes with an effect: all of a map's ready summons may show theirs at once.
        _readyCount += more;
        KeepEffectReady(SummonLogic.AppearEffect);
        KeepEffectReady(SummonLogic.VanishEffect);
        // Out of the pool at once, each: its body and the two effects.
        GameEntry.Pool?.SceneObjectPool?.MakeRoom(3 * _readyCount);
        // Its death's sound, on voices of its own when all of them fall together (two roles may share one sound).
        var voices = _readyVoices.GetValueOrDefault(config.DieAudioId) + more;
        _readyVoices[config.DieAudioId] = voices;
        GameEntry.Audio?.KeepVoicesReady(config.DieAudioId, voices);
        _toWear.Add((roleId, more));
    }

    private int _readyCount;
    // Roles readied whose summons have not been worn once yet, with how many; and those worn, taken back together.
    private readonly List<(int Role, int Count)> _toWear = new();
    private readonly List<SummonLogic> _worn = new();
    private bool _wearing;

    /// <summary>
    /// Summons what <see cref="Prepare"/> readied, all at once (each on a body of its own, two roles of one look on
    /// bodies apart), and takes them back at once: the first summons of the map then come as a gone summon does,
    /// on its creature, body, figure and entity. Called where no creature list is being walked (the map's entry, the
    /// system's own frame), never from inside a battle's entry.
    /// </summary>
    private void WearReadyOnce()
    {
        if (_toWear.Count == 0 || _wearing) return;
        var at = Team()?.LeaderPosition() ?? Vector2.Zero;
        _wearing = true;
        try
        {
            foreach (var (role, count) in _toWear)
                for (var i = 0; i < count; i++)
                    if (SummonOne(0, 0, role, at, 1) != 0) _worn.Add(_live[^1]);
            foreach (var s in _worn) Remove(s);
        }
        finally
        {
            _wearing = false;
            _toWear.Clear();
            _worn.Clear();
        }
    }

    private void KeepEffectReady(int effectId)
    {
        // No more than its pool keeps parked: past that the pool would destroy them again, and every creature's entry
        // would then ready every effect anew.
        if (DataTableManager.Instance?.Sys_EffectId?.Get(effectId, log: false) is { } row)
            GameEntry.Pool?.SceneObjectPool?.KeepEffectReady(row, Math.Min(_readyCount, row.CullDespawned == 1 ? row.CullAbove : FigurePool.KeptPerLook));
    }

    // A summon takes the map's lowest free uid, and a gone one's is held a while: a fight's summons walk through the
    // next few dozen, each host named by its uid. Their names and room in the map's used set are made with the map.
    private void ReadyUids(BattleWorld battle)
    {
        if (WorldManager.Current is not { } w) return;
        var map = w.Data.CurrentMapId;
        w.Uids.MakeRoom(map, RoomFor);
        var uid = 0;
        for (var i = 0; i < RoomFor && (uid = w.Uids.FreeAbove(map, uid)) != 0; i++) _ = battle.HostName(uid);
    }

    public void OnWorldUpdate(WorldData data) => Tick(WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime, WorldManager.Current?.IsAIPaused(teamMember: false) ?? false);

    /// <summary>One frame: the running summonings make their next summon, then every summon ticks; gone ones leave.</summary>
    public void Tick(float dt, bool aiPaused)
    {
        var battle = Team()?.Battle;
        if (battle is not null && battle.Summons is null) battle.Summons = this;
        WearReadyOnce();
        _clock += dt;
        for (var i = _routines.Count - 1; i >= 0; i--)
            if (!Step(_routines[i])) EndAt(i);
        for (var i = 0; i < _live.Count; i++) _live[i].LateTick(dt);
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var s = _live[i];
            if (s.Tick(dt, aiPaused)) continue;
            Remove(s);
        }
        GiveBackUids(battle);
    }

    private readonly record struct HeldUid(int MapId, int Uid, double FreeAt);

    // A held uid goes back once its time is up and no bullet in flight is still its; one still flying waits another
    // hold behind the rest.
    private void GiveBackUids(BattleWorld? battle)
    {
        for (var n = _held.Count; n > 0 && _held.Peek().FreeAt <= _clock; n--)
        {
            var held = _held.Dequeue();
            if (FlyingFrom(battle, held.Uid))
            {
                _held.Enqueue(held with { FreeAt = _clock + UidHoldSeconds });
                continue;
            }
            _owners.Remove(held.Uid);
            if (WorldManager.Current is { } w) w.Uids.Release(held.MapId, held.Uid);
        }
    }

    private static bool FlyingFrom(BattleWorld? battle, int uid)
    {
        if (battle is null) return false;
        var bullets = battle.Bullets.Active;
        for (var i = 0; i < bullets.Count; i++)
            if (bullets[i].CasterUid == uid) return true;
        return false;
    }

    public SummonTicket StartSummon(int roleId, int ownerUid, Vector2 at, int count, int level)
    {
        // A new summoning of the same owner and role replaces one still running.
        for (var i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].OwnerUid == ownerUid && _routines[i].RoleId == roleId) EndAt(i);
        var routine = _spareRoutines.Count > 0 ? _spareRoutines.Pop() : new SummonRoutine();
        routine.Begin(roleId, ownerUid, at, count, level);
        var ticket = new SummonTicket(routine, routine.Turn);
        // The first summon comes at once.
        if (Step(routine)) _routines.Add(routine);
        else End(routine);
        return ticket;
    }

    private bool Step(SummonRoutine r) => r.Step(this);

    public void StopSummon(SummonTicket summoning)
    {
        if (summoning.Routine is not SummonRoutine r || r.Turn != summoning.Turn) return;
        var at = _routines.IndexOf(r);
        if (at >= 0) EndAt(at);
    }

    private void EndAt(int index)
    {
        var routine = _routines[index];
        _routines.RemoveAt(index);
        End(routine);
    }

    // Its turn is over: a ticket of it stops nothing, whatever summoning it runs next.
    private void End(SummonRoutine routine)
    {
        routine.EndTurn();
        _spareRoutines.Push(routine);
    }

    /// <summary>Whether the owner's world entity is there and alive (its creature when it has no entity).</summary>
    public bool IsOwnerAlive(int ownerUid)
    {
        if (EntityTable() is { } table && table.TryGetRoleEntity(ownerUid, out var role) && role is not null) return role.IsAlive;
        if (Team()?.MembersByUid.GetValueOrDefault(ownerUid) is { } hero) return hero.IsAlive;
        if (Enemy.EnemySystem.Current?.Get(ownerUid) is { } enemy) return enemy.IsAlive;
        return Team()?.Battle is { } b && b.TryGet(ownerUid, out var c) && c.IsAlive;
    }

    /// <summary>One summon now: a fresh uid of the map, its creature on the owner's side; its uid, or 0 when it could not be made.</summary>
    public int SummonOne(int ownerUid, int groupId, int roleId, Vector2 at, int level)
    {
        var team = Team();
        if (team?.EnsureBattle() != true || team.Battle is not { } battle || team.AIWorld is not { } ai) return 0;
        _leaderTeam = team;
        battle.Summons ??= this;
        var row = DataTableManager.Instance?.Proto_Role?.Get(roleId);
        var config = row is null ? null : DataTableManager.Instance?.Proto_RoleConfig?.Get(row.ConfigId, log: false);
        if (row is null || config is null) return 0;
        var uid = WorldManager.Current is { } w ? w.Uids.Next(w.Data.CurrentMapId) : _nextOffMapUid--;
        if (uid == 0) return 0;
        _root ??= NewRoot();
        var summon = CommonFactory.CreateSummon(battle, roleId, uid, ownerUid, Math.Max(1, level), groupId, at, _root.Transform);
        if (summon?.Object is not { } host)
        {
            if (summon is not null) battle.Remove(summon);
            // Nothing was made under it: it goes back at once.
            if (uid > 0 && WorldManager.Current is { } map) map.Uids.Release(map.Data.CurrentMapId, uid);
            return 0;
        }
        var deathSkill = battle.Tables.SkillGroup.Get(row.ConfigId, log: false)?.DeathSkillId ?? 0;
        summon.Configure(config.AIType, config.LiveTimeMs, deathSkill, battle.Random);
        summon.MoveRadius = row.AwayDistance;
        summon.OwnerAlive = _isOwnerAlive;
        // A circling summon is placed on its orbit each frame; its agent must not keep it off its owner.
        var actor = CreatureAIActor.Of(summon, summon.IsCircling ? 0.01f : summon.Radius * 0.6f, Creature.AIHandlePriority(config.AIPriorityLevel, config.BasePriority), _leaderPosition);
        actor.SightRadius = row.SightRadius > 0 ? row.SightRadius : 6f;
        actor.Warp(at);
        var body = GameEntry.Pool?.SceneObjectPool.Spawn(config.RenderId, host.Transform);
        var figure = body?.SceneObject.GetComponent<HeroFigureComp>()?.Figure ?? _figures.Take(host.Transform, config.AnimName);
        var kept = KeptOf(summon);
        if (summon.Body is { } clips) summon.Body = FigureBody.Wear(ref kept.Body, summon, clips, figure);
        summon.RenderSwitch = kept.ShownBy(figure);
        // The gone summon of this creature comes back as this one, in a new generation: its holds stay gone.
        SummonLogic entity;
        if (kept.Entity is { CanComeBack: true } before)
        {
            before.Renew(summon, actor, figure, config.AIType, ai, body);
            entity = before;
        }
        else entity = new SummonLogic(summon, actor, figure, config.AIType, ai, kept.Entity) { Body = body };
        kept.Entity = entity;
        _live.Add(entity);
        EntityTable()?.Add(entity);
        // The point written as a vector writes itself (its two numbers and the line each a string of their own).
        if (!_wearing && Engine.Logging.EngineLog.WillLog(Engine.Logging.LogKind.Info))
            Engine.Logging.EngineLog.Info($"Summon: {roleId} (group {groupId}) for {ownerUid} at <{at.X}, {at.Y}>.");
        _owners[uid] = ownerUid;
        return uid;
    }

    /// <summary>
    /// The one who called a summon made on this map, through summons of summons; any other uid answers itself. Kept
    /// after the summon has gone: its last shots still land, and they count for its owner.
    /// </summary>
    public int FirstOwnerOf(int uid)
    {
        for (var i = 0; i < 8 && _owners.TryGetValue(uid, out var owner); i++) uid = owner;
        return uid;
    }

    /// <summary>
    /// Writes the summons the filter keeps into the buffer from <paramref name="start"/>, keeping its last slot free;
    /// <see cref="FoundCount"/> holds how many were written.
    /// </summary>
    public void FindSummons(IRoleEntity?[] targets, int start, Func<IRoleEntity, bool>? filter)
    {
        FoundCount = Fill(_live, targets, start, s => s.IsAlive && (filter is null || filter(s)));
    }

    /// <summary>Writes the kept items from start on; stops once the next slot would be the buffer's last. Answers how many.</summary>
    public static int Fill<TItem, TSlot>(IReadOnlyList<TItem> items, TSlot?[] targets, int start, Func<TItem, bool> keep) where TItem : TSlot
    {
        var count = 0;
        if (start < 0 || start >= targets.Length) return 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (!keep(items[i])) continue;
            targets[start + count] = items[i];
            count++;
            if (start + count >= targets.Length - 1) break;
        }
        return count;
    }

    // Kept with each creature that has been a summon: the next summon made of it sets its own figure in its switch
    // and is the last one's entity and body again.
    private readonly Dictionary<Battle.Summon, KeptWithCreature> _kept = new(RoomFor, ReferenceEqualityComparer.Instance);

    private KeptWithCreature KeptOf(Battle.Summon summon)
    {
        if (!_kept.TryGetValue(summon, out var k)) _kept[summon] = k = new KeptWithCreature();
        return k;
    }

    private sealed class KeptWithCreature
    {
        public HeroFigure? Figure;
        public int Life;
        public SummonLogic? Entity;
        public FigureBody? Body;
        public readonly Action<bool> Shown;

        // A figure handed on to another summon is that one's to show.
        public KeptWithCreature() => Shown = shown =>
        {
            if (Figure is { } figure && figure.Life == Life) figure.Root.SceneObject.SetActive(shown);
        };

        public Action<bool> ShownBy(HeroFigure figure)
        {
            Figure = figure;
            Life = figure.Life;
            return Shown;
        }
    }

    private static Engine.Objects.SceneObject NewRoot()
    {
        var root = new Engine.Objects.SceneObject("Summons");
        if (WorldManager.Current?.Data.RootEntities is { } entities) root.Transform.SetParent(entities, false);
        return root;
    }

    private void Remove(SummonLogic s)
    {
        EntityTable()?.Remove(s.Uid, s);
        // One worn at the map's readying never fought: its uid goes back at once.
        if (_wearing)
        {
            _owners.Remove(s.Uid);
            if (s.Uid > 0 && WorldManager.Current is { } map) map.Uids.Release(map.Data.CurrentMapId, s.Uid);
        }
        else if (s.Uid > 0 && WorldManager.Current is { } w) _held.Enqueue(new HeldUid(w.Data.CurrentMapId, s.Uid, _clock + UidHoldSeconds));
        // A figure built here (not one of a pooled body's) waits for the next summon of its look.
        var bodys = s.Body is { } b && Engine.Objects.EngineObject.IsAlive(b) ? b.SceneObject.GetComponent<HeroFigureComp>()?.Figure : null;
        if (!ReferenceEquals(bodys, s.Figure)) _figures.Park(s.Figure, _root?.Transform);
        s.Release();
        _live.Remove(s);
    }

    public void OnWorldExit(WorldData data)
    {
        Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Clear()
    {
        for (var i = _routines.Count - 1; i >= 0; i--) EndAt(i);
        _owners.Clear();
        // Leaving the map gives all its uids back at once.
        _held.Clear();
        _clock = 0;
        foreach (var s in _live)
        {
            EntityTable()?.Remove(s.Uid, s);
            s.Release();
        }
        _live.Clear();
        _figures.Clear();
        _kept.Clear();
        _ready.Clear();
        _toWear.Clear();
        _readyVoices.Clear();
        _readyCount = 0;
        if (_root is not null && Engine.Objects.EngineObject.IsAlive(_root)) Engine.Objects.SceneObject.Destroy(_root);
        _root = null;
    }
}

/// <summary>
/// One summoning, a summon a frame: group ids count × 100 + 1 onwards (a count below 2 makes one). From the third
/// summon on it ends early when the owner is gone. The system runs an ended one again for a later summoning; its
/// <see cref="Turn"/> tells the two apart for a caller's ticket.
/// </summary>
public sealed class SummonRoutine
{
    private int _next;
    private bool _ownerFound;
    private int _count;

    public SummonRoutine(int roleId, int ownerUid, Vector2 at, int count, int level) => Begin(roleId, ownerUid, at, count, level);

    internal SummonRoutine() { }

    public int RoleId { get; private set; }
    public int OwnerUid { get; private set; }
    public Vector2 At { get; private set; }
    public int Level { get; private set; }
    public int GroupBase => _count * 100 + 1;
    /// <summary>Counts the summonings it has run: a ticket of an earlier one names an ended turn.</summary>
    public int Turn { get; private set; }

    /// <summary>A summoning from its first summon on.</summary>
    internal void Begin(int roleId, int ownerUid, Vector2 at, int count, int level)
    {
        RoleId = roleId;
        OwnerUid = ownerUid;
        At = at;
        _count = count;
        Level = level;
        _next = 0;
        _ownerFound = false;
    }

    internal void EndTurn() => Turn++;

    /// <summary>Makes the frame's summon with its group id; false once the routine is over.</summary>
    public bool Step(Func<int, int> summonOne, Func<bool> ownerAlive) => Step(null, summonOne, ownerAlive);

    // The system's own steps call it directly: calls made for each summoning were new objects every time.
    internal bool Step(SummonSystem system) => Step(system, null, null);

    private bool Step(SummonSystem? system, Func<int, int>? summonOne, Func<bool>? ownerAlive)
    {
        int Make(int group) => system is not null ? system.SummonOne(OwnerUid, group, RoleId, At, Level) : summonOne!(group);
        bool OwnerAlive() => system?.IsOwnerAlive(OwnerUid) ?? ownerAlive!();
        if (_next == 0)
        {
            _ownerFound = OwnerAlive();
            Make(GroupBase);
            _next = 1;
            return _count >= 2;
        }
        if (_next >= _count) return false;
        if (_next >= 2 && (!_ownerFound || !OwnerAlive())) return false;
        Make(GroupBase + _next);
        _next++;
        return _next < _count;
    }
}
