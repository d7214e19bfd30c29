/*
 * Drives the target tracker through its event bus and reads back where its marker and arrow end
 * up. The constructor opens the top bar from its template with a fixed camera, and each test then
 * dispatches a replace or stop event and steps frames. A replace takes its place on screen at the
 * next step, while a stop parks the marker at once. The bus is a static of the tracker, so it is
 * set before the form opens and cleared on dispose.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Main;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The top bar's target tracker from its template, on a 720 x 1280 screen whose camera shows 128 pixels per world unit
/// around (0, 0): a world point (x, y) is the form point (128 x, 128 y). The icon is 72 wide, so it stays within
/// x ±288 and y ±568; the visible area is x ±360, y ±640.
/// </summary>
public sealed class TargetTraceTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly CommonEvent _bus = new();
    private readonly TargetTrace _trace;
    private readonly Engine.UI.RectTransform _marker;

    public TargetTraceTests()
    {
        // Set before the form opens, so that the tracker finds this bus when it starts listening.
        TargetTrace.EventBus = _bus;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Half the view's height in world units: 2 x 5 = 10 units over 1280 pixels gives the 128
        // pixels per unit the expected values rest on.
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _trace = bar.SceneObject.GetComponentInChildren<TargetTrace>()!;
        _marker = (Engine.UI.RectTransform)_trace.Transform;
        _c.Step(2);
    }

    /// <summary>
    /// The static bus outlives this object, so it is cleared to keep later tests from reaching it.
    /// </summary>
    public void Dispose()
    {
        TargetTrace.EventBus = null;
        _c.Dispose();
    }

    /// <summary>
    /// The event carries one tuple of icon id and world point; a parameter of another type is
    /// refused, as the wrong-parameter test shows.
    /// </summary>
    private void Replace(int icon, Vector3 target) => _bus.Dispatch(UIEventDefine.FormTopbarTraceTargetReplace, (icon, target));

    /// <summary>
    /// Clamping and the arrow have different limits. World x 2.5 is form x 320: past 288, so
    /// clamped, but within 360, so no arrow. World x 3 is 384, past both. The angle is taken from
    /// the clamped marker, not the screen's centre: for (20, 20) the centre would give 45 degrees,
    /// the marker gives 41.24.
    /// </summary>
    [Theory]
    // target x, y (world) -> marker x, y; arrow shown; arrow angle (degrees)
    [InlineData(0f, 0f, 0f, 0f, false, 0f)]
    [InlineData(1f, 2f, 128f, 256f, false, 0f)]
    [InlineData(2.5f, 0f, 288f, 0f, false, 0f)]       // in the margin but on screen: clamped, no arrow
    [InlineData(3f, 0f, 288f, 0f, true, 0f)]          // just off the right edge
    [InlineData(20f, 0f, 288f, 0f, true, 0f)]
    [InlineData(-20f, 0f, -288f, 0f, true, 180f)]
    [InlineData(0f, 20f, 0f, 568f, true, 90f)]
    [InlineData(0f, -20f, 0f, -568f, true, -90f)]
    [InlineData(20f, 20f, 288f, 568f, true, 41.2430f)] // atan2(2560 - 568, 2560 - 288)
    [InlineData(-4f, -6f, -288f, -568f, true, -138.2397f)] // atan2(-768 + 568, -512 + 288)
    public void The_icon_stays_inside_the_margin_and_the_arrow_turns_to_a_target_off_screen(float x, float y, float mx, float my, bool arrow, float angle)
    {
        Replace(1090, new Vector3(x, y, 0f));
        _c.Step();

        Assert.Equal(mx, _marker.AnchoredPosition.X, 2);
        Assert.Equal(my, _marker.AnchoredPosition.Y, 2);
        Assert.Equal(arrow, _trace.ArrowShown);
        Assert.Equal(arrow, _trace.Arrow!.SceneObject.ActiveSelf);
        // Without an arrow the angle is not checked; the rows' 0 is only a filler.
        if (!arrow) return;
        // Compared as a turn and not as plain numbers, since the same direction can be written as
        // 180 or -180.
        Assert.Equal(0f, Turn(angle, _trace.Angle), 3);
        Assert.Equal(0f, Turn(angle, _trace.Arrow.LocalEulerAngles.Z), 2);
    }

    /// <summary>The smallest turn between two angles, in degrees (180 and -180 are the same direction).</summary>
    private static float Turn(float a, float b)
    {
        // The remainder lies between -360 and 360, and the two lines below fold it into -180 to
        // 180. From 170 to -170 it is -340, which becomes 20.
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return MathF.Abs(d);
    }

    [Fact]
    public void Until_a_target_is_set_and_after_the_stop_event_the_marker_is_parked_off_screen()
    {
        Assert.Equal(TargetTrace.HiddenPosition, _marker.AnchoredPosition);
        Assert.False(_trace.Arrow!.SceneObject.ActiveSelf);

        Replace(1090, new Vector3(20f, 0f, 0f));
        _c.Step();
        _bus.DispatchNoParam(UIEventDefine.FormTopbarTraceTargetStop);
        // Checked before any step: the stop event itself parks the marker. The three steps after
        // it show that no later update brings it back.
        Assert.Equal(TargetTrace.HiddenPosition, _marker.AnchoredPosition);
        _c.Step(3);
        Assert.Equal(TargetTrace.HiddenPosition, _marker.AnchoredPosition);

        // A stop does not end listening: a new target is shown again.
        Replace(1090, new Vector3(1f, 1f, 0f));
        _c.Step();
        Assert.Equal(new Vector2(128f, 128f), _marker.AnchoredPosition);
    }

    [Fact]
    public void A_replace_while_tracking_moves_to_the_new_target_and_icon_without_hiding_the_marker()
    {
        Replace(1090, new Vector3(20f, 0f, 0f));
        _c.Step();
        var positions = new List<Vector2>();
        Replace(1006, new Vector3(-1f, 2f, 0f));
        // Read once straight after the event and once after the step, so a marker parked for a
        // single moment between the two targets would be caught.
        positions.Add(_marker.AnchoredPosition);
        _c.Step();
        positions.Add(_marker.AnchoredPosition);

        Assert.DoesNotContain(TargetTrace.HiddenPosition, positions);
        Assert.Equal(new Vector2(-128f, 256f), positions[^1]);
        Assert.Equal(1006, _trace.IconId.Value);
        Assert.Equal(new Vector3(-1f, 2f, 0f), _trace.Target);
        Assert.False(_trace.ArrowShown);
    }

    [Fact]
    public void A_disabled_tracker_ignores_the_events_and_listens_again_when_enabled()
    {
        // Disabling removes the tracker's listener from the bus, so the event below reaches nobody
        // and is not kept for later; after enabling, a new event is needed.
        _trace.Enabled = false;
        Replace(1090, new Vector3(1f, 1f, 0f));
        Assert.False(_trace.Visible.Value);
        Assert.Equal(0, _bus.ListenerCount(UIEventDefine.FormTopbarTraceTargetReplace));

        _trace.Enabled = true;
        Replace(1090, new Vector3(1f, 1f, 0f));
        _c.Step();
        Assert.True(_trace.Visible.Value);
        Assert.Equal(new Vector2(128f, 128f), _marker.AnchoredPosition);
    }

    [Fact]
    public void A_replace_event_with_the_wrong_parameter_is_reported_and_changes_nothing()
    {
        // Opened before the dispatch so that it catches the report, which must name the event.
        using var log = new Game.Tests.Support.LogCapture();
        _bus.Dispatch(UIEventDefine.FormTopbarTraceTargetReplace, "chest");
        _c.Step();
        Assert.False(_trace.Visible.Value);
        Assert.Equal(TargetTrace.HiddenPosition, _marker.AnchoredPosition);
        Assert.Contains(log.Lines, l => l.Contains(UIEventDefine.FormTopbarTraceTargetReplace));
    }
}
