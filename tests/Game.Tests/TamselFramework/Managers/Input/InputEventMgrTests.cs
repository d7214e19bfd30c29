/*
 * Checks how InputEventMgr turns pointer calls and the passing of time into down, up, long-press
 * and long-press-end events. A Recorder puts each event with its X position into one list, so a
 * test compares both content and order. Time comes from a clock the test moves, and long presses
 * are raised only as LateTick runs.
 */
using System.Numerics;
using TamselFramework;
using Xunit;

namespace Game.Tests.TamselFramework.Managers.Input;

public class InputEventMgrTests
{
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public InputEventMgr Mgr;
        /// <summary>
        /// Read through the delegate given to the manager on every call, so changing this field
        /// moves the manager's time.
        /// </summary>
        public float Now;

        public Recorder()
        {
            Mgr = new InputEventMgr(() => Now);
            Mgr.AddPointerDownListener(p => Events.Add($"down {p.X}"));
            Mgr.AddPointerUpListener(p => Events.Add($"up {p.X}"));
            Mgr.AddLongPressListener(p => Events.Add($"long {p.X}"));
            Mgr.AddLongPressEndListener(p => Events.Add($"end {p.X}"));
        }

        /// <summary>
        /// The clock moves before the tick, so the tick already sees the new time.
        /// </summary>
        public void Tick(float dt) { Now += dt; Mgr.LateTick(); }
    }

    [Fact]
    public void A_still_hold_raises_one_long_press_and_its_release_one_end()
    {
        var r = new Recorder();
        r.Mgr.PointerDown(new Vector2(5, 0));
        r.Tick(0.2f);
        r.Tick(0.1f);
        r.Tick(0.1f);
        r.Mgr.PointerUp(new Vector2(7, 0));
        // The hold lasts 0.4 over three ticks but gives one long entry, and the end carries the
        // release position 7, not the start position 5.
        Assert.Equal(["down 5", "long 5", "up 7", "end 7"], r.Events);
    }

    [Fact]
    public void A_short_press_raises_only_down_and_up()
    {
        var r = new Recorder();
        r.Mgr.PointerDown(Vector2.Zero);
        // Just under the long-press time: a hold of 0.29 gives neither a long press nor an end.
        r.Tick(0.29f);
        r.Mgr.PointerUp(Vector2.Zero);
        Assert.Equal(["down 0", "up 0"], r.Events);
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.5f, true)]
    public void Travel_beyond_the_threshold_is_a_drag_that_ends_the_press_and_stops_long_presses(float travel, bool drag)
    {
        var r = new Recorder();
        r.Mgr.PointerDown(Vector2.Zero);
        r.Mgr.Drag(new Vector2(travel, 0));
        r.Tick(0.01f);
        r.Tick(0.5f);
        r.Mgr.PointerUp(Vector2.Zero);
        // Travel of exactly 15 still counts as a hold, so the long press comes by the second tick
        // and the end follows the up. At 15.5 the end comes before the up, which shows that the
        // drag caused it and not the release, and the 0.5 tick raises nothing.
        Assert.Equal(drag ? ["down 0", "end 0", "up 0"] : ["down 0", "long 0", "up 0", "end 0"], r.Events);
    }

    [Fact]
    public void A_listener_removed_during_a_dispatch_still_hears_it()
    {
        var mgr = new InputEventMgr(() => 0f);
        var heard = 0;
        Action<Vector2> second = _ => heard++;
        mgr.AddPointerDownListener(_ => mgr.RemovePointerDownListener(second));
        mgr.AddPointerDownListener(second);
        // The first call removes the second listener in mid-dispatch yet still reaches it; the
        // second call does not, so the count stays at 1.
        mgr.PointerDown(Vector2.Zero);
        mgr.PointerDown(Vector2.Zero);
        Assert.Equal(1, heard);
    }
}
