using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tests.Support;
using Game.Tests.Support;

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
        var array = ThreadBytes.Of(static () => Parts.Kept = new byte[1000]);

        var probe = new AllocationProbe();
        ThreadBytes.Held(() =>
        {
            host.Host.Runtime.Allocations = probe;
            host.Step(frames);
            host.Host.Runtime.Allocations = null;
        });

        var expected = array * parts * frames;
        Assert.Equal(expected, probe.Steps["updates"]);
        Assert.Equal(expected, probe.Behaviours[typeof(Parts)]);
        Assert.Equal(expected, probe.Parts.Values.Sum());
        Assert.Equal(expected, probe.Total);
        Assert.All(probe.Steps, s => Assert.True(s.Value >= 0, $"step {s.Key} counted {s.Value} B"));
    }

    // An outer part around parts the probe meets for the first time: its figure is theirs, not the probe's tables they grew.
    private sealed class NestedParts : Behaviour
    {
        public static object? Kept;

        protected internal override void OnUpdate()
        {
            var outer = AllocationProbe.BeginPart();
            for (var i = 0; i < s_names.Length; i++)
            {
                var p = AllocationProbe.BeginPart();
                Kept = new byte[1000];
                AllocationProbe.EndPart(s_names[i], p);
            }
            AllocationProbe.EndPartIfAny("outer", outer);
        }
    }

    [Fact]
    public void An_outer_part_counts_what_its_inner_parts_made_not_the_probes_bookkeeping_of_them()
    {
        using var host = new TestHost();
        new SceneObject("nested").AddComponent<NestedParts>();
        host.Step();
        var (array, probe) = Probed(host, static () => NestedParts.Kept = new byte[1000], 2);

        Assert.Equal(array * s_names.Length * 2, probe.Parts["outer"]);
        Assert.Equal(probe.Parts["outer"], probe.Steps["updates"]);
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
        var array = ThreadBytes.Of(static () => TypedParts.Kept = new byte[1000]);

        // Not held: each frame collects on purpose.
        var probe = new AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        host.Step(3);
        host.Host.Runtime.Allocations = null;

        var expected = array * TypedParts.Classes.Length * 3;
        Assert.Equal(TypedParts.Classes.Select(t => (t.Name, array * 3)), probe.Parts.Select(p => (p.Key, p.Value)));
        Assert.Equal(expected, probe.Behaviours[typeof(TypedParts)]);
        Assert.Equal(expected, probe.Steps["updates"]);
    }

    // A frame's world share: the parts closed inside it are the world's (new part names grow the probe's tables inside
    // it); what runs outside it, a later call among them, is the screen's, named by the class that asked for the call.
    private sealed class Sides : Behaviour
    {
        public static int WorldParts;
        public static object? Kept;
        public static readonly Action Later = () => Kept = new byte[1000];

        protected internal override void OnUpdate()
        {
            var world = AllocationProbe.BeginWorld();
            for (var i = 0; i < WorldParts; i++)
            {
                var p = AllocationProbe.BeginPart();
                Kept = new byte[1000];
                AllocationProbe.EndPart(s_names[i], p);
            }
            Kept = new byte[1000];
            AllocationProbe.EndWorld(world);
            var screen = AllocationProbe.BeginPart();
            Kept = new byte[1000];
            AllocationProbe.EndPart("screen", screen);
            EngineRuntime.Current.Routines.AfterSeconds(0f, Later);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void The_world_share_counts_only_what_its_systems_made_and_a_later_call_is_named_by_its_asker(int worldParts)
    {
        using var host = new TestHost();
        Sides.WorldParts = worldParts;
        new SceneObject("sides").AddComponent<Sides>();
        // Past the frames whose later calls first fill the scheduler's spare tables.
        host.Step(8);
        var (array, probe) = Probed(host, static () => Sides.Kept = new byte[1000], 3);

        Assert.Equal(array * (worldParts + 1) * 3, probe.World);
        Assert.All(s_names.Take(worldParts), n => Assert.True(probe.IsWorldPart(n), n));
        Assert.False(probe.IsWorldPart("screen"));
        Assert.Equal(array * 3, probe.Parts["screen"]);
        // At least its arrays (a new allocation context's unused end may be counted with one).
        Assert.InRange(probe.Parts.GetValueOrDefault(nameof(AllocationProbeTests)), array * 3, array * 3 + 3 * 128);
        Assert.DoesNotContain("LaterCall", probe.Parts.Keys);
    }

    // Later calls that make nothing, asked by classes the probe has not named yet, each after a full collection:
    // finding the asking class (through the compiler's nested ones) is the probe's work, never the call's.
    private static class Askers
    {
        public static readonly Action[] Calls = [new First().Call, new Second().Call, new Third().Call];

        private sealed class First { public void Call() { } }
        private sealed class Second { public void Call() { } }
        private sealed class Third { public void Call() { } }
    }

    [Fact]
    public void A_later_call_that_makes_nothing_counts_nothing_the_first_time_its_asker_is_named()
    {
        using var host = new TestHost();
        // The scheduler's spare calls made first, unnamed while no probe is on.
        foreach (var call in Askers.Calls) EngineRuntime.Current.Routines.NextFrame(call);
        host.Step(8);
        var probe = new AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        foreach (var call in Askers.Calls)
        {
            EngineRuntime.Current.Routines.NextFrame(call);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.Step();
        }
        host.Host.Runtime.Allocations = null;

        Assert.Equal(0, probe.Parts[nameof(AllocationProbeTests)]);
        Assert.Equal(0, probe.Steps["routines"]);
    }

    // Makes an array each time it emits.
    private sealed class Making : Engine.Rendering.Renderer
    {
        public static object? Kept;

        public override void Emit(in Engine.Rendering.CameraView view, Engine.Rendering.RenderList list, int cameraRank) => Kept = new byte[1000];
    }

    [Fact]
    public void The_render_steps_bytes_are_named_by_the_renderer_that_made_them()
    {
        using var host = new TestHost();
        new SceneObject("cam").AddComponent<Engine.Rendering.Camera>();
        new SceneObject("making").AddComponent<Making>();
        host.Step(2);
        var (array, probe) = Probed(host, static () => Making.Kept = new byte[1000], 3);

        Assert.InRange(probe.Parts.GetValueOrDefault(nameof(Making)), array * 3, array * 3 + 3 * 128);
        Assert.Equal(probe.Steps["render"], probe.Parts[nameof(Making)]);
    }

    // The bytes of one of the arrays the frames make, and a probe over that many frames.
    private static (long Array, AllocationProbe Probe) Probed(TestHost host, Action makeOne, int frames)
    {
        var array = ThreadBytes.Of(makeOne);
        var probe = new AllocationProbe();
        ThreadBytes.Held(() =>
        {
            host.Host.Runtime.Allocations = probe;
            host.Step(frames);
            host.Host.Runtime.Allocations = null;
        });
        return (array, probe);
    }
}
