/*
 * Drives scene objects that carry a Recorder through frames of a test host and compares the order
 * of their callbacks with a written list. The Recorder adds "label:event" entries to one static
 * journal, which the tests share, so the constructor clears it before each test. A test usually
 * builds objects with Make, steps the host to get past the first callbacks, clears the journal,
 * makes one change and reads what that change alone caused. The last tests cover a component that
 * throws and a burst of activations measured for allocated bytes.
 */
using Engine.Objects;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Objects;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host,
    /// running before the constructor body and before any object is made.
    /// </summary>
    private readonly TestHost _t = new();

    public LifecycleTests() => Recorder.Journal.Clear();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sets the parent and the active state before adding the component, so the Recorder meets its
    /// final hierarchy at once. On an active object the create and enable callbacks run inside
    /// AddComponent, before the label exists, and are journalled as ":create" and ":enable"; on an
    /// inactive one they come later and carry the label.
    /// </summary>
    private static Recorder Make(string label, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(label);
        if (parent is not null) o.Transform.SetParent(parent.Transform);
        o.SetActive(active);
        var r = o.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void A_frame_runs_create_enable_then_start_update_late_in_order()
    {
        Make("a");
        Make("b");
        Assert.Equal(new[] { ":create", ":enable", ":create", ":enable" }, Recorder.Journal); // label is set after AddComponent
        Recorder.Journal.Clear();

        // Starts of both objects come before either update, and both updates before either late
        // call; the second step then shows that start does not repeat.
        _t.Step();
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:update", "a:late", "b:late" }, Recorder.Journal);

        Recorder.Journal.Clear();
        _t.Step();
        Assert.Equal(new[] { "a:update", "b:update", "a:late", "b:late" }, Recorder.Journal);
    }

    /// <summary>
    /// Each row holds a display name, the change to make and the entries that this change alone
    /// must cause. An empty list means that setting a state already held must stay silent.
    /// </summary>
    public static TheoryData<string, Action<Recorder>, string[]> Transitions => new()
    {
        { "deactivate object", r => r.SceneObject.SetActive(false), new[] { "x:disable" } },
        { "disable component", r => r.Enabled = false, new[] { "x:disable" } },
        { "destroy now", r => SceneObject.DestroyImmediate(r.SceneObject), new[] { "x:disable", "x:destroy" } },
        { "destroy component now", r => SceneObject.DestroyImmediate(r), new[] { "x:disable", "x:destroy" } },
        { "deactivate then reactivate", r => { r.SceneObject.SetActive(false); r.SceneObject.SetActive(true); }, new[] { "x:disable", "x:enable" } },
        { "deactivate parent", r => r.Transform.Parent?.SceneObject.SetActive(false), new[] { "x:disable" } },
        { "setting the same state twice", r => { r.Enabled = true; r.SceneObject.SetActive(true); }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_call_exactly_the_matching_callbacks(string name, Action<Recorder> change, string[] expected)
    {
        // The name only labels the row in the test results; the discard marks it as used.
        _ = name;
        var parent = new SceneObject("parent");
        var r = Make("x", parent);
        // Gets create, enable, start and the first update over with, so that clearing the journal
        // leaves only what the change causes.
        _t.Step();
        Recorder.Journal.Clear();
        change(r);
        Assert.Equal(expected, Recorder.Journal);
    }

    [Fact]
    public void Deferred_destroy_finishes_the_frame_and_then_reads_as_absent()
    {
        var r = Make("x");
        _t.Step();
        Recorder.Journal.Clear();
        var o = r.SceneObject;
        // Destroy only queues the object: the next step still gives it update and late, and only
        // then disable and destroy.
        SceneObject.Destroy(o);
        Assert.True(o != null); // still alive until the end of the frame
        Assert.False(o.IsDestroyed);
        _t.Step();
        Assert.True(o.IsDestroyed);
        // The variable still holds a reference here; the comparison and ToString treat a destroyed
        // object as null, so this is not a plain reference check.
        Assert.True(o == null);
        Assert.Equal("null", o!.ToString());
        Assert.Equal(new[] { "x:update", "x:late", "x:disable", "x:destroy" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_create_their_components_only_when_first_activated()
    {
        // With the object inactive, AddComponent runs no callback. The label is therefore set by
        // the time create runs, and the journal reads "x:create" rather than ":create".
        var r = Make("x", active: false);
        Assert.Empty(Recorder.Journal);
        _t.Step();
        Assert.Empty(Recorder.Journal);
        r.SceneObject.SetActive(true);
        _t.Step();
        Assert.Equal(new[] { "x:create", "x:enable", "x:start", "x:update", "x:late" }, Recorder.Journal);
    }

    /// <summary>
    /// Covers both kinds of parent: under an active one the placed tree goes live at once, under an
    /// inactive one it stays silent until the parent is activated.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dormant_tree_built_on_another_thread_runs_nothing_until_placed_and_then_as_one_built_in_place(bool parentActive)
    {
        var parent = new SceneObject("parent");
        parent.SetActive(parentActive);
        // Built off this thread, as the map's decorations are: no scene, lifecycle or journal entry is touched.
        SceneObject root = null!;
        var builder = new Thread(() =>
        {
            var r = SceneObject.CreateDormant("root");
            r.AddComponent<Recorder>().Label = "root";
            var child = SceneObject.CreateDormant("child");
            child.Transform.SetParent(r.Transform, false);
            child.AddComponent<Recorder>().Label = "child";
            var off = SceneObject.CreateDormant("off");
            off.Transform.SetParent(r.Transform, false);
            off.AddComponent<Recorder>().Label = "off";
            // Switched off by its own flag, so it must be missing from the final list even though
            // the tree around it goes live.
            off.SetActive(false);
            root = r;
        });
        builder.Start();
        // Waits for the builder to end, so that root is assigned before this thread reads it.
        builder.Join();
        _t.Step();
        Assert.Empty(Recorder.Journal);
        Assert.DoesNotContain(root, Engine.EngineRuntime.Current.Scenes.ActiveScene.RootObjects);

        SceneObject.PlaceDormant(root, parent.Transform);
        if (!parentActive)
        {
            _t.Step();
            Assert.Empty(Recorder.Journal);
            parent.SetActive(true);
        }
        _t.Step();
        // Create and enable run as a pair for each object, parent before child, while start,
        // update and late each pass over the whole tree before the next begins. The labels were
        // set during the build, so even create carries one.
        Assert.Equal(new[] { "root:create", "root:enable", "child:create", "child:enable", "root:start", "child:start", "root:update", "child:update", "root:late", "child:late" }, Recorder.Journal);
        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.False(root.IsPrototype);
        // Placing ends the dormant state, so a second placement of the same root is refused.
        Assert.Throws<ArgumentException>(() => SceneObject.PlaceDormant(root, parent.Transform));
    }

    [Fact]
    public void Start_runs_once_even_when_toggled_before_the_first_frame()
    {
        var r = Make("x");
        r.Enabled = false;
        r.Enabled = true;
        // Two frames, because a start wrongly queued by the toggle could also show up in the
        // second one.
        _t.Step(2);
        Assert.Single(Recorder.Journal, "x:start");
    }

    [Fact]
    public void A_destroyed_object_never_receives_its_start()
    {
        var r = Make("x");
        // The object went live in Make, so it does get its destroy callback, but the start still
        // waiting for the first frame must be dropped.
        SceneObject.DestroyImmediate(r.SceneObject);
        _t.Step();
        Assert.DoesNotContain("x:start", Recorder.Journal);
        Assert.Contains("x:destroy", Recorder.Journal);
    }

    [Fact]
    public void Application_events_reach_live_components_only()
    {
        var live = Make("live");
        var off = Make("off");
        // Only the component is disabled; its object stays active. That alone must keep blur,
        // pause and quit from it.
        off.Enabled = false;
        _t.Step();
        Recorder.Journal.Clear();
        _t.Host.SimulateFocus(false);
        _t.Host.SimulatePause(true);
        _t.Host.Shutdown();
        Assert.Equal(new[] { "live:blur", "live:pause", "live:quit" }, Recorder.Journal);
        _ = live;
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        var logged = new List<string>();
        void Sink(Engine.Logging.LogMessage m) => logged.Add(m.Message);
        // The event is static and would keep the sink after the test, so the finally block removes
        // it even when a step or an assertion throws.
        Engine.Logging.EngineLog.MessageLogged += Sink;
        try
        {
            // Added before the Recorder, so its update comes first and the entry "after:update"
            // shows that the frame went on past the exception.
            new SceneObject("t").AddComponent<Thrower>();
            Make("after");
            _t.Step();
        }
        finally { Engine.Logging.EngineLog.MessageLogged -= Sink; }
        Assert.Contains("after:update", Recorder.Journal);
        Assert.Contains(logged, m => m.Contains("boom"));
    }

    /// <summary>
    /// Counts in a field instead of writing to the journal, which gives each instance its own tally
    /// to check.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    // A burst of objects going live at once in play (a kill's drop pieces taken from their pool while monsters and
    // forms stand): the runtime's lists have room for them from the first, so the first such burst makes nothing.
    [Fact]
    public void Hundreds_of_behaviours_going_live_for_the_first_time_find_the_runtimes_room()
    {
        // One of the kind first: its type's callbacks are looked up once.
        new SceneObject("first").AddComponent<Ticker>();
        _t.Step();
        var made = new List<Ticker>();
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("t" + i);
            // Deactivated before the component is added, so none of the 300 goes live until the
            // measured block activates them.
            o.SetActive(false);
            made.Add(o.AddComponent<Ticker>());
        }
        // Measures the activations alone; building the objects and the step that updates them stay
        // outside.
        var bytes = ThreadBytes.Of(() =>
        {
            foreach (var t in made) t.SceneObject.SetActive(true);
        });
        _t.Step();
        // One step has passed since activation, so a count of 0 would mean a lost behaviour and 2
        // one registered twice.
        Assert.All(made, t => Assert.Equal(1, t.Updates));
        Assert.Equal(0, bytes);
    }
}
