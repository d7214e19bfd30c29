using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The hub's column of active rentals: one slot per lease of the lease service, in its order (by end time). A lease
/// that starts or is renewed is announced by a centre notice whose icon flies into its slot.
/// </summary>
public class RentBoard : Behaviour
{
    public static readonly Vector2 NoticeEndSize = new(95, 95);

    [Serialized] public RentItem? rentItemTemplate;

    /// <summary>The lease service the board shows (the root's lease manager).</summary>
    public static ILeaseBoard Leases { get; set; } = new NoLeases();

    /// <summary>Posts a centre notice (icon id, end size, end world position) to the hub's notice; tests and developer screens replace it.</summary>
    public static Action<int, Vector2, Vector2> PostNotice { get; set; } = static (icon, size, end) =>
        CenterNotice.Post(new CenterNotice.Notice { IconId = icon, EndSize = size, EndPosition = end });

    private readonly LinkedList<RentItem> _slots = new();
    private readonly List<IDisposable> _subscriptions = new();
    private Routine? _refresh;
    private ILeaseBoard? _leases;

    public IReadOnlyCollection<RentItem> Slots => _slots;

    protected override void OnCreate()
    {
        rentItemTemplate?.SceneObject.SetActive(false);
        _leases = Leases;
        _subscriptions.Add(_leases.LeaseCount.Subscribe(OnLeaseCount));
        _subscriptions.Add(_leases.StartedLease.Where(static l => l is not null).Subscribe(l => OnLeaseStarted(l!)));
        _subscriptions.Add(_leases.RenewedLease.Where(static l => l is not null).Subscribe(l => OnLeaseStarted(l!)));
    }

    public void OnLeaseCount(int n)
    {
        var d = n - _slots.Count;
        for (; d < 0; d++)
        {
            var last = _slots.Last!.Value;
            _slots.RemoveLast();
            SceneObject.Destroy(last.SceneObject);
        }
        for (; d > 0 && rentItemTemplate is not null; d--)
        {
            var slot = SceneObject.Instantiate(rentItemTemplate, Transform);
            slot.SceneObject.SetActive(true);
            _slots.AddLast(slot);
        }
        var leases = _leases?.Leases ?? [];
        var i = 0;
        foreach (var slot in _slots)
        {
            if (i < leases.Count) slot.Bind(leases[i]);
            i++;
        }
        StopRoutine(_refresh);
        _refresh = null;
        if (n <= 0) return;
        _refresh = StartRoutine(Refreshing());
        RefreshAll();
    }

    private IEnumerator Refreshing()
    {
        // One wait for the board's life: it is read as it is yielded, so a second's wait needs no new one each second.
        var second = new WaitSeconds(1f);
        while (true)
        {
            yield return second;
            RefreshAll();
        }
    }

    private void RefreshAll()
    {
        foreach (var slot in _slots) slot.RefreshTime();
    }

    public void OnLeaseStarted(LeaseItem lease) => StartRoutine(AnnounceNextFrame(lease));

    private IEnumerator AnnounceNextFrame(LeaseItem lease)
    {
        yield return null;
        var slot = _slots.FirstOrDefault(s => s.TargetId == lease.TargetId);
        if (slot is null) yield break;
        var p = slot.Transform.Position;
        PostNotice(slot.IconId, NoticeEndSize, new Vector2(p.X, p.Y));
    }

    protected override void OnDestroy()
    {
        StopRoutine(_refresh);
        _refresh = null;
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }
}
