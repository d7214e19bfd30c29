/*
 * Checks that several pointers, touches and the mouse, can be down at once without mixing up their
 * drags. A Handle component records the events it receives together with the pointer id, and adds
 * up the horizontal drag distance. The tests feed simulated input, call Step so that the event
 * system handles it, and then compare the log, the distance and the pointer state. The input has
 * to be stepped between moves, since each step is meant to see one new position.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerIdTests
{
    private sealed class Handle : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public float Moved;
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Log.Add($"click {e.PointerId}");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {e.PointerId}");
        /// <summary>
        /// Drags are summed instead of logged, so the expected logs do not depend on how many drag
        /// events a gesture produces. Only x counts.
        /// </summary>
        public void OnDrag(PointerEventData e) => Moved += e.Delta.X;
        public void OnEndDrag(PointerEventData e) => Log.Add($"end {e.PointerId}");
    }

    /// <summary>
    /// Tests give points with y up, as in UI space, while the simulated touch takes y down, so y is
    /// mirrored in the device height.
    /// </summary>
    private static void Touch(UITestScene ui, int id, Vector2 uiPoint) =>
        ui.Host.SimulatedInput.Touch(id, new Vector2(uiPoint.X, ui.Device.Height - uiPoint.Y));

    [Fact]
    public void Two_fingers_drag_two_handles_each_keeping_its_own()
    {
        using var ui = new UITestScene();
        var left = ui.Add<Handle>(ui.Node("left", position: new Vector2(-200, 0)));
        ui.Add<Image>((RectTransform)left.Transform);
        var right = ui.Add<Handle>(ui.Node("right", position: new Vector2(200, 0)));
        ui.Add<Image>((RectTransform)right.Transform);
        var l = new Vector2(160, 640);
        var r = new Vector2(560, 640);
        // The ids are neither zero-based nor consecutive, so a pointer has to be found by its id
        // and not by position in a list.
        Touch(ui, 3, l);
        Touch(ui, 7, r);
        ui.Step();
        for (var i = 1; i <= 5; i++)
        {
            Touch(ui, 3, l + new Vector2(10 * i, 0));    // +50 in all
            Touch(ui, 7, r - new Vector2(20 * i, 0));    // -100, crossing over nothing
            ui.Step();
        }
        Assert.Same(left.SceneObject, ui.Events.GetPointer(3)!.PointerDrag);
        ui.Host.SimulatedInput.Lift(3);
        ui.Step();
        Assert.Null(ui.Events.GetPointer(3));
        // Finger 7 moves on after finger 3 has been lifted, which shows that ending one drag
        // leaves the other running: -100 becomes -140.
        Touch(ui, 7, r - new Vector2(140, 0));
        ui.Step();
        ui.Host.SimulatedInput.Lift(7);
        ui.Step();
        Assert.Equal(50f, left.Moved, 1);
        Assert.Equal(-140f, right.Moved, 1);
        // A gesture that became a drag ends without a click entry.
        Assert.Equal(new[] { "down 3", "begin 3", "end 3" }, left.Log);
        Assert.Equal(new[] { "down 7", "begin 7", "end 7" }, right.Log);
    }

    [Fact]
    public void A_second_pointer_cannot_take_a_handle_the_first_one_drags()
    {
        using var ui = new UITestScene();
        var h = ui.Add<Handle>(ui.Node("handle", size: new Vector2(300, 300)));
        ui.Add<Image>((RectTransform)h.Transform);
        var c = new Vector2(360, 640);
        ui.Press(c);                                       // the mouse takes it
        ui.MoveTo(c + new Vector2(30, 0));
        ui.Step();
        Touch(ui, 0, c);                                   // a finger lands on the same handle
        ui.Step();
        for (var i = 1; i <= 3; i++) { Touch(ui, 0, c + new Vector2(0, 40 * i)); ui.Step(); }
        ui.Host.SimulatedInput.Lift(0);
        ui.Step();
        // The mouse pointer must still own the drag after the finger has come and gone.
        Assert.True(ui.Events.Pointer.IsDragging);
        Assert.Same(h.SceneObject, ui.Events.Pointer.PointerDrag);
        ui.MoveTo(c + new Vector2(60, 0));
        ui.Step();
        ui.Release();
        Assert.Equal(60f, h.Moved, 1);                     // only the mouse moved it
        // The mouse has id -1. The finger still gets its down event, but no "begin 0", since the
        // handle is already being dragged. Its gesture therefore ends as a click: it is lifted 120
        // units above the centre, within the handle's half height of 150.
        Assert.Equal(new[] { "down -1", "begin -1", "down 0", "click 0", "end -1" }, h.Log);
    }
}
