using System.Numerics;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Summon;

/// <summary>
/// A summon on the map: its creature in the team's battle, agent, tree and drawn body, and its live/dead machine.
/// Its start takes a few frames (states, tree, then skills, full hit points and its appearance, then its life
/// timer); afterwards it ticks its tree while its owner lives. Dead, it fades and the system releases it. A gone summon
/// comes back as the next summon made of its creature, in a new <see cref="WorldEntity.Generation"/>.
/// </summary>
public sealed class SummonLogic : WorldEntity, IRoleEntity, EntityLife.IOwner
{
    public const int AppearEffect = 77;
    public const int VanishEffect = 12;
    public const float FadeSeconds = 0.4f;

    private Battle.Summon? _summon;
    private int _startStep;
    private float _deadFor;

    /// <param name="before">The summon of the same creature that went before it, if any: its machine goes on to this one.</param>
    public SummonLogic(Battle.Summon summon, CreatureAIActor actor, HeroFigure figure, int aiType, IBehaviorWorld ai, SummonLogic? before = null)
    {
        SetOut(summon, actor, figure, aiType, ai);
        // Its machine calls it back itself; a summon is made at every summoning, so the gone one's is taken on (it
        // answers the shared gone one from then on).
        if (before is { _summon: null, _handedOn: false })
        {
            before._handedOn = true;
            _life = before._life.TakenBy(this);
        }
        else _life = new EntityLife(this);
        Spawn(null);
    }

    /// <summary>Whether this summon, gone, can come back as the next one of its creature (see <see cref="Renew"/>).</summary>
    public bool CanComeBack => _summon is null && !_handedOn && IsRecycled;

    /// <summary>
    /// The gone summon comes back as a new one of its creature, in a new generation (holds of the gone one stay gone):
    /// its uid, place, actor, figure and tree are the new one's, its start and machine begin again.
    /// </summary>
    public void Renew(Battle.Summon summon, CreatureAIActor actor, HeroFigure figure, int aiType, IBehaviorWorld ai, TamselFramework.PoolObj? body)
    {
        if (!CanComeBack) throw new InvalidOperationException("only a gone summon comes back");
        SetOut(summon, actor, figure, aiType, ai);
        _body = body;
        _startStep = 0;
        _deadFor = 0f;
        _releasedAt = default;
        EnemyCreateType = default;
        _life.TakenBy(this);
        Spawn(null);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Actor), nameof(Figure), nameof(_ai))]
    private void SetOut(Battle.Summon summon, CreatureAIActor actor, HeroFigure figure, int aiType, IBehaviorWorld ai)
    {
        _summon = summon;
        Actor = actor;
        Figure = figure;
        _aiType = aiType;
        _ai = ai;
        Uid = summon.Uid;
        ConfigId = summon.Data.ProtoRoleId;
        SpawnPosition = actor.Position;
        MapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
        AreaId = WorldManager.Current?.Areas.GetAreaId(new Vector3(actor.Position, 0)) ?? 0;
    }

    public Battle.Summon Summon => _summon ?? throw new InvalidOperationException("the summon was released");
    public CreatureAIActor Actor { get; private set; }
    public HeroFigure Figure { get; private set; }
    public BehaviorTree? Tree { get; private set; }
    // What its tree is built of once its start gets there: kept, not a closure made for each summon.
    private int _aiType;
    private IBehaviorWorld _ai;
    private TamselFramework.PoolObj? _body;
    public TamselFramework.PoolObj? Body { get => _body; init => _body = value; }
    private readonly EntityLife _life;
    private bool _handedOn;
    /// <summary>Its live/dead machine; once released the shared gone one (never alive, deaf to changes).</summary>
    public EntityLife Life => _summon is null ? EntityLife.Gone : _life;
    public bool IsStarted => _startStep >= 4;
    public int AreaId { get; private set; }
    // A released summon stays where it went: its actor may walk another summon by now.
    public Vector2 Position => _summon is null ? _releasedAt : Actor.Position;
    private Vector2 _releasedAt;
    public CreateType CreateType => CreateType.Summon;
    public int MapId { get; private set; }
    public bool IsReborning => false;
    public bool CanBeTargeted { get; private set; }
    public bool IsAlive => !IsRecycled && _summon is not null && Life.IsAlive;
    public CreateType EnemyCreateType { get; set; }
    Creature? IRoleEntity.Creature => _summon;

    protected override void OnInit(object? info)
    {
        CanBeTargeted = true;
        Life.Begin();
    }

    public void SetCanBeTargeted(bool flag) => CanBeTargeted = flag;
    public void SetPosition(Vector2 point) => Actor.Warp(point);
    public override Vector2 CurrentPosition() => Position;
    public override void SetCurrentPosition(Vector2 point) => Actor.Warp(point);
    public void Revive() => Life.Revive();
    public void SetLive() => Life.SetLive();
    public void SetDead() => Life.SetDead();
    public override void OnUpdate(float dt) { }
    void EntityLife.IOwner.OnLiveEnter() { }
    void EntityLife.IOwner.OnDeadEnter() => Destroy();

    /// <summary>One frame; false once the summon has faded and should go.</summary>
    public bool Tick(float dt, bool aiPaused)
    {
        if (_summon is not { } s) return false;
        if (!Life.IsAlive || IsDestroyed)
        {
            _deadFor += dt;
            return _deadFor < FadeSeconds;
        }
        if (!IsStarted)
        {
            // Without its owner it never comes up: no states, no tree, never a target.
            if (_startStep == 0 && s.OwnerAlive?.Invoke(s.ThisOwnerUid) == false)
            {
                Life.SetDead();
                return true;
            }
            StartStep(s);
            return true;
        }
        if (!s.CheckOwner() || !s.IsAlive)
        {
            Figure.SetLying(true);
            s.Body?.PlayEffect(VanishEffect, 0, null);
            Life.SetDead();
            return true;
        }
        if (aiPaused) Actor.Agent.StopMove();
        else Tree?.Tick();
        return true;
    }

    // The summon's own start: states; its tree; skills, full hit points, its owner's share of numbers and its
    // appearance; then its life timer and its first skill.
    private void StartStep(Battle.Summon s)
    {
        switch (_startStep)
        {
            case 0:
                s.World.Buffs.RemoveAllBuffs(s.Uid);
                s.EnterStates();
                break;
            case 1:
                Tree = BehaviorBuilder.Build(_aiType, Actor, _ai);
                break;
            case 2:
                s.World.Enter(s);
                NumbersDataFactory.RegCreatureParentInfo(s.Uid, (s.ThisOwnerUid, s.ConfigId, s.Data.CurLv));
                s.Data.CurHp = s.GetMaxHp();
                (s.Body as FigureBody)?.RegisterEffects();
                s.Body?.PlayEffect(AppearEffect, 0, null);
                break;
            case 3:
                s.StartLife();
                break;
        }
        _startStep++;
    }

    public void LateTick(float dt)
    {
        if (_summon is null) return;
        Actor.SyncFromAgent();
        Figure.Tick(dt, Actor.Facing, Actor.Agent.Agent.Velocity.LengthSquared() > 0.04f, Position.Y);
    }

    /// <summary>Out of the battle: its cast stopped, no longer a target, its body back to its pool.</summary>
    public void Release()
    {
        if (_summon is not { } s) return;
        _releasedAt = Actor.Position;
        s.World.Casting.StopCast(Uid);
        CanBeTargeted = false;
        _life.ResetLive();
        (s.Body as FigureBody)?.ReleaseEffects();
        NumbersDataFactory.UnRegCreatureParentInfo(Uid);
        if (Body is { } body && Engine.Objects.EngineObject.IsAlive(body))
        {
            body.Transform.SetParent(null, false);
            body.Despawn();
        }
        s.World.Remove(s);
        _summon = null;
        BehaviorBuilder.Keep(Tree);
        Tree = null;
        Recycle();
    }
}
