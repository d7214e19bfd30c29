using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Diagnostics;

public class AllocationProbeTests
{
    private static readonly string[] s_names = Enumerable.Range(0, 40).Select(i => "part " + i).ToArray();

    // Each update makes one array in each of its parts; the first frames' part names are new to the probe, so its
    // own tables grow while it counts.
    private sealed class Parts : Behaviour
    {
        public static int Count;
        public static object? Kept;

        protected internal override void OnUpdate()
        {
            for (var i = 0; i < Count; i++)
            {
                var p = AllocationProbe.BeginPart();
                Kept = new byte[1000];
                AllocationProbe.EndPart(s_names[i], p);
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 1)]
    [InlineData(40, 3)]
    public void What_the_frame_made_is_counted_once_in_its_step_its_class_and_its_parts(int parts, int frames)
    {
        using var host = new TestHost();
        Parts.Count = parts;
        new SceneObject("parts").AddComponent<Parts>();
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Parts.Kept = new byte[1000];
        var array = GC.GetAllocatedBytesForCurrentThread() - before;

        var probe = new AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        host.Step(frames);
        host.Host.Runtime.Allocations = null;

        var expected = array * parts * frames;
        Assert.Equal(expected, probe.Steps["updates"]);
        Assert.Equal(expected, probe.Behaviours[typeof(Parts)]);
        Assert.Equal(expected, probe.Parts.Values.Sum());
        Assert.Equal(expected, probe.Total);
        Assert.All(probe.Steps, s => Assert.True(s.Value >= 0, $"step {s.Key} counted {s.Value} B"));
    }

    // Parts named by the classes that ran them, after a full collection each frame: the runtime lets go of what it
    // keeps of a type between collections and makes its name again when asked.
    private sealed class TypedParts : Behaviour
    {
        public static readonly Type[] Classes = [typeof(First), typeof(Second), typeof(Third)];
        public static object? Kept;

        protected internal override void OnUpdate()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            foreach (var type in Classes)
            {
                var p = AllocationProbe.BeginPart();
                Kept = new byte[1000];
                AllocationProbe.EndPart(type, p);
            }
        }

        private sealed class First;
        private sealed class Second;
        private sealed class Third;
    }

    [Fact]
    public void A_part_named_by_its_class_counts_its_own_bytes_not_the_making_of_the_class_name()
    {
        using var host = new TestHost();
        new SceneObject("typed").AddComponent<TypedParts>();
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        TypedParts.Kept = new byte[1000];
        var array = GC.GetAllocatedBytesForCurrentThread() - before;

        var probe = new AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        host.Step(3);
        host.Host.Runtime.Allocations = null;

        var expected = array * TypedParts.Classes.Length * 3;
        Assert.Equal(TypedParts.Classes.Select(t => (t.Name, array * 3)), probe.Parts.Select(p => (p.Key, p.Value)));
        Assert.Equal(expected, probe.Behaviours[typeof(TypedParts)]);
        Assert.Equal(expected, probe.Steps["updates"]);
    }
}
