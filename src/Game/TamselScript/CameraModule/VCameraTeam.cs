using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.CameraModule;

/// <summary>
/// The team display: while enabled, a small stage far from the play area on which the heroes of the main team
/// stand in a ring, drawn by the team camera into a texture. Members run in when they join and out when they
/// leave; tapping a member other than the leader takes it out of the team.
/// </summary>
public sealed class VCameraTeam : Behaviour
{
    public const int StageTemplateId = 167;
    public const int DogTemplateId = 78;
    public const float RunDistance = 0.5f;
    public const float TapReach = 0.15f;
    public static readonly Vector3 StagePoint = new(1000f, 1000f, 0f);

    [Serialized] public float distance = 0.55f;
    [Serialized] public float scaleBall = 1f;
    [Serialized] public Vector3 CenterDelta = new(0f, 0.8f, -1f);

    private readonly List<TeamViewHeroSlot> _slots = new();
    private readonly CompositeDisposable _subscriptions = new();
    private PoolObj? _stage;
    private PoolObj? _dog;
    private Transform? _root;
    private Vector3 _captainPoint;
    private int _captainTicks;

    public TeamViewObjMgr ObjMgr { get; } = new();
    public IReadOnlyList<TeamViewHeroSlot> Slots => _slots;
    /// <summary>True while a member runs in or out; taps wait.</summary>
    public bool IsBusy => _slots.Any(static s => s.Moving > 0);
    public Vector3 Center => StagePoint + CenterDelta with { Z = 0f };
    /// <summary>The team shown; the user's main team unless a test gives its own.</summary>
    public Func<UserMgr> Users { get; set; } = static () => UserMgr.Instance;
    /// <summary>Where the captain badge's place is raised; the game's common events unless a test gives its own.</summary>
    public Func<CommonEvent?> Bus { get; set; } = static () => GameEntry.Event?.CommonEvent;

    protected override void OnEnable()
    {
        var users = Users();
        users.TeamHeroes.ObserveAdd().Subscribe(c => Arrive(c.Value)).AddTo(_subscriptions);
        users.TeamHeroes.ObserveRemove().Subscribe(c => Depart(c.Value.Uid)).AddTo(_subscriptions);
        _root = WorldModule.WorldManager.Current?.Data.RootEntities ?? Transform;
        if (_stage is not null && EngineObject.IsAlive(_stage)) _stage.SceneObject.SetActive(true);
        else
        {
            _stage = GameEntry.Pool?.SceneObjectPool.Spawn(StageTemplateId, _root);
            if (_stage is not null) _stage.SceneObject.Transform.Position = StagePoint;
        }
        // The team size counts the members beside the leader.
        BuildSlots(Math.Max(1, users.TeamMax() + 1));
        var leader = users.LeaderConfigId;
        foreach (var hero in users.TeamHeroes.OrderBy(h => h.ConfigId == leader ? 0 : 1).ToList()) Arrive(hero);
        if (PetMgr.Instance.HasDog)
        {
            _dog = GameEntry.Pool?.SceneObjectPool.Spawn(DogTemplateId, _root);
            if (_dog is not null)
            {
                _dog.SceneObject.Transform.Position = Center + new Vector3(-1.2f * distance, 1.2f * distance, 0f);
                _dog.SceneObject.GetComponent<HeroFigureComp>()?.Figure.Tick(0f, new Vector2(1f, 0f), false, _dog.SceneObject.Transform.Position.Y);
            }
        }
    }

    /// <summary>Slot i looks out at 2π/n·i + π/2 from the ring's centre (the first straight up).</summary>
    public void BuildSlots(int n)
    {
        _slots.Clear();
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI / n * i + MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            _slots.Add(new TeamViewHeroSlot(Center + dir * distance, Center + dir * (distance + RunDistance)));
        }
    }

    private void Arrive(HeroData hero)
    {
        if (_slots.Any(s => s.HeroUid == hero.Uid) || _slots.FirstOrDefault(static s => s.IsFree) is not { } slot) return;
        slot.HeroUid = hero.Uid;
        slot.HeroConfigId = hero.ConfigId;
        slot.Clickable = !Users().IsLeaderConfigId(hero.ConfigId);
        slot.Actor = ObjMgr.Take(hero.ConfigId, _root);
        if (slot.Actor is not { } actor) return;
        actor.SceneObject.Transform.LocalScale = new Vector3(scaleBall, scaleBall, 1f);
        slot.Figure = actor.SceneObject.GetComponent<HeroFigureComp>()?.Figure;
        Move(slot, slot.EntryPoint, slot.StandPoint, leaving: false);
        // The team screen's captain badge goes over the leader's place a tick after the leader starts in.
        if (!slot.Clickable) QueueCaptainBadge(slot.StandPoint);
    }

    public void QueueCaptainBadge(Vector3 point)
    {
        _captainPoint = point;
        _captainTicks = 1;
    }

    private void Depart(int uid)
    {
        if (_slots.FirstOrDefault(s => s.HeroUid == uid) is not { Actor: not null } slot) return;
        Move(slot, slot.StandPoint, slot.EntryPoint, leaving: true);
    }

    private static void Move(TeamViewHeroSlot slot, Vector3 from, Vector3 to, bool leaving)
    {
        slot.From = from;
        slot.To = to;
        slot.Leaving = leaving;
        slot.Moving = TeamViewHeroSlot.MoveTime;
        if (slot.Actor is { } actor) actor.SceneObject.Transform.Position = from;
        TeamEntry.IsFormationMoving.Value = true;
    }

    protected override void OnUpdate()
    {
        Step(Engine.Timing.Time.DeltaTime);
        TeamEntry.IsFormationMoving.Value = IsBusy;
        TickCaptainBadge();
    }

    /// <summary>Raises the captain badge's place once the tick after the leader began running in.</summary>
    public void TickCaptainBadge()
    {
        if (_captainTicks <= 0 || --_captainTicks > 0) return;
        Bus()?.Dispatch(UIEventDefine.FormTeamCaptainBadgeSetPos, _captainPoint);
    }

    /// <summary>Runs the moving members on (the run animation), stands the arrived ones idle, parks the departed.</summary>
    public void Step(float dt)
    {
        foreach (var slot in _slots)
        {
            if (slot.Actor is not { } actor) continue;
            var t = actor.SceneObject.Transform;
            var walking = slot.Moving > 0;
            if (walking)
            {
                slot.Moving = MathF.Max(0f, slot.Moving - dt);
                var k = 1f - slot.Moving / TeamViewHeroSlot.MoveTime;
                t.Position = Vector3.Lerp(slot.From, slot.To, Engine.Tweening.Easing.Evaluate(Engine.Tweening.Ease.OutQuad, k));
                if (slot.Moving <= 0 && slot.Leaving)
                {
                    ObjMgr.Park(slot.HeroConfigId, actor);
                    slot.Actor = null;
                    slot.Figure = null;
                    slot.HeroUid = 0;
                    slot.HeroConfigId = 0;
                    continue;
                }
            }
            var facing = new Vector2(slot.To.X - slot.From.X, 0f);
            slot.Figure?.Tick(dt, facing.LengthSquared() > 0 ? facing : new Vector2(1f, 0f), walking, t.Position.Y);
        }
    }

    /// <summary>A tap on the stage (world point): the clickable member standing there leaves the team.</summary>
    public bool Tap(Vector2 world)
    {
        if (IsBusy) return false;
        foreach (var slot in _slots)
        {
            if (slot.Actor is null || !slot.Clickable) continue;
            if (MathF.Abs(slot.TapPoint.X - world.X) > TapReach || MathF.Abs(slot.TapPoint.Y - world.Y) > TapReach) continue;
            Users().JoinOrLeaveTeam(slot.HeroUid, false);
            return true;
        }
        return false;
    }

    protected override void OnDisable()
    {
        _subscriptions.Clear();
        _captainTicks = 0;
        TeamEntry.IsFormationMoving.Value = false;
        foreach (var slot in _slots)
            if (slot.Actor is { } actor) ObjMgr.Park(slot.HeroConfigId, actor);
        _slots.Clear();
        if (_dog is not null && EngineObject.IsAlive(_dog)) GameEntry.Pool?.SceneObjectPool.Despawn(_dog);
        _dog = null;
        if (_stage is not null && EngineObject.IsAlive(_stage)) _stage.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ObjMgr.ReleaseAll();
        if (_stage is not null && EngineObject.IsAlive(_stage)) GameEntry.Pool?.SceneObjectPool.Despawn(_stage);
        _stage = null;
        _subscriptions.Dispose();
    }
}
