using System.Numerics;
using TamselScript.Battle;
using TamselScript.Role;

namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// A monster on the map: its creature in the map battle, agent, tree and body, and its live/dead machine. Dead,
/// it lies for <see cref="BodyLieSeconds"/> and is then destroyed; its spawn point may spawn it again later.
/// </summary>
public sealed class EnemyLogic
{
    public const float BodyLieSeconds = 2f;
    public const float RebornSeconds = 0.5f;

    private float _deadFor;
    private float _rebornFor;

    public EnemyLogic(EntitySpawner spawner, Creature creature, CreatureAIActor actor, HeroFigure? figure, Func<BehaviorTree?> buildTree)
    {
        Spawner = spawner;
        Creature = creature;
        Actor = actor;
        Figure = figure;
        Start = new CreatureStartRoutine(creature, () => Tree = buildTree());
        Life.LiveEnterAction = OnLiveEnter;
        Life.DeadEnterAction = OnDeadEnter;
    }

    public EntitySpawner Spawner { get; }
    public Creature Creature { get; }
    public CreatureAIActor Actor { get; }
    public HeroFigure? Figure { get; }
    public BehaviorTree? Tree { get; private set; }
    public CreatureStartRoutine Start { get; }
    public EntityLife Life { get; } = new();
    public int Uid => Creature.Uid;
    public int Pid => Creature.Data.ProtoRoleId;
    public bool IsBossId => Pid > 50000;
    public bool IsReborning => _rebornFor > 0f;
    public bool IsDestroyed { get; private set; }
    public bool CanBeTargeted { get; private set; }
    public bool IsAlive => !IsDestroyed && Life.IsAlive;
    public Vector2 Position => Actor.Position;
    /// <summary>Runs once when the machine enters dead (the system records the death and starts the reborn wait).</summary>
    public Action<EnemyLogic>? Died { get; set; }

    public void Begin()
    {
        CanBeTargeted = true;
        Life.Begin();
    }

    private void OnLiveEnter()
    {
        _rebornFor = RebornSeconds;
        _deadFor = 0f;
        Figure?.SetLying(false);
    }

    private void OnDeadEnter()
    {
        _deadFor = 0f;
        Actor.Agent.StopMove();
        Figure?.SetLying(true);
        Died?.Invoke(this);
    }

    /// <summary>One frame; answers false once the body has lain long enough and the entity should go.</summary>
    public bool Tick(float dt, bool aiPaused)
    {
        if (IsDestroyed) return false;
        if (_rebornFor > 0f) _rebornFor -= dt;
        if (Life.State == EntityLifeState.DEAD)
        {
            _deadFor += dt;
            return _deadFor < BodyLieSeconds;
        }
        if (!Creature.IsAlive && Start.IsDone)
        {
            Life.SetDead();
            return true;
        }
        if (!Start.IsDone) Start.Tick();
        else if (!aiPaused) Tree?.Tick();
        return true;
    }

    public void LateTick(float dt)
    {
        if (IsDestroyed) return;
        Actor.SyncFromAgent();
        Figure?.Tick(dt, Actor.Facing, Actor.Agent.Agent.Velocity.LengthSquared() > 0.04f, Position.Y);
    }

    /// <summary>Released: no longer a target, its cast stopped, its creature out of the battle; the machine goes back to live.</summary>
    public void Release()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        CanBeTargeted = false;
        Creature.World.Casting.StopCast(Uid);
        Creature.World.Remove(Creature);
        Life.ResetLive();
        Life.Dispose();
    }
}
