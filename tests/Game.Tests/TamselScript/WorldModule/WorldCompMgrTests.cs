/*
 * Checks how a WorldCompMgr orders and paces the components registered with it for updates, map
 * enters and map exits. The nested component classes append to a shared call list when they are
 * called, so that list shows the order the manager ran them in. Tick and MapEnter finish in one
 * call, while MapExit and MapEnterOverFrames hand back an enumerator whose MoveNext stands for one
 * frame. The frame tests drain it and note the list's length after each step, so their expected
 * arrays are running totals.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class WorldCompMgrTests
{
    private sealed class Comp(string name, WorldCompPriority priority, List<string> calls) : IWorldUpdate, IWorldEnter, IWorldExit
    {
        public WorldCompPriority Priority => priority;
        public void OnWorldUpdate(WorldData data) => calls.Add("update " + name);
        public void OnWorldEnter(WorldData data) => calls.Add("enter " + name);
        public void OnWorldExit(WorldData data) => calls.Add("exit " + name);
    }

    [Fact]
    public void Components_run_by_priority_and_keep_their_order_within_one_priority()
    {
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        foreach (var (name, p) in new[] { ("a", WorldCompPriority.Low), ("b", WorldCompPriority.Hight), ("c", WorldCompPriority.Medium), ("d", WorldCompPriority.Hight), ("e", WorldCompPriority.Low) })
        {
            var comp = new Comp(name, p, calls);
            comps.AddUpdate(comp);
            comps.AddEnter(comp);
            comps.AddUpdate(comp);   // a second add changes nothing
        }
        comps.Tick(new WorldData());
        comps.MapEnter(new WorldData());
        // b and d share Hight and keep their order of adding, then c at Medium, then a and e at
        // Low; each name appears once per pass.
        Assert.Equal(new[] { "update b", "update d", "update c", "update a", "update e", "enter b", "enter d", "enter c", "enter a", "enter e" }, calls);
    }

    [Fact]
    public void The_exit_runs_one_component_per_frame()
    {
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        comps.AddExit(new Comp("late", WorldCompPriority.Low, calls));
        comps.AddExit(new Comp("first", WorldCompPriority.Hight, calls));
        comps.AddExit(new Comp("second", WorldCompPriority.Medium, calls));
        // MoveNext returns true after each component, the last one included, so the totals 1, 2, 3
        // need no count after the loop.
        var exit = comps.MapExit(new WorldData());
        var frames = new List<int>();
        while (exit.MoveNext()) frames.Add(calls.Count);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.Equal(new[] { "exit first", "exit second", "exit late" }, calls);
    }

    private sealed class Slow(string name, WorldCompPriority priority, List<string> calls, double spinMilliseconds) : IWorldEnter
    {
        public WorldCompPriority Priority => priority;

        public void OnWorldEnter(WorldData data)
        {
            calls.Add("enter " + name);
            // The wait burns real time, since the budget is in milliseconds; at 0 the loop's first
            // check already fails and the enter returns at once.
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < spinMilliseconds) Thread.SpinWait(20);
        }
    }

    // Each component here outlasts the budget, or none comes near it, so the frames do not depend on the machine's speed.
    [Theory]
    [InlineData(0, 0, new[] { 3 })]
    [InlineData(1e9, 0, new[] { 3 })]
    [InlineData(1, 2, new[] { 1, 2, 3 })]
    public void The_spread_enter_keeps_the_order_and_ends_a_frame_once_the_budget_is_spent(double budget, double spin, int[] callsAtEachFrameEnd)
    {
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        comps.AddEnter(new Slow("late", WorldCompPriority.Low, calls, spin));
        comps.AddEnter(new Slow("first", WorldCompPriority.Hight, calls, spin));
        comps.AddEnter(new Slow("second", WorldCompPriority.Medium, calls, spin));
        // A budget of 0 turns spreading off, so all three run in the first MoveNext, which then
        // returns false. With budget 1 and spin 2 each enter overspends alone, so a frame ends
        // after first and after second.
        var enter = comps.MapEnterOverFrames(new WorldData(), budget);
        var frames = new List<int>();
        while (enter.MoveNext()) frames.Add(calls.Count);
        // The frame that finishes the pass makes MoveNext return false, so its total is added
        // here; without it the last 3 would be missing.
        frames.Add(calls.Count);
        Assert.Equal(callsAtEachFrameEnd, frames);
        Assert.Equal(new[] { "enter first", "enter second", "enter late" }, calls);
    }

    private sealed class Alone(string name, WorldCompPriority priority, List<string> calls) : IWorldEnterAlone
    {
        public WorldCompPriority Priority => priority;
        public void OnWorldEnter(WorldData data) => calls.Add("enter " + name);
    }

    // The budget is never spent here: only the components that enter alone end frames.
    [Theory]
    [InlineData("second", new[] { 1, 2, 3 })]
    [InlineData("first", new[] { 1, 3 })]
    [InlineData("late", new[] { 2, 3 })]
    public void A_component_that_enters_alone_has_a_frame_of_its_own_in_a_spread_enter_and_the_order_holds(string alone, int[] callsAtEachFrameEnd)
    {
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        foreach (var (name, priority) in new[] { ("late", WorldCompPriority.Low), ("first", WorldCompPriority.Hight), ("second", WorldCompPriority.Medium) })
            comps.AddEnter(name == alone ? new Alone(name, priority, calls) : (IWorldEnter)new Slow(name, priority, calls, 0));
        // A frame ends before the lone component only if something already ran in it, and after it
        // only if something is left. With late alone, first and second share a frame (2) and late
        // ends the pass (3); with first alone, the totals are 1 and 3.
        var enter = comps.MapEnterOverFrames(new WorldData(), 1e9);
        var frames = new List<int>();
        while (enter.MoveNext()) frames.Add(calls.Count);
        frames.Add(calls.Count);
        Assert.Equal(callsAtEachFrameEnd, frames);
        Assert.Equal(new[] { "enter first", "enter second", "enter late" }, calls);

        // Headless (no budget) still enters all of them in one frame.
        calls.Clear();
        comps.MapEnter(new WorldData());
        Assert.Equal(new[] { "enter first", "enter second", "enter late" }, calls);
    }

    /// <summary>
    /// Enters, then asks for further calls until its step count is reached, throwing on one of them
    /// if told to. The default throwAt of 0 never matches, since steps count from 1.
    /// </summary>
    private sealed class Stepped(string name, WorldCompPriority priority, List<string> calls, int steps, int throwAt = 0) : IWorldEnterInSteps
    {
        private int _step;
        public WorldCompPriority Priority => priority;

        public void OnWorldEnter(WorldData data)
        {
            // Starting over here lets one instance go through a second enter pass with the same
            // steps.
            _step = 0;
            calls.Add("enter " + name);
        }

        public bool OnWorldEnterStep(WorldData data)
        {
            _step++;
            calls.Add($"step {_step} {name}");
            if (_step == throwAt) throw new InvalidOperationException("step broke");
            // True asks for another step: with steps 2, step 1 returns true and step 2 returns
            // false.
            return _step < steps;
        }
    }

    // Each step of a component entered in steps follows its enter a frame later; the budget is never spent here.
    [Theory]
    [InlineData("second", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("first", new[] { 1, 2, 3, 5 })]
    [InlineData("late", new[] { 2, 3, 4, 5 })]
    public void A_component_entered_in_steps_takes_a_frame_a_step_in_a_spread_enter_and_all_at_once_without(string stepped, int[] callsAtEachFrameEnd)
    {
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        foreach (var (name, priority) in new[] { ("late", WorldCompPriority.Low), ("first", WorldCompPriority.Hight), ("second", WorldCompPriority.Medium) })
            comps.AddEnter(name == stepped ? new Stepped(name, priority, calls, 2) : (IWorldEnter)new Slow(name, priority, calls, 0));
        string[] order = [.. new[] { "first", "second", "late" }.SelectMany(n => n == stepped ? new[] { "enter " + n, "step 1 " + n, "step 2 " + n } : ["enter " + n])];
        // With second stepped, first, the enter of second, its two steps and late take a frame
        // each, 1 to 5. With first stepped, the two plain components share the last frame, so the
        // total jumps from 3 to 5.
        var enter = comps.MapEnterOverFrames(new WorldData(), 1e9);
        var frames = new List<int>();
        while (enter.MoveNext()) frames.Add(calls.Count);
        frames.Add(calls.Count);
        Assert.Equal(callsAtEachFrameEnd, frames);
        Assert.Equal(order, calls);

        calls.Clear();
        comps.MapEnter(new WorldData());
        Assert.Equal(order, calls);
    }

    [Fact]
    public void A_step_that_fails_is_logged_ends_its_components_steps_and_the_others_still_enter()
    {
        using var log = new Game.Tests.Support.LogCapture();
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        // Three steps are asked for but the first throws, so steps 2 and 3 must not appear in the
        // list.
        comps.AddEnter(new Stepped("first", WorldCompPriority.Hight, calls, 3, throwAt: 1));
        comps.AddEnter(new Slow("late", WorldCompPriority.Low, calls, 0));
        string[] order = ["enter first", "step 1 first", "enter late"];
        var enter = comps.MapEnterOverFrames(new WorldData(), 1e9);
        while (enter.MoveNext()) { }
        Assert.Equal(order, calls);
        calls.Clear();
        comps.MapEnter(new WorldData());
        Assert.Equal(order, calls);
        // One error comes from the spread pass and one from the plain pass; the message has to
        // carry the type name and the exception's text.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("world enter step of Stepped failed", StringComparison.Ordinal) && e.Contains("step broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void GetOrCreate_adds_a_component_to_every_list_it_belongs_in_once()
    {
        var comps = new WorldCompMgr();
        // Creating the component fills the update, enter and exit lists; the second request
        // returns the same instance and adds nothing.
        var follow = comps.GetOrCreate<CamFollowTargetMgr>();
        Assert.Same(follow, comps.GetOrCreate<CamFollowTargetMgr>());
        Assert.Single(comps.UpdateList);
        Assert.Single(comps.EnterList);
        Assert.Single(comps.ExitList);
    }

    /// <summary>
    /// Registers a further component from inside its own first call, while the manager is still in
    /// the middle of a pass.
    /// </summary>
    private sealed class Adder(string name, WorldCompPriority priority, List<string> calls, Action<IWorldComp> add) : IWorldUpdate, IWorldEnter, IWorldExit
    {
        private bool _added;
        public WorldCompPriority Priority => priority;
        public void OnWorldUpdate(WorldData data) => Run("update");
        public void OnWorldEnter(WorldData data) => Run("enter");
        public void OnWorldExit(WorldData data) => Run("exit");

        private void Run(string step)
        {
            calls.Add(step + " " + name);
            if (_added) return;
            _added = true;
            add(new Comp("late", WorldCompPriority.Low, calls));
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("enter")]
    [InlineData("exit")]
    public void A_component_added_during_a_pass_is_first_called_in_the_next_pass(string step)
    {
        var calls = new List<string>();
        var comps = new WorldCompMgr();
        var data = new WorldData();
        // The same delegate registers the adder and later the component it adds, so both sit in
        // the one list the pass walks.
        Action<IWorldComp> add = step switch
        {
            "update" => c => comps.AddUpdate((IWorldUpdate)c),
            "enter" => c => comps.AddEnter((IWorldEnter)c),
            _ => c => comps.AddExit((IWorldExit)c),
        };
        // Medium puts the adder ahead of the Low newcomer, so a pass that walked the live list
        // would reach late at once and fail the first assert.
        var adder = new Adder("adder", WorldCompPriority.Medium, calls, add);
        Action pass = step switch
        {
            "update" => () => comps.Tick(data),
            "enter" => () => comps.MapEnter(data),
            _ => () => { var exit = comps.MapExit(data); while (exit.MoveNext()) { } },
        };
        add(adder);
        pass();
        Assert.Equal(new[] { step + " adder" }, calls);
        calls.Clear();
        pass();
        Assert.Equal(new[] { step + " adder", step + " late" }, calls);
    }
}
