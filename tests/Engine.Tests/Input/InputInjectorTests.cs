/*
 * Checks that taps, keys and touches given to the runtime's InputInjector arrive as ordinary
 * input: taps click through the UI's event system, keys and fingers show in Runtime.Input. The
 * calls queue input and the following ui.Step() frames play it, so each result is checked after
 * stepping. A tap takes more than one frame, and the tests allow four for each.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

public class InputInjectorTests
{
    /// <summary>
    /// The tests rely on a button made with the default placement covering this point, and on (10,
    /// 10) lying outside it.
    /// </summary>
    private static readonly Vector2 Middle = new(360, 640);

    /// <summary>Window pixels (Y down) of a UI point (Y up) of the test scene.</summary>
    private static Vector2 Window(UITestScene ui, Vector2 uiPoint) => ui.UI.ToWindow(uiPoint);

    [Fact]
    public void A_tap_clicks_the_topmost_button_under_the_point_through_the_event_system()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        ui.Button("Below", log: log);
        // Created second at the same place, so it lies on top and must be the one that logs.
        ui.Button("Above", log: log);
        ui.Host.Runtime.InputInjector.Tap(Window(ui, Middle));
        ui.Step(4);
        Assert.Equal(["Above"], log);
        Assert.Equal(0, ui.Host.Runtime.InputInjector.PendingTaps);
        // Off every button nothing is clicked.
        ui.Host.Runtime.InputInjector.Tap(Window(ui, new Vector2(10, 10)));
        ui.Step(4);
        Assert.Equal(["Above"], log);
    }

    [Fact]
    public void A_tap_on_a_button_covered_by_a_panel_reaches_the_panel_not_the_button()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        ui.Button("Covered", log: log);
        // The image lies over the button and logs nothing itself, so an empty log shows that the
        // tap did not fall through.
        ui.Add<Engine.UI.Image>(ui.Fill("Dim"));
        ui.Host.Runtime.InputInjector.Tap(Window(ui, Middle));
        ui.Step(4);
        Assert.Empty(log);
    }

    [Fact]
    public void Two_taps_queued_at_once_click_twice_and_a_tapped_key_is_down_for_one_frame()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        ui.Button("Twice", log: log);
        var injector = ui.Host.Runtime.InputInjector;
        // Both taps are queued before any frame runs. They must be played one after the other;
        // merged into one press they would log a single click.
        injector.Tap(Window(ui, Middle));
        injector.Tap(Window(ui, Middle));
        ui.Step(8);
        Assert.Equal(["Twice", "Twice"], log);

        injector.TapKey(Key.Escape);
        ui.Step();
        Assert.True(ui.Host.Runtime.Input.GetKeyDown(Key.Escape));
        // No release is queued: the injector has to let the key go by itself after one frame.
        ui.Step();
        Assert.False(ui.Host.Runtime.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void A_finger_put_down_stays_down_where_it_was_moved_until_lifted()
    {
        using var ui = new UITestScene();
        var injector = ui.Host.Runtime.InputInjector;
        injector.Touch(3, new Vector2(100, 200));
        ui.Step();
        // The same id moves the finger that is already down, so one touch is expected afterwards
        // and not two.
        injector.Touch(3, new Vector2(150, 200));
        ui.Step();
        Assert.Equal([new TouchPoint(3, new Vector2(150, 200))], ui.Host.Runtime.Input.Touches);
        Assert.Equal(150, ui.Events.GetPointer(3)!.Position.X);
        injector.Lift(3);
        ui.Step();
        Assert.Empty(ui.Host.Runtime.Input.Touches);
        // A negative id is refused by the call itself, without waiting for a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => injector.Touch(-1, Vector2.Zero));
    }
}
