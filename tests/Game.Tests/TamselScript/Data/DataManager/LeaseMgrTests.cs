/*
 * Drives the lease manager with a hand-moved clock, a recorded list of effects and a timer that
 * the tests fire themselves. Starting a lease applies its effect and schedules a wake-up, and the
 * wake-up ends what has run out and schedules the next one. xUnit creates a new instance of the
 * class for each test, so the clock, timer, effects and counts start afresh. The last test also
 * covers how a rent configuration row is turned into a lease.
 */
using R3;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.DataManager;

public sealed class LeaseMgrTests
{
    /// <summary>
    /// Records each effect as a line of text in call order, so one list comparison checks what was
    /// applied, to which id and in which sequence.
    /// </summary>
    private sealed class Effects : ILeaseEffects
    {
        public readonly List<string> Calls = new();
        public bool FailTools;

        public void AddHero(int id) => Calls.Add("+hero " + id);
        public void RemoveHero(int id) => Calls.Add("-hero " + id);
        public void AddEnchant(int id) => Calls.Add("+enchant " + id);
        public void RemoveEnchant(int id) => Calls.Add("-enchant " + id);

        public int AddTool(int id)
        {
            // Throwing before the line is recorded leaves a failed call without a trace in Calls.
            if (FailTools) throw new InvalidOperationException("no equipment service");
            Calls.Add("+tool " + id);
            // The returned uid differs from the item id on purpose: tool 31 becomes 531, which
            // shows whether a removal uses the uid or the item id.
            return 500 + id;
        }

        public void RemoveTool(int uid) => Calls.Add("-tool " + uid);
        public void ShowTip(LeaseItem lease) => Calls.Add("tip " + lease.ItemId);
    }

    /// <summary>One pending wake-up at a time, run by the test.</summary>
    private sealed class Timer : IDisposable
    {
        public double Delay;
        public Action? Action;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private readonly Effects _effects = new();
    private double _now = 1_000_000;
    /// <summary>
    /// Holds the wake-up scheduled last; an earlier one is overwritten here when the manager
    /// schedules again.
    /// </summary>
    private Timer? _timer;
    private readonly LeaseMgr _leases;
    private readonly List<int> _counts = new();

    public LeaseMgrTests()
    {
        _leases = new LeaseMgr(_effects, () => _now, (delay, action) => _timer = new Timer { Delay = delay, Action = action });
        // The subscription delivers the current count immediately, so _counts begins with 0 before
        // any lease is started.
        _leases.LeaseCount.Subscribe(n => _counts.Add(n));
    }

    private void Fire()
    {
        // The timer is kept in a local because its action may schedule another and replace _timer.
        // The clock moves by the full delay before the action runs, otherwise the manager would
        // find no lease at its end.
        var timer = _timer!;
        Assert.False(timer.Disposed);
        _now += timer.Delay;
        timer.Action!();
    }

    [Fact]
    public void A_lease_takes_effect_when_it_starts_a_renewal_does_not_apply_it_again_and_its_end_takes_it_out()
    {
        _leases.StartLease(LeaseKind.CollectTools, 31, 60, tipId: 7);
        _leases.StartLease(LeaseKind.RoleCard, 1003201, 120);
        Assert.Equal(["+tool 31", "tip 31", "+hero 1003201", "tip 1003201"], _effects.Calls);
        // The tool ends after 60 seconds and the hero after 120, so the wake-up is set for the
        // nearer end.
        Assert.Equal(60, _timer!.Delay);

        _now += 30;
        // Renewing at +30 gives the tool an end at +90, still before the hero's at +120. No effect
        // or tip is added, so the four earlier calls remain the whole list.
        _leases.StartLease(LeaseKind.CollectTools, 31, 60);
        Assert.Equal(4, _effects.Calls.Count);
        Assert.Equal(31, _leases.RenewedLease.CurrentValue!.ItemId);
        Assert.Equal(60, _leases.Leases[0].TotalSeconds);
        // The first 0 comes from subscribing, 1 and 2 from the two starts, and the repeated 2 from
        // the renewal, which publishes the count although it has not changed.
        Assert.Equal([0, 1, 2, 2], _counts);

        // The first wake-up comes at the tool's new end, the next at the hero's.
        Fire();
        Assert.Equal("-tool 531", _effects.Calls[^1]);
        Assert.Equal(1003201, Assert.Single(_leases.Leases).ItemId);
        Fire();
        Assert.Equal("-hero 1003201", _effects.Calls[^1]);
        Assert.Empty(_leases.Leases);
        Assert.False(_leases.HasTimer);
    }

    [Fact]
    public void A_failing_effect_lists_no_lease_and_a_restored_perk_is_neither_listed_nor_announced()
    {
        _effects.FailTools = true;
        // The exception thrown by AddTool does not leave StartLease; the lease is dropped and no
        // wake-up is left behind.
        _leases.StartLease(LeaseKind.CollectTools, 31, 60);
        Assert.Empty(_leases.Leases);
        Assert.False(_leases.HasTimer);

        // Restoring applies the perk's effect but does not put it under the manager's timing, so
        // no end is scheduled and StartedLease keeps its null.
        _leases.RestoreLease(new LeaseItem { Kind = LeaseKind.Enchant, ItemId = 60001 });
        Assert.Equal(["+enchant 60001"], _effects.Calls);
        Assert.Empty(_leases.Leases);
        Assert.Null(_leases.StartedLease.CurrentValue);
        // Ending what is not listed changes nothing.
        _leases.EndLease(LeaseKind.Enchant, 60001);
        Assert.Single(_effects.Calls);
    }

    [Fact]
    public void Ending_a_kind_takes_its_earliest_lease_and_the_last_end_cancels_the_wake_up()
    {
        _leases.StartLease(LeaseKind.Enchant, 60002, 300);
        _leases.StartLease(LeaseKind.Enchant, 60001, 100);
        // Id 0 stands for whichever lease of the kind ends first. 60001 ends at 100 and 60002 at
        // 300, so 60001 goes although it was started second.
        _leases.EndLease(LeaseKind.Enchant, 0);
        Assert.Equal("-enchant 60001", _effects.Calls[^1]);
        // The clock has not moved, so the wake-up set for the remaining lease has the full 300
        // seconds.
        Assert.Equal(300, _timer!.Delay);
        _leases.EndLease(LeaseKind.Enchant, 60002);
        Assert.False(_leases.HasTimer);
        _leases.StartLease(LeaseKind.Pet, 1003201, 50);
        Assert.Equal(50, _timer!.Delay);
    }

    [Fact]
    public void A_rent_row_names_what_is_rented_its_icon_and_length_and_an_unknown_type_rents_nothing()
    {
        var items = new Dictionary<int, Sys_ItemIdEntity> { [201] = new() { Id = 201, IconId = 1011 } };
        var enchants = new Dictionary<int, Equip_EnchantmentEntity> { [50011] = new() { Id = 50011, IconId = 1003 } };
        // One row fills the columns of every rent type, so RentType alone decides which id and
        // icon are taken. Type 1 takes its id 3 from ToolTarget but its icon and tip from item
        // 201.
        RentLease Of(int type) => RentLease.Of(new Rent_ConfigEntity { RentType = type, ToolItemId = 201, ToolTarget = 3, HeroConfigId = 1003201, EnchantId = 50011, DurationSeconds = 600 },
            id => items.GetValueOrDefault(id), hero => hero == 1003201 ? 2008 : 0, id => enchants.GetValueOrDefault(id));
        Assert.Equal(new RentLease(LeaseKind.CollectTools, 3, 1011, 201, 600), Of(1));
        Assert.Equal(new RentLease(LeaseKind.Enchant, 50011, 1003, 0, 600), Of(2));
        Assert.Equal(new RentLease(LeaseKind.RoleCard, 1003201, 2008, 0, 600), Of(3));
        Assert.Equal(new RentLease(LeaseKind.Pet, 1003201, 2008, 0, 600), Of(4));
        Assert.Equal(LeaseKind.None, Of(5).Kind);

        // Three outcomes are set up: 1001 gives a valid tool rental, 9 a row of an undefined type,
        // and other ids no row. The last two both throw and leave the list with its one lease.
        _leases.RentRow = id => id switch { 1001 => Of(1), 9 => Of(9), _ => null };
        _leases.StartLeaseByConfig(1001);
        var lease = Assert.Single(_leases.Leases);
        Assert.Equal((3, 1011, 201, 600f), (lease.ItemId, lease.IconId, lease.TipId, lease.TotalSeconds));
        Assert.Equal("未定义租用!", Assert.Throws<InvalidOperationException>(() => _leases.StartLeaseByConfig(9)).Message);
        Assert.Throws<InvalidOperationException>(() => _leases.StartLeaseByConfig(404));
        Assert.Single(_leases.Leases);

        // Taking a trigger's rental pulses its id, then 0.
        var pulses = new List<int>();
        using var _ = _leases.RentedTrigger.Subscribe(pulses.Add);
        _leases.PulseRentedTrigger(7);
        Assert.Equal([0, 7, 0], pulses);
    }
}
