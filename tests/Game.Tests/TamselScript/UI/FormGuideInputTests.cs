/*
 * Drives the joystick and auto-attack hints of FormGuideInput frame by frame against a stub
 * joystick form. The constructor swaps in the stub's template, opens it before any hint and
 * installs an analytics recorder. Each test then opens a hint, moves the stub's handle by hand,
 * steps frames, and reads the outcome from the hint's alpha, its animation speed, its armed and
 * watching flags and the count of reported drags. The analytics slot is static, so Dispose must
 * empty it again.
 */
using System.Numerics;
using Engine.Serialization;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>A joystick form as the HUD's will be: its handle is set by the test.</summary>
public sealed class StubJoystickForm : UIFormBase, IJoystickTouch
{
    public Vector2 JoystickLocalPosition { get; set; }
}

public sealed class FormGuideInputTests : IDisposable
{
    /// <summary>
    /// The type names the test's own class, so the form that opens under the joystick's name can be
    /// cast to StubJoystickForm and steered. Renaming or moving that class means changing this
    /// string too.
    /// </summary>
    private const string StubTemplate = """
        {"name": "FormJoystickTouch", "components": [
          {"type": "RectTransform", "fields": {"m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0]}},
          {"type": "Canvas"}, {"type": "CanvasGroup"}, {"type": "GraphicRaycaster"},
          {"type": "Game.Tests.TamselScript.UI.StubJoystickForm"}]}
        """;

    private readonly ContentForms _c = new();
    private readonly Analytics _analytics = new();
    private readonly StubJoystickForm _joystick;

    public FormGuideInputTests()
    {
        // The loader is captured before it is replaced, because the replacement falls back to it
        // for each path but the joystick's. Calling _c.UI.LoadFormAsset inside the lambda instead
        // would call the lambda itself without end.
        var load = _c.UI.LoadFormAsset;
        var stub = Template.FromJson(StubTemplate);
        _c.UI.LoadFormAsset = path => path.EndsWith("/FormJoystickTouch.template", StringComparison.Ordinal) ? new ResourceEntity { Target = stub } : load(path);
        // The joystick is opened here so that it is already up when a test opens a hint.
        _joystick = (StubJoystickForm)_c.UI.OpenFormByName(FormGuideInput.JoystickFormName)!;
        PlatformSdks.Analytics = _analytics;
    }

    public void Dispose()
    {
        PlatformSdks.Analytics = null;
        _c.Dispose();
    }

    private FormGuideInput Open(int hint) => _c.UI.OpenFormOfType<FormGuideInput>(hint)!;

    /// <summary>
    /// Counts only the first-drag event, so other tracked events cannot disturb the assertions.
    /// </summary>
    private int Reports => _analytics.Events.Count(e => e == AnalyticsEventNames.FirstMouseDownJoystick);

    /// <summary>Steps whole frames of 1/60 s until that many seconds have passed since the opening.</summary>
    private void StepTo(ref int frame, float seconds)
    {
        // Rounds to a whole frame counted from the opening, then steps only the difference: 0.2 s
        // is frame 12, 0.45 s frame 27 (15 more steps) and 0.52 s frame 31 (4 more). The caller's
        // frame must start at 0 and go through each call, or the times drift.
        var target = (int)MathF.Round(seconds * 60f);
        _c.Step(target - frame);
        frame = target;
    }

    [Fact]
    public void A_drag_counts_only_once_the_hint_is_armed_and_then_on_that_frame()
    {
        var form = Open(FormGuideInput.GuideMove);
        var frame = 0;
        Assert.Equal(1f, form.guideMove!.Alpha);
        Assert.Equal(1f, form.animGuideMove!.Speed);
        Assert.Equal(0f, form.guideAutoAttack!.Alpha);

        StepTo(ref frame, 0.2f);
        _joystick.JoystickLocalPosition = new Vector2(30, 0);   // held away from the centre before arming
        StepTo(ref frame, 0.45f);
        Assert.False(form.Armed);
        Assert.Equal(0, Reports);

        // Arming falls between frames 27 and 31. The handle has been off centre since frame 12, so
        // the report needs no new movement, and watching ends with it.
        StepTo(ref frame, 0.52f);
        Assert.True(form.Armed);
        Assert.Equal(1, Reports);
        Assert.False(form.Watching);
    }

    /// <summary>
    /// The distance is the length of the vector, not either axis: (0.6, 0.8) has length 1 and must
    /// not count, as the limit itself is excluded. The pairs at 1.01 are just past it, one of them
    /// in a negative direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0.6f, 0.8f, false)]
    [InlineData(1.01f, 0f, true)]
    [InlineData(0f, -1.01f, true)]
    public void Only_a_handle_more_than_one_unit_from_its_root_counts(float x, float y, bool counts)
    {
        Open(FormGuideInput.GuideMove);
        // Forty frames are about 0.67 s, past the arming time, so the next step alone decides
        // whether the handle counts.
        _c.Step(40);
        _joystick.JoystickLocalPosition = new Vector2(x, y);
        _c.Step();

        Assert.Equal(counts ? 1 : 0, Reports);
    }

    [Fact]
    public void After_the_first_drag_the_joystick_is_left_alone_and_the_hint_closes_two_seconds_later()
    {
        var form = Open(FormGuideInput.GuideMove);
        _c.Step(40);
        // The trigger component on the joystick is how the hint watches it; its removal after the
        // first drag shows that the watching has stopped.
        Assert.NotNull(_joystick.GetComponent<ObservableUpdateTrigger>());
        _joystick.JoystickLocalPosition = new Vector2(0, 40);
        _c.Step();
        _joystick.JoystickLocalPosition = Vector2.Zero;
        _c.Step();
        // A second drag, after a return to the centre, must not raise the count.
        _joystick.JoystickLocalPosition = new Vector2(40, 0);

        // The drag was seen 1 frame before this step, so 116 more make 117, just short of the 120
        // frames in two seconds. The 4 that follow make 121, and the hint must have closed.
        _c.Step(116);
        Assert.Equal(1, Reports);
        Assert.Null(_joystick.GetComponent<ObservableUpdateTrigger>());
        Assert.True(form.IsActive());
        _c.Step(4);
        Assert.False(form.IsActive());
        Assert.Equal(0f, form.guideMove!.Alpha);
        Assert.Equal(0f, form.animGuideMove!.Speed);
    }

    [Fact]
    public void A_hint_the_guide_closed_early_counts_no_later_drag_and_a_new_opening_counts_once()
    {
        var form = Open(FormGuideInput.GuideMove);
        _c.Step(10);
        _c.UI.CloseFormOfType<FormGuideInput>();
        // Closed at frame 10, before arming; these 60 frames carry the clock past the arming time,
        // so an arming left running would show.
        _c.Step(60);
        _joystick.JoystickLocalPosition = new Vector2(50, 0);
        _c.Step(5);
        Assert.False(form.Armed);
        Assert.Equal(0, Reports);

        _joystick.JoystickLocalPosition = Vector2.Zero;
        // The same form instance is reused, so state left from the closed opening would reach this
        // one.
        Assert.Same(form, Open(FormGuideInput.GuideMove));
        _c.Step(40);
        _joystick.JoystickLocalPosition = new Vector2(50, 0);
        _c.Step(5);
        Assert.Equal(1, Reports);
    }

    [Fact]
    public void The_auto_attack_hint_shows_alone_and_an_opening_without_a_hint_shows_none()
    {
        var form = Open(FormGuideInput.GuideAutoAttack);
        _c.Step(60);
        _joystick.JoystickLocalPosition = new Vector2(50, 0);
        _c.Step();
        Assert.Equal(1f, form.guideAutoAttack!.Alpha);
        Assert.Equal(1f, form.animGuideAutoAttack!.Speed);
        Assert.Equal(0f, form.guideMove!.Alpha);
        Assert.Equal(0, Reports);

        _c.UI.CloseForm(form);
        // Checked without a step: closing itself must hide the hint and stop its animation.
        Assert.Equal(0f, form.guideAutoAttack.Alpha);
        Assert.Equal(0f, form.animGuideAutoAttack.Speed);
        Open(0);
        Assert.Equal(0f, form.guideAutoAttack.Alpha);
        Assert.Equal(0f, form.guideMove.Alpha);
    }

    [Theory]
    [InlineData(FormGuideInput.GuideAutoAttack, "FormLease")]
    [InlineData(FormGuideInput.GuideAutoAttack, "FormAdsDialog")]
    [InlineData(FormGuideInput.GuideMove, "FormLease")]
    public void A_hint_steps_aside_while_a_window_is_open_over_the_map_and_comes_back_when_it_closes(int hint, string window)
    {
        var form = Open(hint);
        // The hint form stays open underneath; only the alpha of its shown group tells whether it
        // has stepped aside.
        var shown = hint == FormGuideInput.GuideMove ? form.guideMove! : form.guideAutoAttack!;
        _c.Step(2);
        Assert.Equal(1f, shown.Alpha);

        var over = _c.UI.OpenFormByName(window)!;
        _c.Step(2);
        Assert.Equal(0f, shown.Alpha);
        _c.UI.CloseForm(over);
        _c.Step(2);
        Assert.Equal(1f, shown.Alpha);
    }

    // A guide's step opens the hint (a load); its first frame, the next one, only starts what the opening made ready.
    [Theory]
    [InlineData(FormGuideInput.GuideMove)]
    [InlineData(FormGuideInput.GuideAutoAttack)]
    public void A_hints_first_frame_after_its_first_opening_makes_nothing(int hint)
    {
        Open(hint);
        var probe = new Engine.Diagnostics.AllocationProbe();
        ThreadBytes.Held(() =>
        {
            // The probe is attached after the opening and for one step only, so what the load
            // allocates is not counted.
            _c.Host.Runtime.Allocations = probe;
            _c.Step();
            _c.Host.Runtime.Allocations = null;
        });
        Assert.Equal(0, probe.Steps.GetValueOrDefault("starts"));
        Assert.Equal(0, probe.Behaviours.GetValueOrDefault(typeof(FormGuideInput)));
    }

    private sealed class Analytics : IAnalyticsSdk
    {
        public List<string> Events { get; } = new();
        public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null) => Events.Add(eventName);
    }
}
