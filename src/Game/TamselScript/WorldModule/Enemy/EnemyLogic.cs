using System.Numerics;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// A monster on the map: its creature in the map battle, agent, tree and body, and its live/dead machine. Dead,
/// it lies for <see cref="BodyLieSeconds"/> and is then destroyed; its spawn point may spawn it again later. It is a
/// role entity of the world's entity table while it is out. A gone monster comes back as the next monster made of its
/// creature, in a new <see cref="WorldEntity.Generation"/>: hold it across frames by a <see cref="WorldEntityRef{T}"/>.
/// </summary>
public sealed class EnemyLogic : WorldEntity, IEnemyEntity, EntityLife.IOwner, CreatureStartRoutine.IOwner
{
    public const float BodyLieSeconds = 2f;
    public const float RebornSeconds = 0.5f;
    public const int AppearEffect = 11;
    public const int VanishEffect = 12;
    public const int VanishColor = 106;
    public const int RebornEndColor = 118;

    private float _deadFor;
    private float _rebornFor;

    /// <param name="before">The monster of the same creature that went before it, if any: its start and machine go on to this one.</param>
    public EnemyLogic(EntitySpawner spawner, Creature creature, CreatureAIActor actor, HeroFigure? figure, Func<BehaviorTree?> buildTree, EnemyLogic? before = null)
    {
        Creature = creature;
        _buildTree = buildTree;
        SetOut(spawner, actor, figure);
        // Its machine and start call it back themselves; a monster is made at every spawn, so the gone one's are
        // taken on (it answers the shared gone ones from then on).
        if (before is { IsReleased: true } && ReferenceEquals(before.Creature, creature) && !before._handedOn)
        {
            before._handedOn = true;
            _start = before._start.RestartFor(this);
            _life = before._life.TakenBy(this);
        }
        else
        {
            _start = new CreatureStartRoutine(creature, this);
            _life = new EntityLife(this);
        }
    }

    /// <summary>Whether this monster, gone, can come back as the next one of its creature (see <see cref="Renew"/>).</summary>
    public bool CanComeBack => IsReleased && !_handedOn && !HoldsCreature;

    /// <summary>
    /// The gone monster comes back as a new one of its creature, in a new generation (holds of the gone one stay
    /// gone): its uid, place, actor and figure are the new one's, its start and machine begin again.
    /// </summary>
    public void Renew(EntitySpawner spawner, CreatureAIActor actor, HeroFigure? figure)
    {
        if (!CanComeBack) throw new InvalidOperationException("only a gone monster whose creature has gone on comes back");
        SetOut(spawner, actor, figure);
        _start.RestartFor(this);
        _life.TakenBy(this);
        _deadFor = 0f;
        _rebornFor = 0f;
        _releasedAt = default;
        IsReleased = false;
        CanBeTargeted = false;
        StartFailed = false;
        Undestroy();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Spawner), nameof(Actor))]
    private void SetOut(EntitySpawner spawner, CreatureAIActor actor, HeroFigure? figure)
    {
        Spawner = spawner;
        _creatureLife = Creature.Life;
        Actor = actor;
        Figure = figure;
        Uid = Creature.Uid;
        ConfigId = Creature.Data.ProtoRoleId;
        SpawnPosition = spawner.Position;
        MapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
    }

    private readonly Func<BehaviorTree?> _buildTree;

    void CreatureStartRoutine.IOwner.BuildTree() => Tree = _buildTree();

    public EntitySpawner Spawner { get; private set; }
    /// <summary>Its creature; once released the battle may make another monster of it: ask <see cref="IsReleased"/> first.</summary>
    public Creature Creature { get; }
    private int _creatureLife;
    /// <summary>Whether its creature is still this monster's (not gone on to another).</summary>
    public bool HoldsCreature => Creature.Life == _creatureLife;
    public CreatureAIActor Actor { get; private set; }
    public HeroFigure? Figure { get; private set; }
    public BehaviorTree? Tree { get; private set; }
    private readonly CreatureStartRoutine _start;
    private readonly EntityLife _life;
    private bool _handedOn;
    /// <summary>Its start; once released the shared gone one (done, doing nothing).</summary>
    public CreatureStartRoutine Start => IsReleased ? CreatureStartRoutine.Gone : _start;
    /// <summary>Its live/dead machine; once released the shared gone one (never alive, deaf to changes).</summary>
    public EntityLife Life => IsReleased ? EntityLife.Gone : _life;
    public int Pid => Creature.Data.ProtoRoleId;
    public bool IsBossId => Pid > 50000;
    public bool IsReborning => _rebornFor > 0f;
    public bool IsReleased { get; private set; }
    public bool CanBeTargeted { get; private set; }
    public bool IsAlive => !IsReleased && HoldsCreature && Creature.Object is not null && Life.IsAlive;
    /// <summary>Out, started and with hit points left: one the team can fight (one still starting, or fallen, is none).</summary>
    public bool CanBeFought => IsAlive && Start.IsDone && Creature.IsAlive && Creature.CurHp > 0;
    /// <summary>A step of its start threw: it never became a monster and goes at once.</summary>
    public bool StartFailed { get; private set; }
    // A released monster stays where it went: its actor may walk another monster by now.
    public Vector2 Position => IsReleased ? _releasedAt : Actor.Position;
    private Vector2 _releasedAt;
    public CreateType CreateType => CreateType.Monster;
    public int MapId { get; private set; }
    Creature? IRoleEntity.Creature => IsReleased || !HoldsCreature ? null : Creature;

    /// <summary>Worn once as the map readies its monsters, and taken back in the same call: it comes without its puff.</summary>
    public bool Unseen { get; set; }

    public void SetCanBeTargeted(bool flag) => CanBeTargeted = flag;
    public void SetPosition(Vector2 point) => Actor.PutDown(point);

    /// <summary>A new home: it walks there as it walks home, and no longer back to where it came in.</summary>
    public void SetHome(Vector2 point)
    {
        SpawnPosition = point;
        if (Tree is not { } tree) return;
        tree.Positions[Data.AIBoardKeys.BornPos] = new Vector3(point, 0);
        tree.Positions.Remove(Data.AIBoardKeys.MovingToSpawn);
    }
    public void Revive() => Life.Revive();
    public void SetLive() => Life.SetLive();
    public void SetDead() => Life.SetDead();
    public override Vector2 CurrentPosition() => Position;

    /// <summary>The system ticks its monsters itself (see <see cref="Tick"/>).</summary>
    public override void OnUpdate(float dt) { }
    /// <summary>Runs once when the machine enters dead (the system records the death and starts the reborn wait).</summary>
    public Action<EnemyLogic>? Died { get; set; }

    public void Begin()
    {
        CanBeTargeted = true;
        Life.Begin();
    }

    void EntityLife.IOwner.OnLiveEnter()
    {
        _rebornFor = RebornSeconds;
        _deadFor = 0f;
        Figure?.SetLying(false);
        (Creature.Body as FigureBody)?.RegisterEffects();
        if (!Unseen) Creature.Body?.PlayEffect(AppearEffect, 0, null);
    }

    void EntityLife.IOwner.OnDeadEnter()
    {
        _deadFor = 0f;
        Actor.Agent.StopMove();
        Figure?.SetLying(true);
        Died?.Invoke(this);
    }

    /// <summary>One frame; answers false once the body has lain long enough and the entity should go.</summary>
    public bool Tick(float dt, bool aiPaused)
    {
        if (IsReleased) return false;
        // The end of the reborn wait flashes the body.
        if (_rebornFor > 0f && (_rebornFor -= dt) <= 0f) Creature.Body?.PlayColorEffect(RebornEndColor);
        if (Life.State == EntityLifeState.DEAD)
        {
            _deadFor += dt;
            if (_deadFor < BodyLieSeconds) return true;
            // The body vanishes in a puff.
            Creature.Body?.PlayColorEffect(VanishColor);
            Creature.Body?.PlayEffect(VanishEffect, 0, null);
            return false;
        }
        // A creature in its die state waits for the battle's report (WorldManager.OnRoleDead) and acts no more.
        if (!Creature.IsAlive && Start.IsDone) return true;
        if (!Start.IsDone) return TryStart();
        if (aiPaused) Actor.Agent.StopMove();
        else Tree?.Tick();
        return true;
    }

    // A step that throws would throw again every frame: the monster would stand at 0 HP, never a target, and keep
    // a hand-in plate beside it shut for good.
    private bool TryStart()
    {
        var step = Start.Step;
        try
        {
            Start.Tick();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StartFailed = true;
            TamselFramework.GameEntry.LogError(TamselFramework.LogCategory.Actor, "monster {0} ({1}) failed at step {2} of its start and is taken off the map: {3}", Uid, Pid, step, e);
            return false;
        }
    }

    public void LateTick(float dt)
    {
        if (IsReleased) return;
        Actor.SyncFromAgent();
        Figure?.Tick(dt, Actor.Facing, Actor.Agent.Agent.Velocity.LengthSquared() > 0.04f, Position.Y);
    }

    /// <summary>Released: no longer a target, its cast stopped, its creature out of the battle; the machine goes back to live without its live action.</summary>
    public void Release()
    {
        if (IsReleased) return;
        _releasedAt = Actor.Position;
        IsReleased = true;
        EndGeneration();
        Destroy();
        CanBeTargeted = false;
        Creature.World.Casting.StopCast(Uid);
        (Creature.Body as FigureBody)?.ReleaseEffects();
        Creature.World.Remove(Creature);
        // Its actions go first: a monster is never made again, and its live action would bring a gone body back
        // (its effects registered anew under its uid, its appear effect played where it vanished).
        _life.Dispose();
        _life.ResetLive();
        BehaviorBuilder.Keep(Tree);
        Tree = null;
    }
}
