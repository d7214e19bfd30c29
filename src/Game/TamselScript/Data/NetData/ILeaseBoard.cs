using R3;

namespace TamselScript.Data;

/// <summary>
/// The lease service as the hub's rental board reads it: the leases sorted by end time, their number, and the lease
/// that has just started or been renewed (none until the first). The lease manager provides it.
/// </summary>
public interface ILeaseBoard
{
    IReadOnlyList<LeaseItem> Leases { get; }
    ReadOnlyReactiveProperty<int> LeaseCount { get; }
    ReadOnlyReactiveProperty<LeaseItem?> StartedLease { get; }
    ReadOnlyReactiveProperty<LeaseItem?> RenewedLease { get; }
}

/// <summary>The tabs of the rental form.</summary>
public enum LeasePanelKind
{
    PanelLease = 0,
    PanelFund = 1,
    PanelWeeklyPlan = 2,
}

/// <summary>What the rental form is opened on.</summary>
public sealed record LeaseOpenInfo(LeasePanelKind PanelKind, int FundType = 0, int RentId = 0, int TriggerId = 0);

/// <summary>The rental form ("FormLease") as its buttons use it.</summary>
public interface ILeaseForm
{
    void ShowPanel(LeaseOpenInfo info);
}

/// <summary>No leases: the board of a tool or test without the lease manager.</summary>
[Main.StandIn]
public sealed class NoLeases : ILeaseBoard
{
    public IReadOnlyList<LeaseItem> Leases => [];
    public ReadOnlyReactiveProperty<int> LeaseCount { get; } = new ReactiveProperty<int>(0);
    public ReadOnlyReactiveProperty<LeaseItem?> StartedLease { get; } = new ReactiveProperty<LeaseItem?>(null);
    public ReadOnlyReactiveProperty<LeaseItem?> RenewedLease { get; } = new ReactiveProperty<LeaseItem?>(null);
}
