/*
 * Checks the red-dot tree: counts queued by path, their sums in parent nodes, and the refresh of
 * bound views. The constructor starts a headless host and gives the tree a way to run its routine
 * on a scene component, so queued counts advance only as the host is stepped. Most tests queue,
 * call Drain until the tree is idle, and then read counts or the refresh log that all views of a
 * test share.
 */
using Engine.Hosting;
using Engine.Objects;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.RedDot;

public sealed class RedDotSystemTests : IDisposable
{
    /// <summary>
    /// Empty on purpose: the tree's routine needs some component to run on.
    /// </summary>
    private sealed class RoutineHost : Behaviour { }

    /// <summary>A badge that records when it was refreshed, in one log shared by all views of a test.</summary>
    private sealed class View(string path, List<string> log) : IRedDotView
    {
        public string Path => path;
        public int Count { get; private set; }
        public int Refreshes { get; private set; }

        public void Refresh()
        {
            Refreshes++;
            log.Add(path);
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so the random folder name keeps their persistent
    /// data apart.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "reddot-" + Guid.NewGuid().ToString("N")) });
    private readonly RedDotSystem _tree;
    private readonly List<string> _refreshed = new();

    public RedDotSystemTests()
    {
        _host.Initialize();
        var runner = new SceneObject("routines").AddComponent<RoutineHost>();
        _host.Step(1);
        // The result tells the tree whether the routine is still running after its start; one that
        // finished at once gives false.
        _tree = new RedDotSystem(routine => !runner.StartRoutine(routine).IsDone);
    }

    public void Dispose() => _host.Dispose();

    private View Bind(string path)
    {
        var view = new View(path, _refreshed);
        _tree.AddView(path, view);
        return view;
    }

    /// <summary>
    /// Steps at most 20 frames, so a routine that never ends fails the test instead of hanging it.
    /// </summary>
    private void Drain()
    {
        for (var i = 0; i < 20 && _tree.IsApplying; i++) _host.Step(1);
        Assert.False(_tree.IsApplying);
    }

    /// <summary>
    /// Each row is queued in order and a later count for the same path wins. With A.B.C=2 and
    /// A.D=-1, A.B becomes 2 and A becomes 2 - 1 = 1, so negative counts take part in the sum.
    /// </summary>
    [Theory]
    [InlineData("A.B=1;A.C=2", "A=3;A.B=1;A.C=2")]
    // A count set on a node with children gives way to their sum.
    [InlineData("A.B=1;A=5", "A=1;A.B=1")]
    [InlineData("A.B=4;A.B=0", "A=0;A.B=0")]
    [InlineData("A.B.C=2;A.D=-1", "A=1;A.B=2;A.B.C=2;A.D=-1")]
    // Segments are exact: an empty one is a node of its own.
    [InlineData("A..B=1", "A=1;A..B=1;A.B=0")]
    public void Queued_counts_sum_up_the_tree(string queued, string expected)
    {
        foreach (var pair in queued.Split(';'))
        {
            var (path, count) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1]));
            _tree.QueueCount(path, count);
        }
        Drain();
        foreach (var pair in expected.Split(';'))
            Assert.Equal(int.Parse(pair.Split('=')[1]), _tree.GetCount(pair.Split('=')[0]));
    }

    [Fact]
    public void One_count_is_applied_per_frame_and_the_views_refresh_once_children_first_after_the_queue_drained()
    {
        var a = Bind("A");
        var b = Bind("A.B");
        var c = Bind("A.C");
        var d = Bind("A.D");
        _tree.QueueCount("A.B", 1);
        _tree.QueueCount("A.C", 2);
        // A zero on a fresh node changes no number, but it still takes its own frame and refreshes
        // its view.
        _tree.QueueCount("A.D", 0);

        var counts = new List<(int B, int C, int Views)>();
        for (var frame = 0; frame < 5; frame++)
        {
            _host.Step(1);
            counts.Add((_tree.GetCount("A.B"), _tree.GetCount("A.C"), _refreshed.Count));
        }

        // Frame 1 applies the first, frames 2 and 3 the next two, frame 4 refreshes the views.
        Assert.Equal([(1, 0, 0), (1, 2, 0), (1, 2, 0), (1, 2, 4), (1, 2, 4)], counts);
        Assert.Equal(["A.B", "A.C", "A.D", "A"], _refreshed);
        Assert.Equal(3, _tree.GetCount("A"));
        Assert.All([a, b, c, d], v => Assert.Equal(1, v.Refreshes));
    }

    [Fact]
    public void Setting_the_same_count_again_refreshes_the_node_but_not_an_unchanged_parent()
    {
        _tree.QueueCount("A.B", 1);
        Drain();
        // The views are bound after the first drain, so their counters show the second count
        // alone. A's sum stays 1, hence no refresh.
        var a = Bind("A");
        var b = Bind("A.B");
        _tree.QueueCount("A.B", 1);
        Drain();
        Assert.Equal((0, 1), (a.Refreshes, b.Refreshes));
    }

    [Fact]
    public void Reading_creates_no_node_binding_twice_keeps_one_binding_and_one_removal_unbinds()
    {
        Assert.Equal(0, _tree.GetCount("X.Y"));
        Assert.Empty(_tree.Root.Children);

        var view = new View("X.Y", _refreshed);
        _tree.AddView("X.Y", view);
        _tree.AddView("X.Y", view);
        Assert.Equal("X", Assert.Single(_tree.Root.Children).Name);
        _tree.QueueCount("X.Y", 1);
        Drain();
        Assert.Equal(1, view.Refreshes);

        _tree.RemoveView("X.Y", view);
        _tree.QueueCount("X.Y", 0);
        Drain();
        // The view was added twice, yet one removal was enough: the counter has not moved.
        Assert.Equal(1, view.Refreshes);
        // Removing from a path that has no node must not throw.
        _tree.RemoveView("nowhere.at.all", view);
    }

    [Fact]
    public void A_count_queued_after_the_routine_ended_starts_a_new_one()
    {
        _tree.QueueCount("A", 1);
        Drain();
        _tree.QueueCount("A", 2);
        Assert.True(_tree.IsApplying);
        Drain();
        Assert.Equal(2, _tree.GetCount("A"));
    }
}
