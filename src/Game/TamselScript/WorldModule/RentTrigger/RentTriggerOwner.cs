using System.Numerics;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.WorldModule.RentTrigger;

/// <summary>
/// A rental spot on the map. Coming within its radius announces the offer with a tip and stops nobody; the lease
/// form opens on its lease tab only once the follow target has stood still on the spot's core for <see cref="DwellSeconds"/>
/// (the time a form covers the map not counted; once per approach; a monster close by shows a tip instead). It offers nothing while its
/// rental is running. A lease taken here sends the spot away for its reborn seconds, when it has any.
/// </summary>
public sealed class RentTriggerOwner(RentTriggerSystem system) : WorldEntity, IPositionV2Getter
{
    public const int EnemyTipId = 138;
    /// <summary>"Stand still on the spot to see its offer."</summary>
    public const int AnnounceTipId = 24490;
    /// <summary>How long the follow target stands still on the spot before its offer opens.</summary>
    public const float DwellSeconds = StandStill.SettleSeconds;
    /// <summary>The spot's core, drawn inside its reach: only a stand there asks for the offer.</summary>
    public const float CoreRadius = 0.9f;

    private readonly ReactiveProperty<bool> _near = new(false);
    private IDisposable? _nearWatch;
    // One subscription for the owner's life, heard only from an opening of the offer until its lease is taken: a
    // subscription and its filter made at every opening were left behind by each.
    private IDisposable? _leaseWatch;
    private Observable<int>? _leaseSource;
    private Action<int>? _onRented;
    private bool _listening;
    // The offer's panel, the same at every opening of this spot.
    private LeaseOpenInfo? _leaseInfo;
    private Vector2 _position;
    // Within the radius and not offered yet.
    private bool _pending;
    // The offer was told on this approach.
    private bool _announced;
    private readonly StandStill _still = new();

    public RentTriggerArt? Render { get; private set; }
    public int MapId { get; private set; }
    public AreaCircle? RangeTrigger { get; private set; }
    public bool Opened { get; private set; }
    public ReadOnlyReactiveProperty<bool> Near => _near;
    public bool ListensForLease => _listening;

    private IRentTriggerWorld World => system.World;

    public Vector2 Position => Render?.Position ?? SpawnPosition;

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        MapId = World.CurrentMapId;
        _position = unit.WorldPoint;
        if (World.Row(unit.ConfigID) is not { } row)
        {
            GameEntry.LogError(LogCategory.World, "Map_RentTrigger has no row {0}; rent trigger {1} is not placed", unit.ConfigID, unit.Uid);
            Destroy();
            return;
        }
        if (system.DrawArt) Render = new RentTriggerArt(World.EntityRoot, unit.WorldPoint, row.TriggerRadius);
        SetObjectName();
        RangeTrigger = new AreaCircle
        {
            Owner = Render?.Object,
            Target = this,
            Radius = row.TriggerRadius,
            // Once near, the spot lets go only past a margin: a leader stopped at its edge and nudged by the team is
            // not offered the lease again at every nudge.
            Test = (centre, radius) => WorldTool.IsNearFollowTarget(centre, _near.Value ? radius + TreasureBoxFeature.ExitMargin : radius, World.FollowTarget),
            OnEnter = _ => _near.Value = true,
            OnExit = _ => _near.Value = false,
        };
        _nearWatch?.Dispose();
        _nearWatch = _near.Subscribe(OnNearChanged);
    }

    public override void OnUpdate(float dt)
    {
        Render?.Tick(dt);
        RangeTrigger?.Tick();
        if (_pending)
        {
            Announce();
            Dwell(dt);
        }
    }

    public void OnNearChanged(bool near)
    {
        _pending = near;
        _still.Reset(World.FollowTarget);
        if (!near)
        {
            Opened = false;
            return;
        }
        _announced = false;
        if (RentalRunning()) _pending = false;
        else Announce();
    }

    // Not said to a leader on a hand-in or building plate at the spot's edge: there it read as the plate's own words,
    // and the offer opens only on the spot's core. Said once the leader steps off the plate, still near.
    private void Announce()
    {
        if (_announced || World.LeaderOnPlate) return;
        _announced = true;
        World.ShowTip(AnnounceTipId);
    }

    private bool RentalRunning() => World.Row(ConfigId) is { } row && World.IsRented(row.LeaseKind);

    // Walking through offers nothing: the follow target has to stop on the spot's core, with no form over the map.
    // A wide reach is crossed on the way to elsewhere, and a pause there between two pushes of the stick is no ask.
    private void Dwell(float dt)
    {
        var onCore = WorldTool.IsNearFollowTarget(Position, MathF.Min(RangeTrigger?.Radius ?? 0f, CoreRadius), World.FollowTarget);
        if (_still.Step(World.FollowTarget, World.Steering || !onCore, World.FormOpen, dt)) Offer();
    }

    /// <summary>The approach's one offer: none for a rental already running.</summary>
    private void Offer()
    {
        _pending = false;
        if (RentalRunning()) return;
        OpenLease();
    }

    public void OpenLease()
    {
        if (World.HasEnemyNear(Position, World.EnemyDetectRadius))
        {
            World.ShowTip(EnemyTipId);
            return;
        }
        if (Opened) return;
        Opened = true;
        if (World.Row(ConfigId) is not { } row || World.OpenForm(row.FormId) is not ILeaseForm form) return;
        if (_leaseInfo is not { } info || info.RentId != row.LeaseKind || info.TriggerId != Uid)
            _leaseInfo = info = new LeaseOpenInfo(LeasePanelKind.PanelLease, RentId: row.LeaseKind, TriggerId: Uid);
        form.ShowPanel(info);
        ListenForLease();
    }

    private void ListenForLease()
    {
        // Heard before the subscription starts: a source that replays this spot's id at once is taken as before.
        _listening = true;
        var source = World.RentedTrigger;
        if (ReferenceEquals(source, _leaseSource) && _leaseWatch is not null) return;
        _leaseWatch?.Dispose();
        _leaseSource = source;
        _leaseWatch = source.Subscribe(_onRented ??= OnRented);
    }

    private void OnRented(int id)
    {
        if (_listening && id == Uid) OnLeaseTaken(id);
    }

    public void OnLeaseTaken(int uid)
    {
        if (World.Row(ConfigId) is { RebornSeconds: not 0 } row)
        {
            system.StartReborn(Uid, row.RebornSeconds);
            Destroy();
        }
        _listening = false;
    }

    public override void ApplySpawnPosition()
    {
        if (Render is not null) Render.Position = SpawnPosition;
    }

    public override void SetObjectName()
    {
        if (Render is not null) Render.Object.Name = $"RentTrigger_{Uid}";
    }

    public override Vector2 CurrentPosition() => Render?.Position ?? _position;

    public override void SetCurrentPosition(Vector2 point)
    {
        _position = point;
        if (Render is not null) Render.Position = point;
    }

    protected override void OnRelease()
    {
        Render?.Destroy();
        Render = null;
        _nearWatch?.Dispose();
        _nearWatch = null;
        _listening = false;
        _leaseWatch?.Dispose();
        _leaseWatch = null;
        _leaseSource = null;
        RangeTrigger?.ClearTarget();
        RangeTrigger = null;
        Opened = false;
        _pending = false;
        _still.Reset();
        _near.Value = false;
    }
}
