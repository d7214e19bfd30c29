using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Timing;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// One battle: its creatures, the skill, buff, passive, damage and bullet services, one random source and one
/// scheduler on the battle's own clock. It moves only by <see cref="Step"/>, a fixed step at a time, so the same
/// seed and the same inputs give the same battle. Creatures carry circle colliders on the team (15) or monster
/// (21) layer of the engine's 2D physics; bullets find their targets by overlap queries.
/// </summary>
public sealed class BattleWorld
{
    public const float FixedStep = 1f / 30f;
    public const int TeamLayer = 15;
    public const int MonsterLayer = 21;

    private readonly List<Creature> _creatures = new();
    private readonly Dictionary<int, Creature> _byUid = new();
    private int _nextUid = 1000;

    public BattleWorld(BattleTables tables, IBattleRandom random, BattleClipLibrary clips, PhysicsWorld2D? physics = null)
    {
        Tables = tables;
        Random = random;
        Clips = clips;
        Physics = physics ?? EngineRuntime.Current.Physics;
        Skills = new SkillFactory(this);
        Casting = new SkillService(this);
        Search = new FindEnemyService(this);
        Buffs = new BuffsFactory(this);
        BuffData = new BuffDataService(this);
        Passives = new PassiveSkillService(this);
        Damage = new DamageService(this);
        Bullets = new BulletSystem(this);
        Generator = new BulletGenerator(this);
    }

    public BattleTables Tables { get; }
    public IBattleRandom Random { get; }
    public BattleClipLibrary Clips { get; }
    public PhysicsWorld2D Physics { get; }
    public DelayScheduler Timers { get; } = new();
    public SkillFactory Skills { get; }
    public SkillService Casting { get; }
    public FindEnemyService Search { get; }
    public BuffsFactory Buffs { get; }
    public BuffDataService BuffData { get; }
    public PassiveSkillService Passives { get; }
    public DamageService Damage { get; }
    public BulletSystem Bullets { get; }
    public BulletGenerator Generator { get; }

    /// <summary>Where empty target slots aim (the camera's follow point).</summary>
    public Vector2 CameraPoint { get; set; }
    /// <summary>The map's summons (none off the map: summon buffs then call nobody).</summary>
    public ISummonService? Summons { get; set; }
    public int Frame { get; private set; }
    public double Time => Timers.Now;
    public IReadOnlyList<Creature> Creatures => _creatures;

    /// <summary>Killed creature and the killer's uid.</summary>
    public event Action<Creature, int>? CreatureDied;
    /// <summary>A stack buff of an element counted up (carrier uid, element: the buff's group, stacks; -1 once spent).</summary>
    public event Action<int, int, int>? ElementChanged;

    /// <summary>A hit of 1 or more: the creature hit, the damage before shields, the attacker's uid.</summary>
    public event Action<Creature, int, int>? CreatureHit;

    internal void OnCreatureHit(Creature target, int damage, int fromUid) => CreatureHit?.Invoke(target, damage, fromUid);

    /// <summary>
    /// Any creature's hit or heal, after its own <see cref="Creature.Hurt"/> listeners (the creature, the amount, the
    /// display row, the flag): one listener for every creature, where one on each would be joined anew at every spawn.
    /// </summary>
    public event Action<Creature, int, int, HurtFlag>? CreatureHurt;

    internal void OnCreatureHurt(Creature c, int amount, int displayId, HurtFlag flag) => CreatureHurt?.Invoke(c, amount, displayId, flag);

    /// <summary>
    /// Whether a team creature is one of the player's main-team heroes; the player's team unless set. A creature has
    /// a battle uid of its own, not its hero's uid: it is known by the hero row it was made from.
    /// </summary>
    public Func<Creature, bool> IsMainTeamMember { get; set; } = static c => Data.UserMgr.Current?.IsMainTeamHero(c.Data.ProtoRoleId) ?? false;

    /// <summary>A skill's release tip (a text id) over the team's leader; the map's popup texts unless set.</summary>
    public Action<int> ReleaseTips { get; set; } = static textId =>
    {
        if (WorldModule.WorldManager.Current?.Captain is { } leader)
            UI.UIExtension.ShowPopupText(leader.Uid, leader.Creature.TopPosition, UI.UIExtension.GetString(textId));
    };

    public void ShowReleaseTip(int textId) => ReleaseTips(textId);

    /// <summary>
    /// Readies a skill's release tip as the skill is given (the line's typed prefixes), so its first cast in a fight
    /// makes nothing; the map's popup texts unless set.
    /// </summary>
    public Action<int> ReleaseTipReady { get; set; } = static textId => UI.UIPopupText.PrefixesOf(UI.UIExtension.GetString(textId));

    /// <summary>Plays a sound by its Sys_Audio id (nothing for 0); the game's audio manager unless set.</summary>
    public Action<int> Sounds { get; set; } = static id => GameEntry.Audio?.PlayAudio(id);

    public void PlaySound(int audioId)
    {
        if (audioId > 0) Sounds(audioId);
    }

    /// <summary>
    /// Plays an effect at a point for its seconds (0: its row's own time) with the cast's parameters (skill id, angle
    /// to the point less 45 degrees, distance, caster uid, extra) and a scale; the game's effect pool unless set.
    /// </summary>
    public Action<int, Vector3, float, int[], float> AreaEffects { get; set; } = static (id, at, seconds, parameters, scale) =>
        GameEntry.ActorEffect?.PlayEffectWithTargets(id, at, seconds, parameters, null, scale);

    /// <summary>A bullet's drawn body from its render template (none for 0); the scene-object pool unless set.</summary>
    public Func<int, PoolObj?> BulletBodies { get; set; } = static templateId => templateId > 0 ? GameEntry.Pool?.SceneObjectPool.Spawn(templateId) : null;

    /// <summary>
    /// Plays a bullet's effect (effect id, bullet id, skill id, where, scale) where its body is; the game's effect
    /// pool unless set.
    /// </summary>
    public Action<int, int, int, Vector3, float> BulletEffects { get; set; } = static (id, bulletId, skillId, at, scale) =>
        GameEntry.ActorEffect?.PlayBulletEffect(id, bulletId, skillId, at, Vector3.Zero, at, Quaternion.Identity, scale);

    public void PlayBulletEffect(int effectId, Bullet b)
    {
        if (effectId >= 1) BulletEffects(effectId, b.BulletId, b.Skill.SkillId, b.EffectPoint, b.Skill.BulletScale + 1f);
    }

    public void PlayEffectWithTargets(int effectId, Vector3 at, float seconds, int[] parameters, float scale)
    {
        if (effectId > 0) AreaEffects(effectId, at, seconds, parameters, scale);
    }

    public bool TryGet(int uid, out Creature creature) => _byUid.TryGetValue(uid, out creature!);
    public bool Contains(Creature c) => _byUid.TryGetValue(c.Uid, out var x) && ReferenceEquals(x, c);

    /// <summary>
    /// A creature of a Proto_Role row at a level: numbers from its attributes, its role config's animation prefix
    /// and radius, a collider on its side's layer, a clip body unless one is given, its skills and born passives.
    /// None (logged) when the role or its config is missing.
    /// </summary>
    /// <remarks>
    /// A <paramref name="reusable"/> creature goes back to the battle when it leaves (<see cref="Remove"/>) and is the
    /// next one of its kind (<paramref name="asSummon"/> or not) in a new <see cref="Creature.Life"/>: its owner must
    /// hold it no longer once it has gone.
    /// </remarks>
    public Creature? Spawn(CreateType side, int protoRoleId, int level, Vector2 position, IActorRender? body = null, int uid = 0, bool startNow = true,
        bool asSummon = false, bool reusable = false)
    {
        var role = Tables.Role.Get(protoRoleId);
        var config = role is null ? null : Tables.RoleConfig.Get(role.ConfigId);
        if (role is null || config is null) return null;
        if (uid == 0) uid = ++_nextUid;
        Creature c;
        if (TakeSpare(asSummon, role.ConfigId) is { } spare)
        {
            spare.Renew(uid, role.ConfigId, side, level, protoRoleId);
            c = spare;
        }
        else
        {
            var data = CreatureData.ForActor(uid, role.ConfigId, side, level, protoRoleId);
            c = asSummon ? new Summon(this, data) : new Creature(this, data);
        }
        c.Reusable = reusable;
        c.Side = side;
        c.Anims.Init(config.AnimName, config.IdleAnimCount);
        c.Radius = config.Radius > 0 ? config.Radius : 0.4f;
        c.Quality = role.Quality == -1 ? -1 : 0;
        c.IsBoss = role.ConfigId > 50000;
        c.Career = role.Career;
        var attributes = Tables.AttributesAt(role.ConfigId, level);
        if (attributes is null) GameEntry.LogError(LogCategory.Actor, "battle: no attributes for config {0} at level {1}", role.ConfigId, level);
        else c.SetNumbers(attributes);
        if (startNow) Add(c, position, body);
        else Place(c, position, body);
        return c;
    }

    /// <summary>Puts a made creature into the battle, alive and with its skills.</summary>
    public void Add(Creature c, Vector2 position, IActorRender? body = null)
    {
        Place(c, position, body);
        Buffs.RemoveAllBuffs(c.Uid);
        c.Born();
        Enter(c);
    }

    /// <summary>Host names kept per uid, at most this many: a spawn point's monster comes back under its uid.</summary>
    public const int HostNamesKept = 1024;

    private readonly Dictionary<int, string> _hostNames = new();

    /// <summary>"Battle " and the uid: the name of a creature's host.</summary>
    public string HostName(int uid)
    {
        if (_hostNames.TryGetValue(uid, out var name)) return name;
        if (_hostNames.Count >= HostNamesKept) _hostNames.Clear();
        return _hostNames[uid] = "Battle " + uid;
    }

    /// <summary>Puts a made creature into the battle with its body and collider, not yet started (see <see cref="CreatureStartRoutine"/>).</summary>
    public void Place(Creature c, Vector2 position, IActorRender? body = null)
    {
        var layer = c.Side == CreateType.Team ? TeamLayer : MonsterLayer;
        var kept = TakeHost();
        var name = HostName(c.Uid);
        var o = kept ?? new SceneObject(name) { Layer = layer };
        if (kept is not null)
        {
            o.Name = name;
            o.Layer = layer;
            o.Transform.SetParent(null, false);
        }
        var collider = kept is null ? o.AddComponent<CircleCollider2D>() : o.GetComponent<CircleCollider2D>()!;
        collider.Radius = c.Radius;
        collider.Owner = c;
        c.Object = o;
        c.Position = position;
        // A kept host comes back where the creature stands: a walker's agent joins the surface there, as a new one does.
        kept?.SetActive(true);
        c.Body = body ?? c.TakeClipBody(Clips);
        _creatures.Add(c);
        _byUid[c.Uid] = c;
    }

    /// <summary>A placed creature becomes a target and gets its skills; a summoner's summons and the fights' effects are readied.</summary>
    public void Enter(Creature c)
    {
        Search.Register(c);
        Casting.InitCreatureSkills(c);
        Skills.SelectBestSkill(c, false);
        ReadySummonsOf(c);
        Bullets.KeepSpare(Math.Min(BulletsSpareMost, BulletsOf(c)));
        Skills.KeepTemporariesReady(Math.Min(TemporariesSpareMost, TemporariesOf(c)));
        GameEntry.ActorEffect?.KeepReady();
    }

    /// <summary>The most bullets one creature's entry makes ahead.</summary>
    public const int BulletsSpareMost = 32;

    /// <summary>The most temporary skills one creature's entry makes ahead.</summary>
    public const int TemporariesSpareMost = 16;

    /// <summary>
    /// The temporary skills two uses of each of a creature's connected skills and direct casts (a buff of its skills
    /// or passives that fires one) hold at once.
    /// </summary>
    public int TemporariesOf(Creature c)
    {
        var count = 0;
        if (Skills.GetSkills(c.Uid) is { } skills)
            foreach (var skill in skills)
            {
                if (skill.ConnectSkillId > 0) count += 2;
                count += 2 * DirectCastsIn(skill.Params.BuffIds(skill.BuffLevel));
            }
        var passives = Passives.GetPassives(c.Uid);
        for (var i = 0; i < passives.Count; i++) count += 2 * DirectCastsIn(passives[i].Row.BuffIds(passives[i].Level));
        return count;
    }

    private int DirectCastsIn(uint[]? buffIds)
    {
        var count = 0;
        if (buffIds is null) return 0;
        foreach (var id in buffIds)
            if (Buffs.GetConfig((int)id) is { ModifierType: ModifierType.ReleaseDirectSkill }) count++;
        return count;
    }

    /// <summary>The bullets two casts of each of a creature's skills fly at once (a bullet's next one follows it, on the same bullet).</summary>
    public int BulletsOf(Creature c)
    {
        if (Skills.GetSkills(c.Uid) is not { } skills) return 0;
        var count = 0;
        foreach (var skill in skills)
            if (skill.BulletId > 0) count += 2 * Math.Max(1, skill.BulletCount);
        return count;
    }

    // Found summon calls of one creature, kept between creatures.
    private readonly List<(int Role, int Count)> _calls = new();

    /// <summary>
    /// Has the summon service make ready what the summons of a creature's skills and passives take, now that it
    /// comes in (a map's team as the map is entered): the first call in a fight then builds none of it.
    /// </summary>
    public void ReadySummonsOf(Creature c)
    {
        if (Summons is not { } summons) return;
        _calls.Clear();
        FindSummonCalls(c, _calls);
        foreach (var (role, count) in _calls) summons.Prepare(role, count, c.Side);
    }

    /// <summary>
    /// The summons a creature's skills and passives can call: each role with the most one call can have out at once,
    /// its count for each time the call comes again before the first of them has run its life out.
    /// </summary>
    public void FindSummonCalls(Creature c, List<(int Role, int Count)> into)
    {
        if (Skills.GetSkills(c.Uid) is { } skills)
            foreach (var skill in skills)
            {
                // Its levels' cooldowns, and its own as its upgrades and a run's pace have cut it.
                var shortest = skill.Cooldown;
                for (var level = 1; level <= skill.Params.LevelCount; level++) shortest = MathF.Min(shortest, skill.Params.Cd(level));
                AddSummonCalls(skill.Params.BuffIds(skill.BuffLevel), shortest, into);
            }
        // By index: a foreach over the list's interface boxes its enumerator for every creature coming in.
        var passives = Passives.GetPassives(c.Uid);
        for (var i = 0; i < passives.Count; i++)
        {
            var row = passives[i].Row;
            var shortest = float.MaxValue;
            for (var level = 1; level <= Math.Max(1, row.MaxLevel); level++) shortest = MathF.Min(shortest, row.Cd(level));
            AddSummonCalls(row.BuffIds(passives[i].Level), shortest, into);
        }
    }

    private void AddSummonCalls(uint[]? buffIds, float cooldown, List<(int Role, int Count)> into)
    {
        if (buffIds is null) return;
        foreach (var id in buffIds)
        {
            if (Buffs.GetConfig((int)id) is not BuffsThreeCustomParamTypeCfg { ModifierType: ModifierType.SummonModifier } summon) continue;
            for (var level = 1; level <= Math.Max(1, summon.MaxLevel); level++)
            {
                var role = summon.GetParam1(level);
                if (role == 0) continue;
                var count = Math.Max(1, summon.GetParam2(level)) * CallsOut(role, cooldown);
                var at = 0;
                while (at < into.Count && into[at].Role != role) at++;
                if (at == into.Count) into.Add((role, count));
                else if (into[at].Count < count) into[at] = (role, count);
            }
        }
    }

    // A summon that lives longer than its call's cooldown is still out when the next call comes: those out at once
    // are the calls inside one life, and the one at its end. One that lives until struck down counts once.
    private int CallsOut(int role, float cooldown)
    {
        var config = Tables.Role.Get(role, log: false) is { } row ? Tables.RoleConfig.Get(row.ConfigId, log: false) : null;
        var life = (config?.LiveTimeMs ?? 0) / 1000f;
        return life > 0f && cooldown > 0f && cooldown < float.MaxValue ? (int)MathF.Min(life / cooldown, 64f) + 1 : 1;
    }

    /// <summary>Takes a creature out: its cast stops, its skills, buffs, passives and collider go.</summary>
    public void Remove(Creature c)
    {
        if (!Contains(c)) return;
        Skills.StopAllCasts(c);
        Skills.RemoveCreatureSkills(c.Uid);
        Passives.RemoveActorPassives(c.Uid);
        Buffs.RemoveAllBuffs(c.Uid);
        Search.Unregister(c.Uid);
        _creatures.Remove(c);
        _byUid.Remove(c.Uid);
        if (c.Object is { } o && !ParkHost(o)) SceneObject.Destroy(o);
        c.Object = null;
        c.EndLife();
        if (c.Reusable) KeepSpare(c);
    }

    /// <summary>Gone creatures kept for the next of their kind, at most this many of each.</summary>
    public const int SparesKept = 32;

    // A fight's summons and a spawn point's monster come and go all the time: each would be a new creature with its
    // record, number set, clip names and callbacks.
    private readonly List<Creature> _spareCreatures = new();
    private readonly List<Creature> _spareSummons = new();

    /// <summary>Gone creatures waiting for the next spawn of their kind.</summary>
    public int SpareCreatures => _spareCreatures.Count + _spareSummons.Count;

    /// <summary>Of <see cref="SpareCreatures"/>, those waiting for a monster's spawn (not a summon's).</summary>
    public int SpareMonsters => _spareCreatures.Count;

    private void KeepSpare(Creature c)
    {
        c.Reusable = false;
        var shelf = c is Summon ? _spareSummons : _spareCreatures;
        // Not twice: a creature put in again and taken out again is on the shelf once.
        if (shelf.Count < SparesKept && !shelf.Contains(c)) shelf.Add(c);
    }

    /// <summary>
    /// Makes gone creatures for spawns still to come, of a role (its clip names and a number set sized for its
    /// numbers), as many as the shelf of their kind still holds: the first summons and monsters of a fight then make
    /// none.
    /// </summary>
    public void KeepCreaturesReady(int protoRoleId, int count, bool asSummon)
    {
        var role = Tables.Role.Get(protoRoleId, log: false);
        var config = role is null ? null : Tables.RoleConfig.Get(role.ConfigId, log: false);
        if (role is null || config is null) return;
        var shelf = asSummon ? _spareSummons : _spareCreatures;
        var attributes = Tables.AttributesAt(role.ConfigId, Math.Max(1, role.Level));
        var readied = 0;
        for (var i = 0; i < count && shelf.Count < SparesKept; i++, readied++)
        {
            var data = CreatureData.ForActor(0, role.ConfigId, CreateType.Other, 1, protoRoleId);
            var c = asSummon ? new Summon(this, data) : new Creature(this, data);
            c.Anims.Init(config.AnimName, config.IdleAnimCount);
            if (attributes is not null) c.SetNumbers(attributes);
            c.KeepClipBodyReady(Clips);
            CreatureAIActor.KeepReady(c);
            c.EndLife();
            shelf.Add(c);
        }
        // Their passives, their effects' set and their place in the battle's tables; a buff carrier for each that
        // can be in at once, and modifiers for the buffs each puts and one put on it.
        Passives.KeepReady(readied, Casting.OwnPassivesOf(protoRoleId));
        GameEntry.ActorEffect?.KeepOwnersReady(readied);
        var most = _creatures.Count + _spareCreatures.Count + _spareSummons.Count;
        _creatures.EnsureCapacity(most);
        _byUid.EnsureCapacity(most);
        Buffs.KeepReady(most, most * (Casting.BuffsOf(protoRoleId) + 1));
        // And what they take as they come in: their skills and their search record; the shelf their hosts go to.
        Skills.KeepSkillsReady(protoRoleId, readied);
        Search.KeepReady(readied);
        _hosts.MakeShelf(null);
    }

    // One that was of the kind before, where there is one: its clip names and all it keeps for its kind are made.
    private Creature? TakeSpare(bool asSummon, int configId)
    {
        var shelf = asSummon ? _spareSummons : _spareCreatures;
        if (shelf.Count == 0) return null;
        var at = shelf.Count - 1;
        for (var i = at; i >= 0; i--)
            if (shelf[i].ConfigId == configId)
            {
                at = i;
                break;
            }
        var c = shelf[at];
        shelf.RemoveAt(at);
        return c;
    }

    /// <summary>Hosts of gone creatures kept for the next ones placed, at most this many.</summary>
    public const int HostsKept = 32;

    // A creature's host (its collider, and the agent a walker puts on it) is worn by the next creature placed: each
    // spawn and summon of a fight would build them again.
    // Its one key known: room for a full shelf is made with it, so the seventeenth host parked grows nothing.
    private readonly ParkedShelf<int, SceneObject> _hosts = new("Parked battle hosts", HostsKept, static o => o, [0]);

    /// <summary>Hosts waiting for the next creature.</summary>
    public int ParkedHosts => _hosts.Count;

    /// <summary>Keeps a gone creature's host as <see cref="Place"/> builds it (its agent as a new one); false: it goes.</summary>
    private bool ParkHost(SceneObject o)
    {
        if (!EngineObject.IsAlive(o) || !IsPlainHost(o)) return false;
        // Off the physics and the surface first; an agent is restored only there.
        o.SetActive(false);
        var collider = o.GetComponent<CircleCollider2D>()!;
        collider.Owner = null;
        collider.Enabled = true;
        collider.Offset = Vector2.Zero;
        collider.IsTrigger = false;
        collider.Radius = 0.5f;
        o.GetComponent<Engine.Navigation.NavAgent2D>()?.RestoreDefaults();
        o.Tag = UntaggedTag;
        var t = o.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return _hosts.Park(0, o, null);
    }

    // The tag a new scene object has.
    private const string UntaggedTag = "Untagged";

    // Only what Place and a walker put on a host: anything else someone added would go on with the next creature.
    private static bool IsPlainHost(SceneObject o)
    {
        int colliders = 0, agents = 0;
        // By index: the read-only list's enumerator is a box, and every creature that goes passes here.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is CircleCollider2D) colliders++;
            else if (component is Engine.Navigation.NavAgent2D) agents++;
            else if (component is not Transform) return false;
        }
        return colliders == 1 && agents <= 1;
    }

    /// <summary>
    /// Parks hosts for creatures still to come (with the agent a walker puts on its host), as many as the shelf
    /// still holds: the first spawns and summons of a fight then build none.
    /// </summary>
    public void KeepHostsReady(int count, bool withAgent)
    {
        for (var i = 0; i < count && _hosts.Count < HostsKept; i++)
        {
            var o = new SceneObject("Battle host");
            o.SetActive(false);
            o.AddComponent<CircleCollider2D>();
            if (withAgent) o.AddComponent<Engine.Navigation.NavAgent2D>();
            if (!ParkHost(o)) SceneObject.Destroy(o);
        }
    }

    private SceneObject? TakeHost()
    {
        if (_hosts.TryTake(0) is not { } o) return null;
        // What still hangs on it came with the creature before (a bar its HUD had not taken back, an effect): it goes
        // as it went with the old host, and at once, so that no owner takes it back for the next creature this frame.
        var t = o.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(t.GetChild(i).SceneObject);
        return o;
    }

    /// <summary>Heals a creature to full and stands it up again (a new fight of the harness).</summary>
    public void Revive(Creature c)
    {
        Skills.StopAllCasts(c);
        Buffs.RemoveAllBuffs(c.Uid);
        // Straight back to life: a revive is no death, so nothing is reported.
        c.Born();
    }

    internal void OnCreatureDied(Creature c, int killerUid) => CreatureDied?.Invoke(c, killerUid);

    /// <summary>A creature's die state has played out (its uid): the world turns its entity dead.</summary>
    public event Action<int>? RoleDead;
    /// <summary>A team member fell: x, y of its head and its uid in z (the HUD's die cards, the resurrection bars).</summary>
    public event Action<Vector3>? HeroDie;
    /// <summary>Whether the uid is the team's leader (its death plays slowly).</summary>
    public Func<int, bool>? IsLeader { get; set; }

    /// <summary>The leader's prepared skill reach (0: the circle closes).</summary>
    public event Action<float>? SkillPrepare;

    /// <summary>Whether the player holds the movement input (the leader's steering).</summary>
    public Func<bool> IsHoldingMove { get; set; } = static () => false;

    /// <summary>The icon the leader holds in its hand (-1: empty hands again).</summary>
    public event Action<int>? HandThings;

    internal void RaiseHandThings(int iconId) => HandThings?.Invoke(iconId);

    internal void ReportRoleDead(int uid) => RoleDead?.Invoke(uid);
    internal void RaiseSkillPrepare(float distance) => SkillPrepare?.Invoke(distance);
    internal void RaiseHeroDie(Vector3 top) => HeroDie?.Invoke(top);

    internal void RaiseElementChanged(int uid, int buffId, int stacks) => ElementChanged?.Invoke(uid, buffId, stacks);

    public Vector2 RandomInUnitCircle()
    {
        var r = MathF.Sqrt(Random.Value());
        var a = Random.Value() * MathF.Tau;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>
    /// A forced move's step (a knock-back, a bounce, a pull, a dash) stops at blocked ground and slides along it as
    /// walking does: a body carried into water or under a cloud stands where no walk can take it out again. A body
    /// without an agent goes where the move leads.
    /// </summary>
    internal static Vector2 ForcedStep(Creature c, Vector2 step)
    {
        if (step == Vector2.Zero) return c.Position;
        return c.Object?.GetComponent<Engine.Navigation.NavAgent2D>() is { Enabled: true } agent ? agent.SlideFrom(c.Position, step) : c.Position + step;
    }

    /// <summary>One fixed step: the timers, then at most one new bullet, then every bullet's tick.</summary>
    public void Step(float dt = FixedStep)
    {
        Frame++;
        // Forced moves step on the clock of the frame's start, so a move of t seconds takes t / dt steps.
        for (var i = 0; i < _creatures.Count; i++)
        {
            var c = _creatures[i];
            if (c.CantHandle.IsMoving) c.Position = ForcedStep(c, c.CantHandle.Tick(Time, dt));
            c.TickDetect(dt);
            c.TickSkillWatchdog();
        }
        Timers.Advance(dt);
        Generator.OnFrame();
        Bullets.Update(dt);
    }
}
