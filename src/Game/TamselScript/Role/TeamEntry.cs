using System.Numerics;
using R3;
using Engine.Objects;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Entity;

namespace TamselScript.Role;

/// <summary>
/// The team on the map: the heroes of the main team (the leader first, at the map's reborn point; the others
/// around it) and the pet dog, each with its creature, agent, tree and body. Spawned on entering a map through
/// the build queue, ticked every frame (trees, then their places), cleared when the map is left. The camera
/// follows the captain.
/// </summary>
public sealed partial class TeamEntry : IWorldEnterInSteps, IWorldUpdate, IWorldExit
{
    public const int TeamMinNum = 1;
    public const float FollowRadius = 5f;
    /// <summary>The pet dog's hero row (config 1005, AI type 17).</summary>
    public const int DogRoleId = 1003201;
    /// <summary>Rented heroes (the dog, role-card leases) join at this level.</summary>
    public const int RentedLevel = 20;
    /// <summary>The leader's avoidance priority in the game's convention (others give way to it).</summary>
    public const int LeaderPriority = 100;

    private readonly List<HeroEntity> _members = new();
    private readonly Dictionary<int, HeroEntity> _byUid = new();
    // Who a uid was after it left the team on this map: a rental that ends mid-fight still names its hits.
    private readonly Dictionary<int, int> _leftRoleConfig = new();
    private readonly Dictionary<int, int> _rented = new();
    private SceneObject? _root;
    private TeamAIWorld? _aiWorld;
    private float _battleTime;
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;

    /// <summary>True while a hero of the team display runs into or out of the formation (one display for the game).</summary>
    public static R3.ReactiveProperty<bool> IsFormationMoving { get; } = new(false);

    public WorldCompPriority Priority => WorldCompPriority.Medium;
    public HeroEntity? Captain { get; private set; }
    /// <summary>True while the team has its captain on the map (from the leader's spawn to the team's clearing).</summary>
    public R3.ReactiveProperty<bool> LeaderSpawned { get; } = new(false);
    /// <summary>The captain stands in an open safe place (the safe places set it).</summary>
    public bool IsInSafePlace { get; set; }
    /// <summary>The safe place the captain stands in, none outside.</summary>
    [Main.OptionalSeam("none while the captain stands outside every safe place")]
    public WorldModule.Field.IPointInSafePlaceGetter? PointInSafePlaceGetter { get; set; }
    public IReadOnlyList<HeroEntity> Members => _members;
    public IReadOnlyDictionary<int, HeroEntity> MembersByUid => _byUid;

    /// <summary>The Proto_RoleConfig id of a member's uid, or of one that has left the team since the map was entered; 0 for another uid.</summary>
    public int RoleConfigOfUid(int uid) => _byUid.TryGetValue(uid, out var hero) ? hero.Creature.ConfigId : _leftRoleConfig.GetValueOrDefault(uid);
    public BattleWorld? Battle { get; private set; }
    /// <summary>What the trees on this map see of the world (the monsters' trees too).</summary>
    public TeamAIWorld? AIWorld => _aiWorld;
    public EntityBuildQueue Builds { get; } = new();
    /// <summary>The world's entity table the heroes are entered in (the loaded world's, or one of the team's own).</summary>
    public WorldEntityTable Entities => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
    /// <summary>The heroes' update list: ticks them and takes a destroyed one out of the team and the table.</summary>
    public EntityUpdateMgr Updates => _updates ??= new EntityUpdateMgr(Entities) { OnEntityRemoved = Forget };
    /// <summary>The heroes to place (the main team); the running game reads the user's team.</summary>
    public Func<IEnumerable<(int RoleId, int Level)>> TeamHeroes { get; set; } = UserTeam;
    /// <summary>
    /// The heroes whose rental (or permanent perk) runs now, by config id: they join the team as it is placed on a
    /// map. The dog is one of them only while it is rented or its perk is owned.
    /// </summary>
    public Func<IEnumerable<int>> LeasedHeroes { get; set; } = LeasedNow;

    // A plain loop: the query's iterators over the leases were compiled on the main thread at the first map.
    private static List<int> LeasedNow()
    {
        var ids = new List<int>();
        if (LeaseMgr.Current?.Leases is { } leases)
            for (var i = 0; i < leases.Count; i++)
                if (leases[i].Kind is LeaseKind.RoleCard or LeaseKind.Pet) ids.Add(leases[i].ItemId);
        return ids;
    }
    /// <summary>
    /// Set whenever the team changes (a hero joins or leaves, the size limit moves); every set notifies though the
    /// value stays true. The team-join red dot checks again on it.
    /// </summary>
    public ReactiveProperty<bool> TeamChanged { get; } = new(false);

    public void MarkTeamChanged()
    {
        if (TeamChanged.Value) TeamChanged.ForceNotify();
        else TeamChanged.Value = true;
    }

    /// <summary>Rented heroes by config id, with their level: they join after the main team and do not count against its size.</summary>
    public IReadOnlyDictionary<int, int> RentedHeroes => _rented;

    /// <summary>The map battle's seed: the run's seed when it names one (headless runs do), else the clock.</summary>
    public Func<ulong> Seed { get; set; } = static () => Engine.Platform.Application.RandomSeed ?? (ulong)Environment.TickCount64;

    /// <summary>
    /// Where the team enters a map when someone asked for a point there (the way back from a dungeon), taken once;
    /// null: the map's reborn point.
    /// </summary>
    public Func<int, Vector2?> ArrivalPoint { get; set; } = [Main.StandIn] static (_) => null;

    public Vector2 LeaderPosition() => Captain?.Position ?? WorldTool.CurrentRebornPoint();

    public bool IsNearLeader(Vector2 point) => Captain is { } c && Vector2.Distance(c.Position, point) <= FollowRadius;

    public bool CanRemoveMember() => _members.Count > TeamMinNum;

    public HeroEntity? TryGetMemberByConfigId(int roleId) => _members.FirstOrDefault(m => m.ConfigId == roleId);

    /// <summary>The team's places are queued; the leader is built in the next step (a frame of its own in a window).</summary>
    public void OnWorldEnter(WorldData data)
    {
        WatchUserTeam();
        QueueTeam();
    }

    public bool OnWorldEnterStep(WorldData data)
    {
        Builds.Tick();
        // A rental taken while no map was loaded (at sign-in, or between maps) brings its hero now.
        foreach (var id in LeasedHeroes().ToList())
        {
            if (_rented.ContainsKey(id)) continue;
            if (id == DogRoleId) PetMgr.Instance.AddDog(id, this);
            else AddRentedHero(id, Vector2.Zero);
        }
        return false;
    }

    /// <summary>A rented hero joins at level 20 near the leader (the position asked for is not used).</summary>
    public void AddRentedHero(int configId, Vector2 position)
    {
        _rented[configId] = RentedLevel;
        if (Captain is not null || Builds.Count > 0)
            Builds.Enqueue(() =>
            {
                if (Spawn(configId, RentedLevel, PointNearLeader(configId), false) is not null) KindPictures.Request("rented hero " + configId + " arrives", 20);
            });
    }

    /// <summary>The vanish effect a rented hero leaves in when its lease ends.</summary>
    public const int LeaseEndEffect = 12;

    /// <summary>
    /// A rental that ended: the rented hero finishes its life on the map (a fallen one gets up first, so it leaves
    /// standing), leaves the team and vanishes in a puff where it stood; its rent state and main-team place are
    /// cleared and it is no longer placed with the team. A rental whose hero is not on the map only loses its record
    /// and states: an ended lease must not bring the hero back at the next placing.
    /// </summary>
    public bool RemoveRentedHero(int configId)
    {
        var had = _rented.Remove(configId);
        if (TryGetMemberByConfigId(configId) is { } member)
        {
            var at = member.Position;
            if (!member.Creature.IsAlive) member.Revive();
            Battle?.Skills.StopAllCasts(member.Creature);
            member.LeaveTeam();
            Forget(member.Uid);
            member.Destroy();
            GameEntry.ActorEffect?.PlayEffectAt(LeaseEndEffect, new Vector3(at, 0f), null);
            ClearRentState(member.Uid, configId);
            return true;
        }
        if (had) ClearRentState(0, configId);
        return had;
    }

    private static void ClearRentState(int uid, int configId)
    {
        if (GameEntry.NetData is null) return;
        var users = UserMgr.Instance;
        if (uid == 0 && users.TryGetHeroByConfigId(configId, out var byConfig)) uid = byConfig.Uid;
        // Only a rented hero's states go: an owned hero of the same kind keeps its place in the team.
        if (uid == 0 || !users.IsRented(uid)) return;
        users.SetRentState(uid, false);
        if (users.TryGetHero(uid, out var hero) && hero is not null) users.DropFromTeamCollection(hero);
        users.SetMainTeamMember(uid, false, false);
    }

    /// <summary>Within ±0.5 of the camera's follow target (the leader) on each axis, drawn from the battle's seeded random.</summary>
    private Vector2 PointNearLeader(int configId)
    {
        if (Battle is null) return LeaderPosition();
        var p = WorldTool.RandomPointNearTarget(configId, Battle.Random.Value);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The leader spawns first at the reborn point, so the members' trees have a captain from their first tick;
    /// the others at the point plus (r, r), r within ±0.1; the dog last.
    /// </summary>
    public void SpawnTeam()
    {
        if (QueueTeam()) Builds.Tick();
    }

    // The team cleared and its places queued, leader first; false without a battle to place them in.
    private bool QueueTeam()
    {
        ClearTeam();
        if (!EnsureBattle()) return false;
        var mapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
        var point = ArrivalPoint(mapId) ?? LeaderPosition();
        // A kept point whose land is shut again (a tile group locked, a shape placed there): the map's first point.
        if (InLockedLand(point) && MapDataMgr.FirstRebornRow(mapId) is { } first) point = first.WorldPos;
        var leaderId = GameEntry.NetData is not null ? UserMgr.Instance.LeaderConfigId : ProfileService.DefaultLeader;
        var heroes = LeaderFirst(TeamHeroes(), leaderId);
        foreach (var (roleId, level) in heroes)
        {
            var leader = roleId == leaderId;
            var r = RandomOffset();
            var at = leader ? point : point + new Vector2(r, r);
            Builds.Enqueue(() => Spawn(roleId, Math.Max(1, level), at, leader));
        }
        foreach (var (roleId, level) in _rented) Builds.Enqueue(() => Spawn(roleId, level, PointNearLeader(roleId), false));
        return true;
    }

    // The leader's places first, the others after in their own order, as a stable sort by "is the leader" would put
    // them; by plain loops, as the query's sort over pairs was compiled on the main thread at the first map.
    internal static List<(int RoleId, int Level)> LeaderFirst(IEnumerable<(int RoleId, int Level)> team, int leaderId)
    {
        var heroes = new List<(int RoleId, int Level)>();
        foreach (var hero in team) heroes.Add(hero);
        var next = 0;
        for (var i = 0; i < heroes.Count; i++)
        {
            if (heroes[i].RoleId != leaderId) continue;
            var leader = heroes[i];
            heroes.RemoveAt(i);
            heroes.Insert(next++, leader);
        }
        return heroes;
    }

    private float RandomOffset() => Battle is null ? 0f : (Battle.Random.Value() * 0.2f) - 0.1f;

    private static IEnumerable<(int, int)> UserTeam()
    {
        if (GameEntry.NetData is null) yield break;
        foreach (var h in UserMgr.Instance.TeamHeroes) yield return (h.ConfigId, h.Level);
    }

    /// <summary>
    /// A map is loading and the team has no battle yet: the battle's clips are read on a worker meanwhile, and the
    /// bundles of the AI scripts the battle's making reads and of the leader's body come in.
    /// </summary>
    public void PrepareBattle()
    {
        if (Battle is not null) return;
        BattleClipLibrary.Prefetch(Engine.Platform.Application.ContentPath);
        if (GameEntry.Resource is not { } loader) return;
        if (!AIDefine.IsLoaded) loader.PrefetchBundleOf(AIDefine.AssetPath(AIDefine.ScriptNames[0]));
        if (LeaderBodyPath() is { } body) loader.PrefetchBundleOf(body);
    }

    /// <summary>The asset path of the leader's body template; none without its rows.</summary>
    internal static string? LeaderBodyPath()
    {
        var tables = DataTableManager.Instance;
        var leaderId = GameEntry.NetData is not null ? UserMgr.Instance.LeaderConfigId : ProfileService.DefaultLeader;
        return tables?.Proto_Role?.Get(leaderId, log: false) is { } role && tables.Proto_RoleConfig?.Get(role.ConfigId, log: false) is { } config
            && tables.Sys_ObjectTemplate?.Get(config.RenderId, log: false)?.AssetPath is { Length: > 0 } path ? path : null;
    }

    public bool EnsureBattle() => Battle is not null || MakeBattle();

    // Apart from EnsureBattle: what the new battle's calls capture would be made on every call, each spawn's too.
    private bool MakeBattle()
    {
        var tables = DataTableManager.Instance is { } t ? BattleTables.From(t) : null;
        if (tables is null)
        {
            GameEntry.LogError(LogCategory.Actor, "the team cannot be placed: the battle tables are not loaded");
            return false;
        }
        if (!AIDefine.IsLoaded) AIDefine.Load(path => GameEntry.Resource?.LoadMainAsset<Engine.Assets.TextAsset>(path)?.Text);
        Battle = new BattleWorld(tables, new SeededRandom(Seed()), BattleClipLibrary.Load(Engine.Platform.Application.ContentPath));
        Bullet.MakeFlightsReady();
        Battle.CreatureDied += OnCreatureDied;
        // The boss fight sums the hits on monsters per attacker.
        // Only a boss fight listens: every other hit would box its payload for nobody.
        Battle.CreatureHit += static (c, damage, from) =>
        {
            if (c.Side == CreateType.Monster && GameEntry.Event?.CommonEvent is { } bus && bus.ListenerCount(Main.CommonEventDefine.MonsterBossHpChanged) > 0)
                bus.Dispatch(Main.CommonEventDefine.MonsterBossHpChanged, new DungeonService.BossHit(c.Data.ProtoRoleId, damage, from));
        };
        Battle.RoleDead += OnRoleDead;
        Battle.HeroDie += OnHeroDie;
        Battle.SkillPrepare += OnSkillPrepare;
        Battle.IsLeader = uid => _byUid.TryGetValue(uid, out var hero) && hero.IsLeader;
        _aiWorld = new TeamAIWorld(this, Battle.Random);
        var steering = _aiWorld;
        Battle.IsHoldingMove = () => TamselScript.Battle.TeamMemberAI.IsControlling.IsControllingPlayer(steering.Steering);
        // The icon in a box the bus keeps: the hand emptied at every release makes nothing.
        Battle.HandThings += static iconId => GameEntry.Event?.CommonEvent.DispatchValue(Main.CommonEventDefine.UITipsShowHandThings, iconId);
        return true;
    }

    // The leader's reach goes out boxed, each reach boxed once: the leader readies a skill on every attack.
    private readonly Dictionary<float, object> _boxedReaches = new(ReachesKept);

    private const int ReachesKept = 64;

    private void OnSkillPrepare(float distance)
    {
        if (GameEntry.Event?.CommonEvent is not { } bus) return;
        bus.Dispatch(Main.CommonEventDefine.SkillPrepareEvent, BoxedReach(distance));
    }

    private object BoxedReach(float distance)
    {
        if (_boxedReaches.TryGetValue(distance, out var boxed)) return boxed;
        if (_boxedReaches.Count >= ReachesKept) _boxedReaches.Clear();
        return _boxedReaches[distance] = distance;
    }

    // The reaches a member's skills give out, boxed as its tree is built (and 0, which the detect's end sends):
    // whoever leads, its first attack in a fight boxes nothing.
    private void KeepReachesBoxed(Creature creature)
    {
        BoxedReach(0f);
        if (Battle?.Skills.GetSkills(creature.Uid) is not { } skills) return;
        foreach (var skill in skills) BoxedReach(skill.AttackRange);
    }

    /// <summary>Whether a reach is boxed already (for checks).</summary>
    internal bool IsReachBoxed(float distance) => _boxedReaches.ContainsKey(distance);

    /// <summary>
    /// Locked tiles and the blocking shapes of the entered map: a forced move never leaves a member behind the clouds
    /// or inside a shape.
    /// </summary>
    internal static readonly Func<Vector2, bool> InLockedLand = static p =>
        WorldManager.Current is { } world
        && ((world.Comps.Find<TileMapWorld>()?.Manager is { Loaded: true } tiles && tiles.IsInLockedLand(p)) || world.Obstacles.IsInObstacle(p));

    /// <summary>Where the way from outside to a point inside first meets a shape, pulled back out; none without a hit.</summary>
    private static readonly Func<Vector2, Vector2, Vector2?> ShapeEdge = static (outside, inside) =>
    {
        var kept = outside;
        return WorldManager.Current?.Obstacles is { } obstacles && obstacles.Linecast(outside, inside, out var nearest, ref kept) ? nearest : null;
    };

    /// <summary>Builds one team creature at a point; the first leader becomes the captain.</summary>
    public HeroEntity? Spawn(int roleId, int level, Vector2 at, bool leader)
    {
        if (Build(roleId, level, at, leader) is not { } entity) return null;
        Join(entity, leader);
        return entity;
    }

    /// <summary>A hero entity with its creature placed in the battle, its agent, body and tree, not yet in the team.</summary>
    private HeroEntity? Build(int roleId, int level, Vector2 at, bool leader)
    {
        if (Battle is null || _aiWorld is null) return null;
        _root ??= NewRoot();
        var creature = CommonFactory.CreateCreature(Battle, roleId, 0, CreateType.Team, at, _root.Transform, level);
        var config = creature is null ? null : DataTableManager.Instance?.Proto_RoleConfig?.Get(creature.ConfigId, log: false);
        if (creature?.Object is not { } host || config is null)
        {
            if (creature is not null) Battle.Remove(creature);
            GameEntry.LogError(LogCategory.Actor, "team hero {0} has no role rows; it is not placed", roleId);
            return null;
        }
        var priority = leader ? LeaderPriority : Creature.AIHandlePriority(config.AIPriorityLevel, config.BasePriority);
        var agent = new ActorNavAgent(host, creature.Radius * 0.6f, priority);
        var actor = new CreatureAIActor(creature, agent, leader, LeaderPosition) { LockedLand = InLockedLand, LockedEdge = ShapeEdge };
        actor.Warp(at);
        var aiType = leader ? 1 : config.AIType;
        var ai = _aiWorld;
        var body = GameEntry.Pool?.SceneObjectPool.Spawn(config.RenderId, host.Transform);
        var figure = body?.SceneObject.GetComponent<HeroFigureComp>()?.Figure;
        if (figure is null)
        {
            GameEntry.LogError(LogCategory.Actor, "team hero {0}: template {1} has no figure; drawn without it", roleId, config.RenderId);
            figure = new HeroFigure(host.Transform, config.AnimName);
        }
        figure.UsePoses(Battle.Clips.FindFigureClip);
        if (creature.Body is { } clips) creature.Body = new FigureBody(creature, clips, figure);
        return new HeroEntity(creature, actor, figure, aiType, () =>
        {
            // Its skills were made a step before its tree: the worn tools' swings join them.
            if (Equip.RoleEquipService.Current is { Loaded.Value: true } equips) equips.AddToolSkills(creature.Uid);
            KeepReachesBoxed(creature);
            return BehaviorBuilder.Build(aiType, actor, ai);
        })
        { Body = body, Died = OnHeroDead, IsNearLeader = IsNearLeader, FallSound = HeroEntity.HoldSound(config.DieAudioId) };
    }

    // Into the member lists and the update list (which enters it in the world's table and ticks its start).
    private void Join(HeroEntity entity, bool leader)
    {
        _members.Add(entity);
        _byUid[entity.Uid] = entity;
        Updates.Add(entity);
        if (leader && Captain is null)
        {
            Captain = entity;
            LeaderSpawned.Value = true;
            if (WorldManager.Current?.CamFollow is { } follow) follow.LeaderPosition = () => Captain?.Position;
            // The leader's creature wears the worn pieces and takes their numbers.
            if (Equip.RoleEquipService.Current is { Loaded.Value: true } equips) equips.InitCreatureEquips(entity.Uid, Equip.EquipWorld.Current.FindCreature(entity.Uid));
        }
        ApplyHeroNumbers(entity);
    }

    private int _numbersSeen = -1;

    // The camp, the team pool, the statue and the worn pieces change a hero's totals while its creature is on the
    // map: the creature fights with them from the next frame, and the team's power on the top bar follows.
    private void RefreshMemberNumbers()
    {
        if (_numbersSeen == NumbersDataFactory.Version) return;
        var changed = false;
        foreach (var m in _members) changed |= ApplyHeroNumbers(m);
        _numbersSeen = NumbersDataFactory.Version;
        if (changed) s_events.RaiseResourceEvents((int)ItemModule.ItemDefine.ResourceId.FightingNum);
    }

    // The handle holds nothing of its own: one for every refresh.
    private static readonly ItemModule.ItemEventHandle s_events = new();

    /// <summary>
    /// An owned hero's creature takes its hero's totals; a rented hero keeps its role's numbers. True when the
    /// creature's maximum HP or attack moved.
    /// </summary>
    private bool ApplyHeroNumbers(HeroEntity member)
    {
        if (UserMgr.Current is not { } users || member.IsRecycled || _rented.ContainsKey(member.ConfigId)) return false;
        foreach (var hero in users.TeamHeroes)
        {
            if (hero.ConfigId != member.ConfigId || hero.Uid < 1) continue;
            if (!NumbersDataFactory.IsNumberPrepared(hero.Uid)) HeroServices.Systems.UpdateCreatureNumbers(hero);
            var c = member.Creature;
            var before = (c.GetMaxHpNoBuff(), c.GetAtkNoBuff());
            NumbersDataFactory.ApplyHeroTotals(c, hero.Uid);
            return before != (c.GetMaxHpNoBuff(), c.GetAtkNoBuff());
        }
        return false;
    }

    /// <summary>
    /// The uid of the creature on the map that fights for an owned team hero (what it wears is kept under it); the
    /// hero's uid when none does.
    /// </summary>
    public int CreatureUidOf(int heroUid)
    {
        if (UserMgr.Current is not { } users || !users.TryGetHero(heroUid, out var hero) || hero is null) return heroUid;
        foreach (var m in _members)
            if (m.ConfigId == hero.ConfigId && !m.IsRecycled && !_rented.ContainsKey(m.ConfigId)) return m.Uid;
        return heroUid;
    }

    // ---- heroes standing on the map as NPCs, waiting to be freed ----

    private readonly Dictionary<int, HeroEntity> _pending = new();

    /// <summary>Text shown over an NPC hero as it joins the team.</summary>
    public const int JoinedTextId = 30140;

    /// <summary>NPC heroes by hero config id: built, lying on the map, not in the team.</summary>
    public IReadOnlyDictionary<int, HeroEntity> PendingHeroes => _pending;

    public bool HasPendingHero(int roleId) => _pending.ContainsKey(roleId);

    /// <summary>
    /// A hero standing on the map as an NPC: built at once, but not ticked, not a target and not in the world's
    /// table (its creature is placed, not started), its agent off. None when its rows are missing.
    /// </summary>
    public HeroEntity? SpawnNpcHero(int roleId, int level, Vector2 at)
    {
        if (!EnsureBattle()) return null;
        _root ??= NewRoot();
        if (_pending.Remove(roleId, out var earlier)) earlier.Recycle();
        if (Build(roleId, Math.Max(1, level), at, leader: false) is not { } hero) return null;
        hero.LeaveTeam();
        hero.Actor.Agent.SetAgentEnabled(false);
        _pending[roleId] = hero;
        return hero;
    }

    /// <summary>
    /// The NPC hero of a config id joins: ticked from now (its start makes it a target with its skills), its agent
    /// on, a member with the team, and a line over its head. False when no NPC hero of the id waits.
    /// </summary>
    public bool JoinPendingHero(int roleId)
    {
        if (!_pending.Remove(roleId, out var hero)) return false;
        hero.Actor.Agent.SetAgentEnabled(true);
        hero.Figure.SetLying(false);
        Join(hero, leader: false);
        hero.MarkWithTeam();
        UI.UIExtension.ShowPopupText(hero.Uid, hero.Creature.TopPosition, UI.UIExtension.GetString(JoinedTextId));
        return true;
    }

    /// <summary>An NPC hero that was not freed goes with its NPC.</summary>
    public void DropPendingHero(int roleId, HeroEntity hero)
    {
        if (_pending.TryGetValue(roleId, out var held) && ReferenceEquals(held, hero)) _pending.Remove(roleId);
        if (!hero.IsRecycled) hero.Recycle();
    }

    // ---- the user's team mirrored on the map ----

    private IDisposable? _teamWatch;

    /// <summary>Whether a hero entering or leaving the user's team is mirrored on the map (off in tests of a team of their own).</summary>
    public bool MirrorUserTeam { get; set; } = true;

    private void WatchUserTeam()
    {
        _teamWatch?.Dispose();
        _teamWatch = null;
        if (!MirrorUserTeam || GameEntry.NetData is null) return;
        var team = UserMgr.Instance.TeamHeroes;
        _teamWatch = Disposable.Combine(
            team.ObserveAdd().Subscribe(c => OnTeamHeroAdded(c.Value)),
            team.ObserveRemove().Subscribe(c => OnTeamHeroRemoved(c.Value)));
    }

    /// <summary>A hero entered the team: its NPC gets up and joins, else it is placed near the leader.</summary>
    public void OnTeamHeroAdded(HeroData hero)
    {
        if (Battle is null || _byUid.Values.Any(m => m.ConfigId == hero.ConfigId)) return;
        if (!JoinPendingHero(hero.ConfigId))
        {
            var leader = hero.ConfigId == (GameEntry.NetData is not null ? UserMgr.Instance.LeaderConfigId : ProfileService.DefaultLeader);
            Builds.Enqueue(() => Spawn(hero.ConfigId, Math.Max(1, hero.Level), leader ? LeaderPosition() : PointNearLeader(hero.ConfigId), leader && Captain is null));
        }
        MarkTeamChanged();
    }

    /// <summary>A hero left the team: its entity leaves the map (the captain stays the captain).</summary>
    public void OnTeamHeroRemoved(HeroData hero)
    {
        if (TryGetMemberByConfigId(hero.ConfigId) is not { } member || _rented.ContainsKey(hero.ConfigId)) return;
        if (ReferenceEquals(member, Captain)) return;
        member.LeaveTeam();
        Forget(member.Uid);
        // The update list takes it out of the world's table and releases it on its next tick.
        member.Destroy();
        MarkTeamChanged();
    }

    private static SceneObject NewRoot()
    {
        var root = new SceneObject("Team");
        if (WorldManager.Current?.Data.RootEntities is { } entities) root.Transform.SetParent(entities, false);
        return root;
    }

    /// <summary>Seconds after the leader's fall before the defeat screen opens.</summary>
    public const float TeamDeadDelay = 0.5f;
    /// <summary>A member whose role names no reborn delay gets up after this many seconds.</summary>
    public const float DefaultReviveSeconds = 8f;

    private double _teamDeadAt = -1;

    /// <summary>Opens the defeat screen; the form system's unless set.</summary>
    public Action OpenTeamDead { get; set; } = static () => GameEntry.UI?.OpenFormByName("FormTeamDead");
    public bool IsTeamDead => Captain is { } c && !c.Creature.IsAlive;

    // The battle reports every finished death to the world manager, which turns the entity dead.
    private void OnRoleDead(int uid)
    {
        if (WorldManager.Current is { } world) world.OnRoleDead(uid);
        else if (Entities.TryGetRoleEntity(uid, out var role)) role!.SetDead();
    }

    // Only a member's fall: a summon on the team's side falls too, but never comes back to close its bar and card.
    private void OnHeroDie(Vector3 top)
    {
        if (_byUid.ContainsKey((int)top.Z)) GameEntry.Event?.CommonEvent.DispatchValue(Main.CommonEventDefine.HeroDie, top);
    }

    private void OnCreatureDied(Creature c, int killerUid)
    {
        if (!_byUid.TryGetValue(c.Uid, out var hero) || !ReferenceEquals(hero.Creature, c) || Battle is null) return;
        hero.Figure.SetLying(true);
        hero.Actor.Agent.StopMove();
        // A fallen member's revive is its entity's (see OnHeroDead); a fallen leader ends the team (at once in the
        // dungeons that are simply left).
        if (hero.IsLeader) _teamDeadAt = Battle.Time + (LeavesAtOnceOnTeamDead(CurrentDungeonType()) ? 0 : TeamDeadDelay);
    }

    /// <summary>The kind of the dungeon run under way; none on the world map.</summary>
    public Func<DungeonService.DungeonType?> CurrentDungeonType { get; set; } = static () => GameEntry.Dungeon?.CurrentRun?.DungeonType;

    /// <summary>The dungeons a wiped team simply leaves: the node map, the tower and the roguelike run.</summary>
    public static bool LeavesAtOnceOnTeamDead(DungeonService.DungeonType? type) =>
        type is DungeonService.DungeonType.Type2_Fumo or DungeonService.DungeonType.Type4_Tower or DungeonService.DungeonType.Type5_Roguelike;

    /// <summary>A fallen leader opens the defeat screen after its delay.</summary>
    private void TickDeaths()
    {
        if (Battle is null || _teamDeadAt < 0 || Battle.Time < _teamDeadAt) return;
        _teamDeadAt = -1;
        // The node map, the tower and the roguelike run are left at once, with no defeat screen.
        if (LeavesAtOnceOnTeamDead(CurrentDungeonType()))
        {
            GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
            return;
        }
        // A wiped team ends the boss fight: its damage so far is posted and shown, with no defeat screen (the team
        // stands up again when the run is left).
        if (GameEntry.Dungeon?.CurrentRun is DungeonService.DungeonType3BossFactory boss)
        {
            if (!boss.RewardsGranted) GameEntry.Event?.DispatchNoParam(GameEventId.DungeonTurnFinish);
            return;
        }
        // The camera frames the fallen leader first; the screen opens once it is there.
        if (WorldManager.Current?.Camera is { } cameras) cameras.PlayCaptainDown(TimeSpan.Zero, OpenTeamDead);
        else OpenTeamDead();
    }

    /// <summary>Every fallen member gets up where it stands (a portal trip home).</summary>
    public void ReviveFallenMembers()
    {
        foreach (var m in _members) Revive(m);
    }

    private static void Revive(HeroEntity hero)
    {
        if (hero.Creature.IsAlive) return;
        hero.Revive();
    }

    /// <summary>
    /// The defeat screen's revive: every fallen hero gets up; on the home map the team stands at the reborn
    /// point, elsewhere it goes home.
    /// </summary>
    public void ReviveTeam(int mapId)
    {
        foreach (var m in _members) Revive(m);
        if (mapId == HomeMapId)
        {
            var point = WorldTool.CurrentRebornPoint();
            foreach (var m in _members) m.SetPosition(point);
        }
        else WorldManager.Current?.SwitchMap(HomeMapId);
    }

    public const int HomeMapId = 101;

    /// <summary>The ad revive: every fallen hero stands up where it lies and the living are healed to full.</summary>
    public void HealAndReviveAll()
    {
        foreach (var m in _members)
        {
            if (!m.Creature.IsAlive) Revive(m);
            else if (m.Creature.CurHp < m.Creature.GetMaxHp()) m.Creature.OnHurt(m.Creature.CurHp - m.Creature.GetMaxHp(), 0, 0, HurtFlag.None, 0);
        }
    }

    public void OnWorldUpdate(WorldData data)
    {
        var part = Engine.Diagnostics.AllocationProbe.BeginPart();
        RefreshMemberNumbers();
        Builds.Tick();
        TickDeaths();
        var dt = Engine.Timing.Time.DeltaTime;
        Updates.Tick(dt);
        // NPC heroes are not ticked; their bodies still sort among the land by their feet.
        foreach (var npc in _pending.Values) npc.Figure.Tick(dt, Vector2.UnitX, false, npc.Position.Y);
        Engine.Diagnostics.AllocationProbe.EndPart("team creatures", part);
        if (Battle is null) return;
        Battle.CameraPoint = LeaderPosition();
        _battleTime += dt;
        while (_battleTime >= BattleWorld.FixedStep)
        {
            _battleTime -= BattleWorld.FixedStep;
            part = Engine.Diagnostics.AllocationProbe.BeginPart();
            for (var i = 0; i < _members.Count; i++) _members[i].Actor.BeforeStep();
            Engine.Diagnostics.AllocationProbe.EndPart("team AI", part);
            part = Engine.Diagnostics.AllocationProbe.BeginPart();
            Battle.Step();
            Engine.Diagnostics.AllocationProbe.EndPart("battle step", part);
            // A forced move of this step must not leave a member in locked land, not even for one drawn frame.
            for (var i = 0; i < _members.Count; i++) _members[i].Actor.PutBack();
        }
    }

    /// <summary>The nearest living enemy of the asking creature within the radius, through the battle's search.</summary>
    public IBehaviorActor? FindNearestTarget(IBehaviorActor self, float radius)
    {
        if (self is not CreatureAIActor { Creature: var c } || Battle is null) return null;
        if (Battle.Search.FindTarget(c, SelectConditionType.NearbyEnemy, radius) is not { } target) return null;
        if (_byUid.TryGetValue(target.Uid, out var hero)) return hero.Actor;
        return WorldModule.Enemy.EnemySystem.Current?.Get(target.Uid)?.Actor;
    }

    public void OnWorldExit(WorldData data)
    {
        _teamWatch?.Dispose();
        _teamWatch = null;
        ClearTeam();
    }

    /// <summary>
    /// A member comes back after its role's reborn delay. The leader's death is the team's wipe, whose handling
    /// (the revive screen) is not built: the leader stays down.
    /// </summary>
    private void OnHeroDead(HeroEntity hero)
    {
        if (hero.IsLeader || IsTeamDead) return;
        var delay = DataTableManager.Instance?.Proto_Role?.Get(hero.ConfigId, log: false)?.RebornSeconds ?? 0;
        hero.ReviveAfter(delay > 0 ? delay : DefaultReviveSeconds);
    }

    /// <summary>A destroyed hero leaves the team; a lost captain is not replaced here.</summary>
    private void Forget(int uid)
    {
        if (!_byUid.Remove(uid, out var hero)) return;
        _leftRoleConfig[uid] = hero.Creature.ConfigId;
        _members.Remove(hero);
        if (!ReferenceEquals(Captain, hero)) return;
        Captain = null;
        LeaderSpawned.Value = false;
    }

    public void ClearTeam()
    {
        Builds.Clear();
        _teamDeadAt = -1;
        foreach (var m in _members)
        {
            Entities.Remove(m.Uid, m);
            if (((IRoleEntity)m).Creature?.Body is FigureBody body) body.ReleaseEffects();
        }
        Updates.Clear();
        foreach (var npc in _pending.Values) npc.Recycle();
        _pending.Clear();
        _members.Clear();
        _byUid.Clear();
        _leftRoleConfig.Clear();
        Captain = null;
        LeaderSpawned.Value = false;
        if (_root is not null && EngineObject.IsAlive(_root)) SceneObject.Destroy(_root);
        _root = null;
    }
}
