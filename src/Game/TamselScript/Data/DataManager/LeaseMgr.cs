using Engine.Logging;
using R3;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// The rentals: time-limited leases of tools, enchantments, role cards and the pet, each put into force when it
/// starts and taken out when it ends, with one wake-up at the earliest end. The permanent privileges put the same
/// effects into force through <see cref="RestoreLease"/>, unlisted. Leases live in memory only. A lease's effect is
/// applied before it is listed, so a failing effect leaves no lease without its effect. Main thread.
/// </summary>
public sealed class LeaseMgr : ILeaseBoard, ILeaseService
{
    private readonly ILeaseEffects _effects;
    private readonly Func<double> _now;
    private readonly Func<double, Action, IDisposable> _schedule;
    private readonly List<LeaseItem> _leases = new();
    private readonly ReactiveProperty<int> _count = new(0);
    private readonly ReactiveProperty<LeaseItem?> _current = new(null);
    private readonly ReactiveProperty<LeaseItem?> _renewed = new(null);
    private readonly ReactiveProperty<int> _rentedTrigger = new(0);
    private IDisposable? _timer;
    private double _nextEnd;

    /// <summary>Builds the lease of a Rent_Config row (kind, thing, icon, tip and length); none for a missing row.</summary>
    public Func<int, RentLease?> RentRow { get; set; } = RentLease.FromTables;

    /// <param name="now">Seconds since 1970 of the clock the leases end by.</param>
    /// <param name="schedule">Runs an action once after a delay in seconds on the main thread; disposing it cancels.</param>
    public LeaseMgr(ILeaseEffects effects, Func<double> now, Func<double, Action, IDisposable> schedule)
    {
        _effects = effects;
        _now = now;
        _schedule = schedule;
    }

    /// <summary>The game's lease service (set at start-up).</summary>
    public static LeaseMgr? Current { get; set; }

    public IReadOnlyList<LeaseItem> Leases => _leases;
    public ReadOnlyReactiveProperty<int> LeaseCount => _count;
    public ReadOnlyReactiveProperty<LeaseItem?> StartedLease => _current;
    public ReadOnlyReactiveProperty<LeaseItem?> RenewedLease => _renewed;
    public bool HasTimer => _timer is not null;

    /// <summary>A rent trigger's id for a moment when its rental is taken (then 0 again); the trigger listens for its own id.</summary>
    public ReadOnlyReactiveProperty<int> RentedTrigger => _rentedTrigger;

    public void PulseRentedTrigger(int triggerId)
    {
        _rentedTrigger.Value = triggerId;
        _rentedTrigger.Value = 0;
    }

    /// <summary>Starts (or renews) the lease a Rent_Config row describes, from now for the row's length.</summary>
    public void StartLeaseByConfig(int rentId)
    {
        var rent = RentRow(rentId) ?? throw new InvalidOperationException($"Rent_Config has no row {rentId}.");
        if (rent.Kind == LeaseKind.None) throw new InvalidOperationException("未定义租用!");
        StartLease(rent.Kind, rent.ItemId, rent.Seconds, rent.TipId, rent.IconId);
    }

    /// <summary>Starts (or renews) a lease of a thing for <paramref name="seconds"/>.</summary>
    public void StartLease(LeaseKind kind, int itemId, double seconds, int tipId = 0, int iconId = 0)
    {
        var now = _now();
        AddLease(new LeaseItem { Kind = kind, ItemId = itemId, TargetId = itemId, TipId = tipId, IconId = iconId, StartTime = now, EndTime = now + seconds });
    }

    public void AddLease(LeaseItem lease)
    {
        try
        {
            if (_leases.FirstOrDefault(l => l.IsSame(lease)) is { } listed)
            {
                listed.StartTime = lease.StartTime;
                listed.EndTime = lease.EndTime;
                listed.ElapsedSeconds = 0;
                listed.RecomputeTotal();
                Sort();
                _renewed.OnNext(listed);
                ArmTimer(null);
            }
            else
            {
                lease.RecomputeTotal();
                Apply(lease, announce: true);
                _leases.Add(lease);
                Sort();
                ArmTimer(lease);
            }
        }
        catch (Exception e)
        {
            GameEntry.LogError(LogCategory.Framework, "租赁报错:::err:::{0}", e.ToString());
        }
        _count.OnNext(_leases.Count);
    }

    public void RestoreLease(LeaseItem lease) => Apply(lease, announce: false);

    /// <summary>Ends the earliest-ending lease of the kind (of that item; any item for 0).</summary>
    public void EndLease(LeaseKind kind, int itemId)
    {
        var lease = _leases.FirstOrDefault(l => l.Kind == kind && (itemId == 0 || l.ItemId == itemId));
        if (lease is null) return;
        _leases.Remove(lease);
        RemoveEffect(lease);
        if (_leases.Count == 0) CancelTimer();
        else ArmTimer(null);
        _count.OnNext(_leases.Count);
    }

    private void Sort() => _leases.Sort(static (a, b) => a.EndTime.CompareTo(b.EndTime));

    private void ArmTimer(LeaseItem? lease)
    {
        if (lease is not null)
        {
            if (_timer is null || lease.EndTime < _nextEnd) _nextEnd = lease.EndTime;
        }
        else
        {
            if (_leases.Count == 0) return;
            _nextEnd = _leases[0].EndTime;
        }
        var delay = _nextEnd - _now();
        CancelTimer();
        _timer = _schedule(delay < 0 ? 1 : delay, OnTimer);
    }

    private void CancelTimer()
    {
        _timer?.Dispose();
        _timer = null;
    }

    /// <summary>Ends every lease whose end has passed, then waits for the next.</summary>
    public void OnTimer()
    {
        var now = _now();
        while (_leases.Count > 0 && _leases[0].EndTime <= now)
        {
            var lease = _leases[0];
            _leases.RemoveAt(0);
            RemoveEffect(lease);
        }
        _count.OnNext(_leases.Count);
        CancelTimer();
        ArmTimer(null);
    }

    private void Apply(LeaseItem lease, bool announce)
    {
        switch (lease.Kind)
        {
            case LeaseKind.RoleCard or LeaseKind.Pet: _effects.AddHero(lease.ItemId); break;
            case LeaseKind.Enchant: _effects.AddEnchant(lease.ItemId); break;
            case LeaseKind.CollectTools: lease.EquipUid = _effects.AddTool(lease.ItemId); break;
        }
        // Only a listed lease is announced on the board; a restored perk is not a rental.
        if (!announce) return;
        _current.Value = lease;
        _effects.ShowTip(lease);
    }

    private void RemoveEffect(LeaseItem lease)
    {
        switch (lease.Kind)
        {
            case LeaseKind.RoleCard or LeaseKind.Pet: _effects.RemoveHero(lease.ItemId); break;
            case LeaseKind.Enchant: _effects.RemoveEnchant(lease.ItemId); break;
            case LeaseKind.CollectTools: _effects.RemoveTool(lease.EquipUid); break;
        }
    }
}
