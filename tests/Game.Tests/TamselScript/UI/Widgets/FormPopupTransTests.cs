/*
 * Opens the popup form once per test and checks its placement, its arrow and its typing against
 * the properties it exposes. The constructor routes ItemServices.Events to a private bus before
 * the form opens, which is how the finish event of a typed text reaches the test. That hook is
 * static, so Dispose resets it before the forms go; otherwise later tests would be handed this
 * test's bus.
 */
using System.Numerics;
using Main;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>The text bubble of the authored template: where it opens, and how a text types out and holds.</summary>
public sealed class FormPopupTransTests : IDisposable
{
    private readonly ContentForms _ui = new();
    private readonly CommonEvent _bus = new();
    private readonly FormPopupTrans _popup;

    public FormPopupTransTests()
    {
        ItemServices.Events = () => _bus;
        _popup = _ui.UI.OpenFormOfType<FormPopupTrans>()!;
        _ui.Step(2);
    }

    public void Dispose()
    {
        ItemServices.Reset();
        _ui.Dispose();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    public void The_bubble_opens_beside_the_point_and_its_arrow_points_back(int side, bool upward)
    {
        _popup.ShowAt("Gold<br>Used to upgrade heroes.", 300, 500, upward, side);
        var width = ((Engine.UI.RectTransform)_popup.imgDynamic!.Transform).Size.X;
        // The height is read after ShowAt because it depends on the text just set.
        var textHeight = _popup.txtDynamic!.PreferredHeight;
        var root = _popup.Transform.Position;
        var expected = new Vector3(300, 500, 0);
        // The root's offset is local; the form's canvas is unscaled here, so it reads the same in world units.
        Assert.Equal(expected.X + width * side / 2f, root.X, 1);
        Assert.Equal(expected.Y + (upward ? textHeight / 2f : 0f), root.Y, 1);
        // The arrow sits a third of the width towards the point: a bubble 300 wide on side 1 has
        // its root 150 to the right of the point and its arrow at -100. Side 0 centres both.
        Assert.Equal(width * -side / 3f, _popup.imgArrow!.Transform.LocalPosition.X, 1);
        Assert.True(_popup.Visible);
    }

    [Fact]
    public void The_arrow_gets_its_upward_offset_once()
    {
        var start = _popup.imgArrow!.Transform.LocalPosition.Y;
        _popup.ShowAt("a", 0, 0, false, 1);
        // A second showing must not add the half offset again, or the arrow would drift with each
        // text.
        _popup.ShowAt("b", 0, 0, false, 1);
        Assert.Equal(start + _popup.IntHeightOffset / 2f, _popup.imgArrow.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    // A colour span comes out in one step; the hold is one second per step, 10 s at most.
    [InlineData("<color=#FF0000>ab</color>c", new[] { "<color=#FF0000>ab</color>", "<color=#FF0000>ab</color>c" }, 2f)]
    [InlineData("<b>x</b>", new[] { "<b>", "<b>x", "<b>x</b>" }, 3f)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", null, 10f)]
    public void A_typed_text_comes_out_a_tag_at_a_time_and_holds_before_it_reports(string text, string[]? steps, float hold)
    {
        var seen = new List<string>();
        var finished = new List<object?>();
        _bus.AddListener(CommonEventDefine.PopupFinish, e => finished.Add(e));
        _popup.ShowTyping(42, text);
        // The frame limit turns a missing finish event into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 2000 && finished.Count == 0; i++)
        {
            _ui.Step();
            var shown = _popup.txtDynamic!.Text;
            // Frames that show the same text are folded into one entry, so seen lists the typing
            // steps.
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        Assert.Equal([42], finished);
        // Three steps for "<b>x</b>" hold 3 s, while the 30 letters and digits reach the limit of
        // 10 s.
        Assert.Equal(hold, _popup.HoldSeconds);
        if (steps is not null) Assert.Equal(steps, seen.Where(s => s.Length > 0));
        Assert.Equal(0, _popup.EntityId);
    }
}
