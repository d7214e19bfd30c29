using System.Numerics;
using R3;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// The behaviour of one treasure box: birth, idle and open; it opens when the leader walks into its circle (a box
/// whose offer is a form, once the leader has stood still there), rolls its rewards once and grants them. The kinds
/// fill in how interacting and opening work. A gone box's behaviour is kept by its system for the next box of its
/// kind: what it makes for a box (its circle, tracker, timers, reward tables, callbacks) it makes once.
/// </summary>
public abstract class TreasureBoxFeature : IPositionV2Getter
{
    private IDisposable? _pendingOpen;
    private IDisposable? _leaderSub;

    public ReactiveProperty<TreasureBoxState> State { get; } = new(TreasureBoxState.None);
    public TreasureBoxLogic? Logic { get; set; }
    public Dictionary<int, int>? Rewards { get; private set; }
    public Dictionary<int, int>? ExtraRewards { get; private set; }
    public List<IEquipRecord>? Equipment { get; private set; }
    // What the roll fills, the box's own: emptied when the box goes, so no roll or grant keeps them past it. Made with
    // room for more than a box's roll gives, with the behaviour (as the map loads): the first box opened filled them.
    private const int RollRoom = 8;
    private readonly Dictionary<int, int> _rewards = new(RollRoom);
    private readonly Dictionary<int, int> _extraRewards = new(RollRoom);
    private readonly List<IEquipRecord> _equipment = new(RollRoom);
    public bool Opened { get; protected set; }
    /// <summary>The ad was watched: the next grant adds the extra rewards once.</summary>
    public bool ExtraClaimed { get; set; }
    public Action<TreasureBoxFeature>? OpenAction { get; set; }
    public bool HasOpenSkill { get; set; }
    public ReactiveProperty<bool> LeaderInside { get; } = new(false);

    /// <summary>How far past its trigger radius the leader walks before it counts as gone from the box.</summary>
    public const float ExitMargin = 0.5f;
    public AreaCircle? Circle { get; private set; }
    public Trackable? Trace { get; private set; }
    private AreaCircle? _circle;
    private Trackable? _trace;
    private WorldScheduler.Timer? _idleTimer;
    private WorldScheduler.Timer? _openTimer;
    private Action? _beginIdle;
    private Func<bool>? _enemyNearCheck;
    // Set out for a box (from its init to its release): the leader's comings and goings are news only then.
    private bool _live;
    /// <summary>Answers true when the opening must be refused (it shows its own tip).</summary>
    public Func<bool>? OpeningCheck { get; set; }
    public bool Rolled { get; private set; }
    public bool HasPendingOpen => _pendingOpen is not null;

    protected ITreasureBoxWorld? World => Logic?.System.World;

    /// <summary>"Stand still on the spot to see its offer."</summary>
    public const int AnnounceTipId = 24490;

    /// <summary>
    /// Whether the box's offer is a form over the map: walking past only announces it, and it opens once per approach
    /// when the leader stands still in its circle (the rule of the rental spots and the tile panels).
    /// </summary>
    protected virtual bool OffersForm => false;

    private readonly StandStill _still = new();
    // Inside the circle, its form not offered yet on this approach.
    private bool _awaitingStand;
    // The offer was told on this approach.
    private bool _announced;

    /// <summary>Whether the box waits for the leader to stand still before it offers itself.</summary>
    public bool AwaitingStand => _awaitingStand;

    public virtual Vector2 Position => Logic?.CurrentPosition() ?? Vector2.Zero;

    public virtual Vector2 TopPosition => Position + new Vector2(0, TreasureBoxArt.TopHeight);

    public virtual bool IsOpeningBlocked() => false;

    public virtual void GrantRewards()
    {
        RollRewards();
        if (ExtraClaimed)
        {
            ExtraClaimed = false;
            if (ExtraRewards is not null)
            {
                Rewards ??= _rewards;
                foreach (var (id, n) in ExtraRewards) Rewards[id] = Rewards.GetValueOrDefault(id) + n;
            }
        }
        if (Rewards is null && Equipment is null) return;
        World?.GrantAndShow(Rewards, Equipment, Logic!.CurrentPosition());
        if (Rewards is null) return;
        foreach (var (id, _) in Rewards) TamselFramework.GameEntry.ItemEvent?.RaiseResourceEvents(id);
    }

    public virtual void Release()
    {
        _live = false;
        _idleTimer?.Dispose();
        _openTimer?.Dispose();
        Trace?.Release();
        Circle?.ClearTarget();
        Circle = null;
        Trace = null;
        LeaderInside.Value = false;
        _awaitingStand = false;
        _pendingOpen?.Dispose();
        _pendingOpen = null;
        State.Value = TreasureBoxState.None;
        Logic = null;
        Rewards = null;
        ExtraRewards = null;
        Equipment = null;
        _rewards.Clear();
        _extraRewards.Clear();
        _equipment.Clear();
        OpeningCheck = null;
        OpenAction = null;
        HasOpenSkill = false;
        ExtraClaimed = false;
        Opened = false;
        Rolled = false;
    }

    public virtual void EnterIdle()
    {
        if (!Opened) BeginIdle();
    }

    public virtual void RequestOpen()
    {
        if (OpeningCheck is not null && OpeningCheck()) return;
        SetInteracting(true);
        if (State.Value == TreasureBoxState.Idle)
        {
            Open();
            return;
        }
        if (_pendingOpen is not null) return;
        _pendingOpen = State.Where(static s => s == TreasureBoxState.Idle).Take(1).Subscribe(_ =>
        {
            _pendingOpen?.Dispose();
            _pendingOpen = null;
            Open();
        });
    }

    public virtual void Tick(float dt)
    {
        Trace?.Tick();
        Circle?.Tick();
        if (!_awaitingStand || World is not { } world) return;
        if (!LeaderInside.Value)
        {
            _awaitingStand = false;
            return;
        }
        Announce(world);
        // A box still rising counts the stand from when it is ready.
        if (State.Value != TreasureBoxState.Idle)
        {
            _still.Reset(world.LeaderPosition);
            return;
        }
        // A leader paying on a plate beside the box has stopped for the plate: the stand counts once it is off it.
        if (!_still.Step(world.LeaderPosition, world.Steering, world.MapCovered || world.LeaderOnPlate, dt)) return;
        _awaitingStand = false;
        TryOpen();
    }

    private void OnLeaderEntered()
    {
        if (!OffersForm)
        {
            TryOpen();
            return;
        }
        if (Opened || State.Value is not (TreasureBoxState.Idle or TreasureBoxState.Birth)) return;
        _awaitingStand = true;
        _announced = false;
        _still.Reset(World?.LeaderPosition);
        if (World is { } world) Announce(world);
    }

    // "Stand still on the spot to see its offer" is not said to a leader on a hand-in plate beside the box: there it
    // read as the plate's own words, and the stand counts only off the plate. Said once the leader steps off it.
    private void Announce(ITreasureBoxWorld world)
    {
        if (_announced || world.LeaderOnPlate) return;
        _announced = true;
        world.ShowTip(AnnounceTipId);
    }

    public abstract void SetInteracting(bool interacting);

    public virtual void Init(Sys_TreasureBoxEntity row)
    {
        MadeReady();
        _circle!.Owner = Logic;
        _circle.Target = this;
        _circle.Radius = row.TriggerRadius;
        _circle.Enabled = true;
        Circle = _circle;
        _live = true;
        SetInteracting(false);
    }

    /// <summary>Makes now what a box's first life would make of its own (a map's load readies behaviours).</summary>
    public TreasureBoxFeature MadeReady()
    {
        _circle ??= new AreaCircle
        {
            // Once inside, the leader leaves only past a margin: one standing at the edge (a plate beside the box)
            // is not offered the box again at every step the team nudges it.
            Test = (p, r) => World?.LeaderPosition is { } leader && WorldTool.IsNearFollowTarget(p, LeaderInside.Value ? r + ExitMargin : r, leader),
            OnEnter = _ => LeaderInside.Value = true,
            OnExit = _ => LeaderInside.Value = false,
        };
        // The current value is not news: a box starts with the leader outside.
        _leaderSub ??= LeaderInside.Skip(1).Subscribe(inside =>
        {
            if (!_live) return;
            if (inside) OnLeaderEntered();
            else
            {
                _awaitingStand = false;
                EnterIdle();
            }
        });
        _beginIdle ??= BeginIdle;
        _idleTimer ??= new WorldScheduler.Timer(() =>
        {
            if (Logic is not null) State.Value = TreasureBoxState.Idle;
        });
        _openTimer ??= new WorldScheduler.Timer(() =>
        {
            if (Logic is not null) OnOpened();
        });
        _ = EnemyNearCheck;
        return this;
    }

    /// <summary>Refuses the opening, with its tip, while a monster is near the box (plain boxes that open by walking in).</summary>
    public Func<bool> EnemyNearCheck => _enemyNearCheck ??= () =>
    {
        if (Logic is not { } logic || World is not { } world || !world.HasEnemyNear(logic.CurrentPosition(), world.EnemyDetectRadius)) return false;
        world.ShowTip(TreasureBoxBuilder.EnemyNearTipId);
        return true;
    };

    protected abstract void OnOpened();

    public abstract bool IsInteracting();

    public void BeginBirth()
    {
        State.Value = TreasureBoxState.Birth;
        Logic?.PlayBirth(MadeReady()._beginIdle!);
    }

    public void BeginIdle()
    {
        Logic?.PlayIdle(true);
        if (Logic is not { } logic) return;
        logic.System.Scheduler.Start(MadeReady()._idleTimer!, 0f);
    }

    public void Open()
    {
        State.Value = TreasureBoxState.Open;
        if (Logic is not { } logic) return;
        logic.System.Scheduler.Start(MadeReady()._openTimer!, 0f);
    }

    public void ReturnToIdle()
    {
        State.Value = TreasureBoxState.Idle;
        SetInteracting(false);
    }

    /// <summary>Opens now if the leader still stands inside and nothing blocks it (a kind that waited calls it).</summary>
    protected void TryOpenWhileInside()
    {
        if (LeaderInside.Value) TryOpen();
    }

    private void TryOpen()
    {
        if (!IsInteracting() && State.Value == TreasureBoxState.Idle && !IsOpeningBlocked()) RequestOpen();
    }

    /// <summary>Once per box: the drops and the extra drops; treasure boxes a roll yields are ignored.</summary>
    public void RollRewards()
    {
        if (Rolled) return;
        Rolled = true;
        var row = Logic?.Row;
        // Kept rolls, read into the box's own tables: a box's rewards make nothing of their own.
        var roll = DropHelper.RentRoll(row?.RewardList);
        foreach (var (id, n) in roll.Items) _rewards[id] = n;
        _equipment.AddRange(roll.Equips);
        DropHelper.ReturnRoll(roll);
        var extra = DropHelper.RentRoll(row?.AdRewardList);
        foreach (var (id, n) in extra.Items) _extraRewards[id] = n;
        _equipment.AddRange(extra.Equips);
        DropHelper.ReturnRoll(extra);
        Rewards = _rewards.Count > 0 ? _rewards : null;
        ExtraRewards = _extraRewards.Count > 0 ? _extraRewards : null;
        Equipment = _equipment.Count > 0 ? _equipment : null;
    }

    public void SetupTrackable(Sys_TreasureBoxEntity row)
    {
        if (row.TrackableId != 0)
        {
            _trace ??= new Trackable { Captain = () => World?.LeaderPosition, Events = () => World?.Events };
            _trace.Target = this;
            _trace.Init(World?.TrackableRow(row.TrackableId));
            Trace = _trace;
        }
        Circle?.Start();
    }

    public bool IsIdle() => State.Value == TreasureBoxState.Idle;

    public bool IsOpen() => State.Value == TreasureBoxState.Open;
}
