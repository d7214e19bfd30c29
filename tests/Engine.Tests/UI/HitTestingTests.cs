/*
 * Checks which object receives a pointer event when several overlap, and which events a press
 * turns into. Tests stack buttons, forms or probes around Middle, simulate presses, moves and
 * releases, and compare a log with the expected names. A button writes its name to the log when
 * clicked, so an empty log means that nobody was clicked. Form builds a canvas with its own sort
 * order, Group wraps a button in a CanvasGroup, and Probe records raw pointer events in order of
 * arrival.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestingTests
{
    /// <summary>
    /// Centre of the screen, where nodes without an offset are placed, so such nodes overlap here.
    /// </summary>
    private static readonly Vector2 Middle = new(360, 640);

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        ui.Button("Below", log: log);
        ui.Button("Above", log: log);
        ui.Click(Middle);
        Assert.Equal(["Above"], log);
    }

    /// <summary>
    /// The higher sort order wins whichever form was created first; hierarchy order decides only
    /// between equal orders.
    /// </summary>
    [Theory]
    // sort order of the first form, of the second form, expected winner
    [InlineData(10, 20, "Second")]
    [InlineData(20, 10, "First")]
    [InlineData(10, 10, "Second")]   // equal orders: hierarchy order
    public void Canvases_that_override_sorting_are_hit_top_down_by_sort_order(int first, int second, string winner)
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        Form(ui, "First", first, log);
        Form(ui, "Second", second, log);
        ui.Click(Middle);
        Assert.Equal([winner], log);
    }

    [Fact]
    public void A_nested_canvas_with_a_higher_order_is_hit_before_a_later_form()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var first = Form(ui, "First", 10, log);
        Form(ui, "Second", 20, log);
        // The button is a child of the form with order 10, which lies below the one with order 20.
        // Its own canvas takes it out of that order and sorts it at 2000, so it wins although its
        // parent would lose.
        var lifted = ui.Button("Lifted", (RectTransform)first.Transform, new Vector2(50, 50), log: log);
        var canvas = lifted.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 2000;
        ui.Click(Middle);
        Assert.Equal(["Lifted"], log);
    }

    /// <summary>
    /// Each row has a name for the failure message, a change made to the two overlapping buttons,
    /// and the expected winner. "Bottom" means the top button no longer stops the pointer. Null
    /// means it still stops the pointer but does not react, so neither is clicked: this is how
    /// being non-interactable differs from not being a raycast target. Turned 90 degrees about y,
    /// the button has no width on screen, while a turn of 30 degrees about z still covers the
    /// centre.
    /// </summary>
    public static TheoryData<string, Action<Button, Button>, string?> Blockers => new()
    {
        { "nothing in the way", (_, _) => { }, "Top" },
        { "top image not a raycast target", (_, top) => top.GetComponent<Image>()!.RaycastTarget = false, "Bottom" },
        { "top inside a group that lets the pointer through", (_, top) => Group(top).BlocksRaycasts = false, "Bottom" },
        { "top inside a non-interactable group", (_, top) => Group(top).Interactable = false, null },
        { "top button not interactable", (_, top) => top.Interactable = false, null },
        { "top object inactive", (_, top) => top.SceneObject.SetActive(false), "Bottom" },
        { "top scaled to zero", (_, top) => top.Transform.LocalScale = Vector3.Zero, "Bottom" },
        { "top image disabled", (_, top) => top.GetComponent<Image>()!.Enabled = false, "Bottom" },
        { "top turned edge-on", (_, top) => top.Transform.LocalEulerAngles = new Vector3(0, 90, 0), "Bottom" },
        { "top turned a little", (_, top) => top.Transform.LocalEulerAngles = new Vector3(0, 0, 30), "Top" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Raycast_targets_groups_and_flags_decide_who_gets_the_click(string name, Action<Button, Button> setup, string? winner)
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var bottom = ui.Button("Bottom", log: log);
        var top = ui.Button("Top", log: log);
        setup(bottom, top);
        ui.Click(Middle);
        // Comparing the whole log also catches a click that reaches both buttons.
        Assert.True(winner is null ? log.Count == 0 : log.SequenceEqual([winner]), $"{name}: got [{string.Join(", ", log)}]");
    }

    [Fact]
    public void A_disabled_raycaster_turns_its_form_off_for_the_pointer_and_blocks_nothing()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        Form(ui, "Back", 10, log);
        var front = Form(ui, "Front", 20, log);
        // The front form still has its canvas and its button, but with the raycaster off the
        // pointer passes through to the form behind.
        front.GetComponent<GraphicRaycaster>()!.Enabled = false;
        ui.Click(Middle);
        Assert.Equal(["Back"], log);
    }

    [Fact]
    public void A_click_on_a_child_graphic_goes_to_the_nearest_handler_above_it()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var button = ui.Button("Button", size: new Vector2(300, 100), log: log);
        // The icon is the topmost graphic under the pointer but handles no click, so the event
        // climbs to the button that is its parent.
        var icon = ui.Node("Icon", (RectTransform)button.Transform, new Vector2(50, 50));
        ui.Add<Image>(icon);
        ui.Click(Middle);
        Assert.Equal(["Button"], log);
    }

    [Fact]
    public void Releasing_outside_the_pressed_button_is_no_click()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        ui.Button("Button", log: log);
        // The press starts on the button and the release comes 300 units above it; a click needs
        // both on the same object.
        ui.Press(Middle);
        ui.MoveTo(Middle + new Vector2(0, 300));
        ui.Release();
        Assert.Empty(log);
    }

    /// <summary>
    /// A click belongs to the object on which the press began. The button appears while the pointer
    /// is already down, so the release over it must not count, whether or not something else was
    /// handling the drag.
    /// </summary>
    [Theory]
    [InlineData(false)] // the press began on empty ground (a joystick reading the raw pointer)
    [InlineData(true)]  // the press began on a pad that follows the drag
    public void A_button_that_opens_under_a_held_press_is_not_clicked_by_its_release(bool onPad)
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        if (onPad)
        {
            var pad = ui.Node("Pad", size: new Vector2(400, 400));
            ui.Add<Image>(pad);
            // The probe handles drags, so in this case the press already has an owner when the
            // button appears.
            ui.Add<Probe>(pad);
        }
        ui.Press(Middle);
        ui.MoveTo(Middle + new Vector2(30, 0));
        ui.Step();
        // A result screen opens over the thumb, its button right where the drag is.
        ui.Button("Ad", log: log);
        ui.Step();
        ui.Release();
        Assert.Empty(log);
        // The next tap of its own clicks it.
        ui.Click(Middle);
        Assert.Equal(["Ad"], log);
    }

    [Fact]
    public void Pointer_events_arrive_in_order_and_a_drag_cancels_the_click()
    {
        using var ui = new UITestScene();
        var node = ui.Node("Pad", size: new Vector2(400, 400));
        ui.Add<Image>(node);
        var probe = ui.Add<Probe>(node);

        ui.Click(Middle);
        // The click comes after the up event, not before it.
        Assert.Equal(["down", "up", "click"], probe.Events);

        probe.Events.Clear();
        ui.Drag(Middle, Middle + new Vector2(100, 0), steps: 4);
        // Four moves give four drag events, with begin sent just ahead of the first. On release,
        // up comes before end and no click follows.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "up", "end"], probe.Events);
        // Four moves of 25 add up to 100, so the first move's distance is not lost when the drag
        // begins.
        Assert.Equal(100f, probe.DragDistance, 1);
    }

    [Fact]
    public void A_long_press_fires_once_after_the_hold_time_and_then_no_click()
    {
        using var ui = new UITestScene();
        var node = ui.Node("Pad", size: new Vector2(400, 400));
        ui.Add<Image>(node);
        var probe = ui.Add<Probe>(node);
        ui.Press(Middle);
        ui.Step(20);   // 1/3 s
        Assert.DoesNotContain("long", probe.Events);
        // After this wait the press has lasted about 2/3 s, so the hold time lies between the two
        // waits. The exact list below shows that the event fires once and that the release no
        // longer clicks.
        ui.Step(20);
        ui.Release();
        Assert.Equal(["down", "long", "up"], probe.Events);
    }

    [Fact]
    public void The_pointer_does_not_hit_content_clipped_by_a_mask()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var viewport = ui.Node("Viewport", size: new Vector2(200, 200));
        ui.Add<RectMask>(viewport);
        ui.Button("Inside", viewport, new Vector2(100, 100), log: log);
        // At 300 above the centre this button spans y = 890 to 990, wholly outside the viewport,
        // which ends at 740.
        ui.Button("Outside", viewport, new Vector2(100, 100), new Vector2(0, 300), log: log);
        ui.Click(Middle + new Vector2(0, 300));
        // The second click shows that the mask still lets the pointer reach content inside it.
        ui.Click(Middle);
        Assert.Equal(["Inside"], log);
    }

    /// <summary>
    /// Builds a full-screen form with its own sort order, raycaster and group. Its 300 x 300 button
    /// carries the form's name, so the log tells which form was hit.
    /// </summary>
    private static SceneObject Form(UITestScene ui, string name, int order, List<string> log)
    {
        var form = ui.Fill(name);
        var canvas = ui.Add<Canvas>(form);
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        ui.Add<GraphicRaycaster>(form);
        ui.Add<CanvasGroup>(form);
        ui.Button(name, form, new Vector2(300, 300), log: log);
        return form.SceneObject;
    }

    /// <summary>
    /// Puts a new CanvasGroup between the button and its parent. The holder is stretched to the
    /// parent's full size and the button keeps its local placement, so it stays at the same spot on
    /// screen and only the group's flags affect the result.
    /// </summary>
    private static CanvasGroup Group(Button b)
    {
        var parent = (RectTransform)b.Transform.Parent!;
        var holder = new SceneObject("Group", typeof(RectTransform));
        var rt = (RectTransform)holder.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        b.Transform.SetParent(rt, false);
        return holder.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Records the name of each pointer event in arrival order. DragDistance sums horizontal
    /// movement alone and is not reset when Events is cleared.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ILongPressHandler
    {
        public readonly List<string> Events = new();
        public float DragDistance;
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); DragDistance += e.Delta.X; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnLongPress(PointerEventData e) => Events.Add("long");
    }
}
