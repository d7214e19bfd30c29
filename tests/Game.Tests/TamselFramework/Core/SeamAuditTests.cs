using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Core;

public class SeamAuditTests
{
    public interface IService;

    [StandIn]
    private sealed class NoService : IService;

    private sealed class RealService : IService;

    private sealed class Forwarder(IService inner) : IService
    {
        public IService Inner => inner;
    }

    // What a composition root would set: a hook written outside its owner.
    private static class Wiring
    {
        public static readonly Func<int> One = static () => 1;
    }

    private sealed class Owner
    {
        public Action? Empty { get; set; }
        [OptionalSeam("may stay empty")] public Action? Optional { get; set; }
        public Func<int> StandInHook { get; set; } = [StandIn] static () => 0;
        public Func<int> RealHook { get; set; } = Wiring.One;
        public IService StandInSlot { get; set; } = new NoService();
        public IService RealSlot { get; set; } = new RealService();
        public IService HandedIn { get; } = new NoService();
        public IService? HandedInNone { get; }
        public Func<int> InitOnly { get; init; } = [StandIn] static () => 0;
        // Defaults the owner wrote: one that only answers a constant stands in for a wiring; one that works is real.
        public Func<int> NoOpDefault { get; set; } = static () => 0;
        public Action<int> NoOpAction { get; set; } = static _ => { };
        public Func<int> WorkingDefault { get; set; } = static () => Environment.ProcessorCount;
        public Action NamedNoOp { get; set; } = Nothing;
        internal Action? InternalEmpty { get; set; }
        public R3.Observable<int> NeverStream { get; set; } = R3.Observable.Never<int>();
        public R3.Observable<int> RealStream { get; set; } = new R3.Subject<int>();
        public IService Forwarding { get; set; } = new Forwarder(new NoService());
        public IService ForwardingToReal { get; set; } = new Forwarder(new RealService());

        private static void Nothing() { }
    }

    [Fact]
    public void Empty_slots_and_stand_ins_are_named_optional_and_real_ones_pass()
    {
        var found = SeamAudit.FindUnwired([("Owner", new Owner())])
            .Where(static f => f.Seam.StartsWith("Owner.", StringComparison.Ordinal))
            .Select(static f => f.Seam).ToList();

        // A stand-in handed in at construction counts too; only a settable slot may be empty. Internal slots, streams
        // that never fire, do-nothing defaults and real services that pass their calls to a stand-in are found as well.
        Assert.Equal(new[]
        {
            "Owner.Empty", "Owner.Forwarding", "Owner.HandedIn", "Owner.InitOnly", "Owner.InternalEmpty", "Owner.NamedNoOp", "Owner.NeverStream",
            "Owner.NoOpAction", "Owner.NoOpDefault", "Owner.StandInHook", "Owner.StandInSlot",
        }, found);
    }
}
