using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Core;

public class SeamAuditTests
{
    public interface IService;

    [StandIn]
    private sealed class NoService : IService;

    private sealed class RealService : IService;

    private sealed class Owner
    {
        public Action? Empty { get; set; }
        [OptionalSeam("may stay empty")] public Action? Optional { get; set; }
        public Func<int> StandInHook { get; set; } = [StandIn] static () => 0;
        public Func<int> RealHook { get; set; } = static () => 1;
        public IService StandInSlot { get; set; } = new NoService();
        public IService RealSlot { get; set; } = new RealService();
        public IService HandedIn { get; } = new NoService();
        public IService? HandedInNone { get; }
        public Func<int> InitOnly { get; init; } = [StandIn] static () => 0;
    }

    [Fact]
    public void Empty_slots_and_stand_ins_are_named_optional_and_real_ones_pass()
    {
        var found = SeamAudit.FindUnwired([("Owner", new Owner())])
            .Where(static f => f.Seam.StartsWith("Owner.", StringComparison.Ordinal))
            .Select(static f => f.Seam).ToList();

        // A stand-in handed in at construction counts too; only a settable slot may be empty.
        Assert.Equal(new[] { "Owner.Empty", "Owner.HandedIn", "Owner.InitOnly", "Owner.StandInHook", "Owner.StandInSlot" }, found);
    }
}
