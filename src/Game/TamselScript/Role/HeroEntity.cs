using System.Numerics;
using TamselScript.Battle;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;

namespace TamselScript.Role;

/// <summary>
/// A hero (or the pet dog) on the map as a world entity: its creature in the map battle, its navigation agent, its
/// tree for its role's AI type, its drawn body and its live/dead machine. The team's update list ticks it: its place
/// after the navigation step, then the start routine or the tree.
/// </summary>
public sealed class HeroEntity : WorldEntity, IRoleEntity, UI.IToolPoseLeader
{
    private Creature? _creature;
    private float _reviveIn = -1f;

    public HeroEntity(Creature creature, CreatureAIActor actor, HeroFigure figure, int aiType, Func<BehaviorTree?> buildTree)
    {
        _creature = creature;
        Actor = actor;
        Figure = figure;
        AIType = aiType;
        Uid = creature.Uid;
        ConfigId = creature.Data.ProtoRoleId;
        SpawnPosition = actor.Position;
        MapId = WorldManager.Current?.Data.CurrentMapId ?? 0;
        Start = new CreatureStartRoutine(creature, () => Tree = buildTree());
        Life.ReviveAction = OnRevive;
        Life.DeadEnterAction = OnDeadEnter;
        Spawn(null);
    }

    public Creature Creature => _creature ?? throw new InvalidOperationException("the hero entity was released");
    Creature? IRoleEntity.Creature => _creature;
    public CreatureAIActor Actor { get; }
    public BehaviorTree? Tree { get; private set; }
    public CreatureStartRoutine Start { get; }
    public HeroFigure Figure { get; }
    /// <summary>The pooled template object that carries the figure; given back to its pool on release.</summary>
    public TamselFramework.PoolObj? Body { get; init; }
    /// <summary>Its fall's sound, held while it is on the map (see <see cref="HoldSound"/>); let go on release.</summary>
    public TamselFramework.ResourceEntity? FallSound { get => _fallSound; init => _fallSound = value; }

    private TamselFramework.ResourceEntity? _fallSound;

    /// <summary>
    /// A sound loaded now and held: the asset pool lets a sound idle past its interval go, and a fall long after the
    /// last would read it from its bundle again in the battle step. None for no sound or a sound that cannot load.
    /// </summary>
    public static TamselFramework.ResourceEntity? HoldSound(int audioId)
    {
        if (audioId < 1 || TamselFramework.GameEntry.DataTable?.Sys_Audio?.Get(audioId, log: false) is not { Path.Length: > 0 } row
            || TamselFramework.GameEntry.Resource?.LoadMainAssetEntity(row.Path) is not { Target: not null } held) return null;
        held.Spawn(addReference: true);
        return held;
    }
    public EntityLife Life { get; } = new();
    public int AIType { get; }
    public bool IsLeader => Actor.IsTeamLeader;
    public Vector2 Position => Actor.Position;
    public CreateType CreateType => CreateType.Team;
    public int MapId { get; }
    public bool IsReborning => false;
    public bool CanBeTargeted { get; private set; }
    public bool IsAlive => !IsRecycled && Life.IsAlive;
    /// <summary>Whether the world holds the trees still (a cut-scene, a form over the map).</summary>
    public Func<bool> AIPaused { get; set; } = static () => WorldManager.Current?.IsAIPaused(teamMember: true) ?? false;
    /// <summary>Told once when the hero dies (the team decides whether and when it comes back).</summary>
    public Action<HeroEntity>? Died { get; set; }
    /// <summary>Whether a revive is waiting to run (see <see cref="ReviveAfter"/>).</summary>
    public bool RevivePending => _reviveIn >= 0f;

    protected override void OnInit(object? info)
    {
        Life.Begin();
        CanBeTargeted = true;
    }

    public void SetCanBeTargeted(bool flag) => CanBeTargeted = flag;

    /// <summary>Whether the hero counts with the team (off while it is dead, away or an NPC not yet freed).</summary>
    public bool IsWithTeam { get; private set; } = true;

    /// <summary>The hero stops counting with the team; the top bar's team power refreshes.</summary>
    public void LeaveTeam()
    {
        IsWithTeam = false;
        RaiseTeamPower();
    }

    /// <summary>The hero counts with the team again; the top bar's team power refreshes.</summary>
    public void MarkWithTeam()
    {
        IsWithTeam = true;
        RaiseTeamPower();
    }

    private static void RaiseTeamPower() => s_events.RaiseResourceEvents((int)ItemModule.ItemDefine.ResourceId.FightingNum);

    // The handle holds nothing of its own: one for every raise.
    private static readonly ItemModule.ItemEventHandle s_events = new();

    public override void OnUpdate(float dt)
    {
        if (_creature is null) return;
        LateTick(dt);
        // The battle's die state turns the entity dead when its clip has played (WorldManager.OnRoleDead).
        if (!Life.IsAlive)
        {
            // The revive counts frame time, so a paused or stepped world waits with it.
            if (_reviveIn >= 0f && (_reviveIn -= dt) < 0f) Revive();
            return;
        }
        // Away from the team while alive: back with it once near the captain.
        if (!IsWithTeam && IsNearLeader?.Invoke(Position) == true) MarkWithTeam();
        TickAI(AIPaused());
    }

    /// <summary>Whether a point is within the captain's follow radius (the team sets it).</summary>
    public Func<Vector2, bool>? IsNearLeader { get; set; }

    /// <summary>Comes back after the seconds (0: on the next tick); nothing while alive.</summary>
    public void ReviveAfter(float seconds)
    {
        if (!Life.IsAlive) _reviveIn = MathF.Max(0f, seconds);
    }

    /// <summary>The start routine's step until it is done, then the tree.</summary>
    public void TickAI(bool paused)
    {
        if (_creature is null) return;
        if (!Start.IsDone) Start.Tick();
        // A held creature stands where it is: its agent stops walking the tree's last path. The tree's next move,
        // once the hold ends, gives it a fresh one.
        else if (paused) Actor.Agent.StopMove();
        else if (_creature.IsAlive) Tree?.Tick();
    }

    public void LateTick(float dt)
    {
        Actor.SyncFromAgent();
        var walking = Actor.Agent.Agent.Velocity.LengthSquared() > 0.04f;
        Figure.Tick(dt, Actor.Facing, walking, Position.Y);
        if (_creature is { } held) Figure.HoldTool(HeroFigure.ToolOf(held.Held));
        // Out of a cast or a stun the figure stands or runs as its weapon's set does; the leader holding a tool
        // rests it on its shoulder.
        if (_creature is { IsAlive: true, IsInSkillState: false, IsInStun: false } c)
        {
            var pose = walking ? c.Anims.RunAnim : c.IdlePose(IsLeader);
            if (ReferenceEquals(pose, Battle.CreatureAnims.LeaderCollectIdle) && Battle.KindPictures.On) Battle.KindPictures.RequestOnce("the leader resting its tool", 20);
            if (!ReferenceEquals(Figure.Pose, pose)) Figure.PlayPose(pose);
        }
    }

    /// <summary>
    /// The hero holds a weapon of an animation set ("" none): its clip names take the set, and the figure draws the
    /// kind in its hand and stands, runs, waits and strikes by the set's clips.
    /// </summary>
    public void WearWeapon(string animSet)
    {
        Figure.SetWeapon(animSet);
        Creature.RefreshEquipAnims(animSet);
    }

    public void SetPosition(Vector2 point) => Actor.PutDown(point);

    public void StopCast() => Creature.World.Casting.StopCast(Uid);

    public void PlayToolPose()
    {
        Figure.ShowTools(false);
        Creature.Body?.PlayAnim(UI.UIExtension.ToolPoseClip, true, null, null, AnimSpeedMode.None);
    }

    /// <summary>Shows an icon as the thing in the figure's hand (below 1: the hand empties); a late icon after a newer ask is dropped.</summary>
    public void SetHandSprite(int iconId)
    {
        var ask = ++_handAsk;
        if (iconId < 1)
        {
            Figure.SetHandSprite(null);
            return;
        }
        // The ask goes with the load: a hand skill held at every box opened makes no closure.
        UI.UIExtension.LoadIcon(iconId, ask, _handSpriteArrived ??= HandSpriteArrived);
    }

    private int _handAsk;
    private Action<int, Engine.Rendering.Sprite?>? _handSpriteArrived;

    private void HandSpriteArrived(int ask, Engine.Rendering.Sprite? sprite)
    {
        if (ask == _handAsk && !IsRecycled) Figure.SetHandSprite(sprite);
    }

    public void BackToIdle()
    {
        Figure.ShowTools(true);
        Creature.ChangeState(ActionState.Idle);
    }

    public override Vector2 CurrentPosition() => Actor.Position;

    public override void SetCurrentPosition(Vector2 point) => Actor.Warp(point);

    public void Revive() => Life.Revive();

    public void SetLive() => Life.SetLive();

    public void SetDead() => Life.SetDead();

    private void OnRevive()
    {
        _reviveIn = -1f;
        if (_creature is null) return;
        MarkWithTeam();
        _creature.World.Revive(_creature);
        Figure.SetLying(false);
        TamselFramework.GameEntry.Event?.CommonEvent.DispatchValue(Main.CommonEventDefine.HeroReborn, _creature.Uid);
        Actor.Warp(Actor.Position);
    }

    private void OnDeadEnter()
    {
        _reviveIn = -1f;
        Actor.Agent.StopMove();
        LeaveTeam();
        if (TamselFramework.GameEntry.Analytics is { } analytics)
        {
            // The numbers in kept boxes: a map's and a role's ids recur at every fall.
            analytics.SetParam(AnalyticsModule.AnalyticsProperty.MAP_ID, Main.ValueBoxes.Of(WorldManager.Current?.Areas.CurrentMapId.CurrentValue ?? MapId));
            analytics.SetParam(AnalyticsModule.AnalyticsProperty.ROLE_ID, Main.ValueBoxes.Of(ConfigId));
            analytics.SetEventTrigger(AnalyticsModule.AnalyticsEvent.ROLE_DEAD, "EntityHero/OnHeroDeadStart");
            analytics.SendEvent(AnalyticsModule.AnalyticsEvent.ROLE_DEAD);
        }
        Died?.Invoke(this);
    }

    /// <summary>Out of the battle (its casts, skills and buffs with it) and its scene object gone.</summary>
    protected override void OnRelease()
    {
        CanBeTargeted = false;
        if (Body is { } body && Engine.Objects.EngineObject.IsAlive(body))
        {
            body.Transform.SetParent(null, false);
            body.Despawn();
        }
        if (_creature is { } c) c.World.Remove(c);
        _creature = null;
        _fallSound?.Unspawn(removeReference: true);
        _fallSound = null;
        Life.ResetLive();
    }
}
