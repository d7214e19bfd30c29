using System.Numerics;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.WorldModule.RentTrigger;

/// <summary>
/// A rental spot on the map: when the camera's follow target comes within its radius the lease form opens on
/// its lease tab with the spot's offer (once per approach; a monster close by shows a tip instead). It opens
/// nothing while its rental is running, and waits while another form covers the map. A lease taken here sends the
/// spot away for its reborn seconds, when it has any.
/// </summary>
public sealed class RentTriggerOwner(RentTriggerSystem system) : WorldEntity, IPositionV2Getter
{
    public const int EnemyTipId = 138;

    private readonly ReactiveProperty<bool> _near = new(false);
    private IDisposable? _nearWatch;
    private IDisposable? _leaseWatch;
    private Vector2 _position;
    // Came within the radius and has not offered yet: another form was open.
    private bool _pending;

    public RentTriggerArt? Render { get; private set; }
    public int MapId { get; private set; }
    public AreaCircle? RangeTrigger { get; private set; }
    public bool Opened { get; private set; }
    public ReadOnlyReactiveProperty<bool> Near => _near;
    public bool ListensForLease => _leaseWatch is not null;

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
            Test = (centre, radius) => Vector2.Distance(World.FollowTarget, centre) <= radius,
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
        if (_pending) Offer();
    }

    public void OnNearChanged(bool near)
    {
        _pending = near;
        if (near) Offer();
        else Opened = false;
    }

    /// <summary>The approach's one offer: none for a rental already running, later while another form is open.</summary>
    private void Offer()
    {
        if (World.Row(ConfigId) is { } row && World.IsRented(row.LeaseKind))
        {
            _pending = false;
            return;
        }
        if (World.FormOpen) return;
        _pending = false;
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
        form.ShowPanel(new LeaseOpenInfo(LeasePanelKind.PanelLease, RentId: row.LeaseKind, TriggerId: Uid));
        _leaseWatch?.Dispose();
        var uid = Uid;
        _leaseWatch = World.RentedTrigger.Where(id => id == uid).Subscribe(OnLeaseTaken);
    }

    public void OnLeaseTaken(int uid)
    {
        if (World.Row(ConfigId) is { RebornSeconds: not 0 } row)
        {
            system.StartReborn(Uid, row.RebornSeconds);
            Destroy();
        }
        _leaseWatch?.Dispose();
        _leaseWatch = null;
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
        _leaseWatch?.Dispose();
        _leaseWatch = null;
        RangeTrigger?.ClearTarget();
        RangeTrigger = null;
        Opened = false;
        _pending = false;
        _near.Value = false;
    }
}
