/*
 * Pins how the event buses call their handlers: in the order added, over a list that handlers may
 * change while it is being walked. Most tests add handlers that write to a log, dispatch once or
 * twice, and compare the log with the expected run; the second dispatch shows what the first left
 * in the list. Others cover values sent through reused boxes, where a nested send must not disturb
 * the outer one and a first send must allocate nothing. The last tests check the event keys and
 * the reset of a parameter record.
 */
using Game.Tests.Support;
using Main;

namespace Game.Tests.Main;

public class CommonEventTests
{
    private const string Key = "CommonEventDefine.HpChange";

    /// <summary>Sets up handlers for a scenario; each handler writes its letter to the log when it runs.</summary>
    private static void Arrange(string scenario, CommonEvent bus, List<string> log)
    {
        OnActionHandler Named(string n) => _ => log.Add(n);
        var b = Named("B");
        var c = Named("C");
        switch (scenario)
        {
            case "self-removal":
            {
                // Declared before it is assigned so that the lambda can name itself when it
                // removes itself. B must still run in that same dispatch, though the list shrinks
                // under the walk: ABC, then BC.
                OnActionHandler? a = null;
                a = _ => { log.Add("A"); bus.RemoveListener(Key, a); };
                bus.AddListener(Key, a);
                bus.AddListener(Key, b);
                bus.AddListener(Key, c);
                break;
            }
            case "remove-other-and-add":
            {
                var d = Named("D");
                // B is gone before its turn and D, added at the end, is reached in the same walk:
                // AD. The second dispatch finds no B to remove and adds another D, giving ADD.
                bus.AddListener(Key, _ => { log.Add("A"); bus.RemoveListener(Key, b); bus.AddListener(Key, d); });
                bus.AddListener(Key, b);
                break;
            }
            case "clear-during-dispatch":
                // Clearing ends the walk after A, so B does not run, and the second dispatch finds
                // no handlers.
                bus.AddListener(Key, _ => { log.Add("A"); bus.ClearListeners(Key); });
                bus.AddListener(Key, b);
                break;
            case "nested-dispatch":
                bus.AddListener("Other", Named("X"));
                bus.AddListener(Key, _ => { log.Add("A"); bus.Dispatch("Other", null); });
                bus.AddListener(Key, b);
                break;
            case "add-during-dispatch":
            {
                var added = false;
                // The flag limits the adding to the first call; without it, each dispatch would
                // append one more B and the second run would read ABB.
                bus.AddListener(Key, _ => { log.Add("A"); if (!added) { added = true; bus.AddListener(Key, b); } });
                break;
            }
            case "duplicates":
            {
                var a = Named("A");
                bus.AddListener(Key, a);
                bus.AddListener(Key, a);
                bus.AddListener(Key, b);
                bus.RemoveListener(Key, b);
                // A new delegate with the same target and method, equal to a but not the same
                // object. Removal goes by equality and takes one entry: A, A becomes A, and the
                // add below makes it A, A again. Matching by reference would leave three.
                bus.RemoveListener(Key, (OnActionHandler)Delegate.CreateDelegate(typeof(OnActionHandler), a.Target, a.Method));
                bus.AddListener(Key, a);
                break;
            }
        }
    }

    [Theory]
    [InlineData("self-removal", "ABC", "BC")]
    [InlineData("remove-other-and-add", "AD", "ADD")]
    [InlineData("clear-during-dispatch", "A", "")]
    [InlineData("nested-dispatch", "AXB", "AXB")]
    [InlineData("add-during-dispatch", "AB", "AB")]
    [InlineData("duplicates", "AA", "AA")]
    public void Dispatch_walks_every_handler_in_order(string scenario, string first, string second)
    {
        var bus = new CommonEvent();
        var log = new List<string>();
        Arrange(scenario, bus, log);

        bus.Dispatch(Key, null);
        var firstRun = string.Concat(log);
        log.Clear();
        bus.Dispatch(Key, null);

        Assert.Equal(first, firstRun);
        Assert.Equal(second, string.Concat(log));
    }

    [Fact]
    public void A_throwing_handler_stops_the_dispatch_and_keeps_the_list()
    {
        var bus = new CommonEvent();
        var log = new List<string>();
        var fail = true;
        bus.AddListener(Key, _ => log.Add("A"));
        bus.AddListener(Key, _ => { if (fail) throw new InvalidOperationException("boom"); log.Add("B"); });
        bus.AddListener(Key, _ => log.Add("C"));

        // The exception reaches the caller and C is not called. The next dispatch must start again
        // from A, with the thrower still in the list.
        Assert.Throws<InvalidOperationException>(() => bus.Dispatch(Key, null));
        Assert.Equal("A", string.Concat(log));

        fail = false;
        log.Clear();
        bus.Dispatch(Key, null);
        Assert.Equal("ABC", string.Concat(log));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_no_param_delivers_null()
    {
        var bus = new CommonEvent();
        var seen = new List<object?>();
        bus.AddListener(CommonEventDefine.HpChange, seen.Add);

        // Differs from the real key in case alone, so its 1 must not arrive; the key without
        // handlers further down must pass without an error. That leaves the single null.
        bus.Dispatch("CommonEventDefine.hpchange", 1);
        bus.DispatchNoParam(CommonEventDefine.HpChange);
        bus.Dispatch("never-added", 2);

        Assert.Equal(new object?[] { null }, seen);
    }

    [Fact]
    public void A_value_sent_from_inside_a_handler_leaves_the_outer_value_for_the_handlers_after_it()
    {
        var bus = new CommonEvent();
        var seen = new List<(char, float)>();
        // The inner send of 0.25 runs to its end before b gets the outer value. If both sends
        // shared one box, b would read 0.25 twice and 2 would be lost.
        bus.AddListener(Key, v => { seen.Add(('a', (float)v!)); if ((float)v! > 1f) bus.DispatchValue(Key, 0.25f); });
        bus.AddListener(Key, v => seen.Add(('b', (float)v!)));

        bus.DispatchValue(Key, 2f);
        bus.DispatchValue(Key, 0.5f);

        Assert.Equal([('a', 2f), ('a', 0.25f), ('b', 0.25f), ('b', 2f), ('a', 0.5f), ('b', 0.5f)], seen);
    }

    [Fact]
    public void A_lent_int_box_nested_inside_a_float_send_leaves_both_values_for_the_later_handlers()
    {
        var bus = new CommonEvent();
        var seen = new List<string>();
        bus.AddListener(Key, v =>
        {
            seen.Add("a" + v);
            // Nests three deep across two types: 2 sends 7, and 7 sends 9. The 8 goes out only
            // after the 7 has finished, while the float 2 is still on its way to b.
            if (v is float) { bus.DispatchValue(Key, 7); bus.DispatchValue(Key, 8); }
            else if (v is 7) bus.DispatchValue(Key, 9);
        });
        bus.AddListener(Key, v => seen.Add("b" + v));

        bus.DispatchValue(Key, 2f);

        Assert.Equal(["a2", "a7", "a9", "b9", "b7", "a8", "b8", "b2"], seen);
    }

    // A value sent for the first time on a new bus (a bubble's end, the first of a kind in a process) finds its
    // boxes made with the bus, nested sends too, up to the depths kept ready.
    [Fact]
    public void The_first_values_sent_on_a_new_bus_nested_as_deep_as_the_boxes_kept_ready_make_nothing()
    {
        var bus = new CommonEvent();
        long sum = 0;
        var depth = 0;
        bus.AddListener(Key, v =>
        {
            // Sums the values instead of logging them, since building strings would allocate
            // inside the measured run.
            sum += v switch { int n => n, float f => (long)f, ValueTuple<int, int> p => p.Item1 + p.Item2, _ => 0 };
            // Counts the sends under way, the outer one included, so nesting stops at BoxesReady.
            // The decrement at the end brings it back to zero before the next kind of value.
            if (++depth < CommonEvent.BoxesReady)
            {
                if (v is int n) bus.DispatchValue(Key, n + 1);
                else if (v is float f) bus.DispatchValue(Key, f + 1f);
                else if (v is ValueTuple<int, int> p) bus.DispatchValue(Key, (p.Item1 + 1, 0));
            }
            depth--;
        });
        var bytes = ThreadBytes.Of(() =>
        {
            bus.DispatchValue(Key, 10);
            bus.DispatchValue(Key, 100f);
            bus.DispatchValue(Key, (1000, 0));
        });
        // Four sends of each kind, such as 10, 11, 12, 13, so the sum holds for a BoxesReady of 4
        // and has to change with that constant.
        Assert.Equal(10 + 11 + 12 + 13 + 100 + 101 + 102 + 103 + 1000 + 1001 + 1002 + 1003, sum);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void World_event_carries_the_uid_and_survives_self_removal()
    {
        var bus = new WorldEvent();
        var log = new List<string>();
        OnEntityEventTrigger? first = null;
        first = uid => { log.Add($"a{uid}"); bus.RemoveListener(WorldEventDefine.EntityDead, first); };
        bus.AddListener(WorldEventDefine.EntityDead, first);
        bus.AddListener(WorldEventDefine.EntityDead, uid => log.Add($"b{uid}"));

        // Handler a removes itself during this call, yet b must still get the 7; the 8 then
        // reaches b alone.
        bus.Dispatch(WorldEventDefine.EntityDead, 7);
        bus.Dispatch(WorldEventDefine.EntityDead, 8);

        Assert.Equal(new[] { "a7", "b7", "b8" }, log);
    }

    // The bus's call of a handler is made with the bus (a process's first bus: run alone, this test is the first).
    [Fact]
    public void A_new_world_buss_first_death_told_makes_nothing()
    {
        var bus = new WorldEvent();
        var told = 0;
        OnEntityEventTrigger count = uid => told += uid;
        bus.AddListener(WorldEventDefine.EntityDead, count);

        // The handler was created and added beforehand, so the bytes measured belong to the
        // dispatch.
        var bytes = ThreadBytes.Of(() => bus.Dispatch(WorldEventDefine.EntityDead, 7));

        Assert.Equal((0L, 7), (bytes, told));
    }

    [Fact]
    public void Event_keys_are_distinct_and_carry_their_class_prefix()
    {
        // Reads constants only: a public field in these classes that is not a const makes
        // GetRawConstantValue throw.
        static IEnumerable<string> Keys(Type t) => t.GetFields().Select(f => (string)f.GetRawConstantValue()!);
        var common = Keys(typeof(CommonEventDefine)).ToList();
        var ui = Keys(typeof(UIEventDefine)).ToList();
        var mission = Keys(typeof(MissionEventDefine)).ToList();
        var world = Keys(typeof(WorldEventDefine)).ToList();

        // Exact counts, so adding or removing a key means updating the number here.
        Assert.Equal((84, 15, 5, 2), (common.Count, ui.Count, mission.Count, world.Count));
        Assert.All(common.Concat(mission), k => Assert.StartsWith("CommonEventDefine.", k));
        Assert.All(ui, k => Assert.StartsWith("UIEventDefine.", k));
        Assert.All(world, k => Assert.StartsWith("SceneEvent.WorldEventDefine.", k));
        var all = common.Concat(ui).Concat(mission).Concat(world).ToList();
        // Mission keys share their prefix with the common ones, so the prefix checks alone would
        // not catch a clash between the two classes.
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Reset_clears_every_field_of_a_used_record()
    {
        var p = new BaseParams { Int3 = 4, ULong5 = 9, Float2 = 1.5f, String4 = "x", Vector = new System.Numerics.Vector3(1, 2, 3) };
        p.Reset();
        // Compares with a new record, so a field that Reset forgets shows up here if it was given
        // a value above.
        Assert.Equivalent(new BaseParams(), p);
        Assert.Null(p.String4);
    }
}
