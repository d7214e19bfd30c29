/*
 * Checks the easing curves of Tween and the frame-by-frame behaviour of the routine that
 * TweenFloat returns. The curve test calls the static Evaluate alone; the running tests start
 * routines on one component and step a TestHost until the completion callback has come. The host
 * field is initialised before the tween field, so the component is made with a host in place, and
 * Dispose ends that host after each test.
 */
using Engine.Objects;
using Engine.Timing;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Core;

public sealed class TweenTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Tween _tween = new SceneObject("tweener").AddComponent<Tween>();

    public void Dispose() => _host.Dispose();

    // Each curve from 0 to 1 at t = 0, 0.5 and 1.
    public static TheoryData<EaseType, float, float, float> Curves => new()
    {
        { EaseType.immediate, 1f, 1f, 1f },
        { EaseType.linear, 0f, 0.5f, 1f },
        { EaseType.spring, 0f, 1.05101f, 1f },
        { EaseType.easeInQuad, 0f, 0.25f, 1f },
        { EaseType.easeOutQuad, 0f, 0.75f, 1f },
        { EaseType.easeInOutQuad, 0f, 0.5f, 1f },
        { EaseType.easeInCubic, 0f, 0.125f, 1f },
        { EaseType.easeOutCubic, 0f, 0.875f, 1f },
        { EaseType.easeInOutCubic, 0f, 0.5f, 1f },
        { EaseType.easeInQuart, 0f, 0.0625f, 1f },
        { EaseType.easeOutQuart, 0f, 0.9375f, 1f },
        { EaseType.easeInOutQuart, 0f, 0.5f, 1f },
        { EaseType.easeInQuint, 0f, 0.03125f, 1f },
        { EaseType.easeOutQuint, 0f, 0.96875f, 1f },
        { EaseType.easeInOutQuint, 0f, 0.5f, 1f },
        { EaseType.easeInSine, 0f, 0.29289f, 1f },
        { EaseType.easeOutSine, 0f, 0.70711f, 1f },
        { EaseType.easeInOutSine, 0f, 0.5f, 1f },
        { EaseType.easeInExpo, 0.000977f, 0.03125f, 1f },
        { EaseType.easeOutExpo, 0f, 0.96875f, 0.999023f },
        { EaseType.easeInOutExpo, 0.000488f, 0.5f, 0.999512f },
        { EaseType.easeInCirc, 0f, 0.13397f, 1f },
        { EaseType.easeOutCirc, 0f, 0.86603f, 1f },
        { EaseType.easeInOutCirc, 0f, 0.5f, 1f },
        { EaseType.easeInBounce, 0f, 0.234375f, 1f },
        { EaseType.easeOutBounce, 0f, 0.765625f, 1f },
        { EaseType.easeInOutBounce, 0f, 0.5f, 1f },
        { EaseType.easeInBack, 0f, -0.0876975f, 1f },
        { EaseType.easeOutBack, 0f, 1.0876975f, 1f },
        { EaseType.easeInOutBack, 0f, 0.5f, 1f },
        { EaseType.easeInElastic, 0f, -0.015625f, 1f },
        { EaseType.easeOutElastic, 0f, 1.015625f, 1f },
        { EaseType.easeInOutElastic, 0f, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_the_start_passes_its_midpoint_and_ends_at_the_end(EaseType ease, float at0, float at05, float at1)
    {
        // The expo curves miss their ends by design of the table: in and out are off by 2^-10,
        // about 0.000977, and in-out by half of that. Four decimals are fine enough to tell these
        // from 0 and 1.
        Assert.Equal(at0, Tween.Evaluate(ease, 0f, 1f, 0f), 4);
        Assert.Equal(at05, Tween.Evaluate(ease, 0f, 1f, 0.5f), 4);
        Assert.Equal(at1, Tween.Evaluate(ease, 0f, 1f, 1f), 4);
        // The same curve stretched over another span.
        Assert.Equal(10f + 20f * at05, Tween.Evaluate(ease, 10f, 30f, 0.5f), 3);
    }

    /// <summary>
    /// Starts one tween and steps the host, with a limit of 100, until it has completed. Updates
    /// are kept in call order and completion adds a NaN pair, so a caller can see that it came last
    /// and cut it off with SkipLast(1).
    /// </summary>
    private List<(float Value, float Delta)> Run(EaseType ease, float duration, float from, float to, Action? more = null)
    {
        var updates = new List<(float, float)>();
        var completed = 0;
        _tween.StartRoutine(_tween.TweenFloat(ease, duration, from, to, (v, d) => updates.Add((v, d)), () => { completed++; updates.Add((float.NaN, float.NaN)); }));
        more?.Invoke();
        _host.StepUntil(() => completed > 0, 100);
        Assert.Equal(1, completed);
        return updates;
    }

    [Fact]
    public void A_linear_tween_updates_every_frame_and_ends_with_the_exact_value_and_no_change()
    {
        // At 0.25 s a frame, a one-second tween from 0 to 10 moves 2.5 each frame. The last update
        // gives exactly 10 with a change of 0, not another 2.5. The step makes the new delta
        // current before the tween starts.
        _host.Host.NextFrameDelta = 0.25;
        _host.Step();
        var updates = Run(EaseType.linear, 1f, 0f, 10f);
        Assert.Equal(new[] { (0f, 0f), (2.5f, 2.5f), (5f, 2.5f), (7.5f, 2.5f), (10f, 0f) }, updates.SkipLast(1));
        Assert.True(float.IsNaN(updates[^1].Value));
    }

    [Theory]
    [InlineData(EaseType.immediate, 1f)]
    [InlineData(EaseType.easeInQuad, 0f)]
    public void An_immediate_tween_or_one_without_duration_ends_in_the_frame_it_starts(EaseType ease, float duration)
    {
        // The frame count must not move: the tween completes inside StartRoutine, so StepUntil
        // finds its condition met already.
        var frame = Time.FrameCount;
        var updates = Run(ease, duration, 3f, 8f);
        Assert.Equal(new[] { (8f, 0f) }, updates.SkipLast(1));
        Assert.Equal(frame, Time.FrameCount);
    }

    [Fact]
    public void Two_tweens_of_one_component_keep_their_own_clocks_and_time_scale_does_not_slow_them()
    {
        // With scaled time at a standstill, only a tween that runs on unscaled time can complete.
        Time.TimeScale = 0f;
        _host.Host.NextFrameDelta = 0.1;
        _host.Step();
        var secondUpdates = new List<float>();
        var doneFrames = new List<int>();
        // Equal ends and no update callback do not shorten a tween: it still takes its full
        // second.
        _tween.StartRoutine(_tween.TweenFloat(EaseType.linear, 1f, 5f, 5f, null, () => doneFrames.Add(Time.FrameCount)));
        _tween.StartRoutine(_tween.TweenFloat(EaseType.linear, 1f, 0f, 1f, (v, _) => secondUpdates.Add(v), () => doneFrames.Add(Time.FrameCount)));
        var start = Time.FrameCount;
        _host.StepUntil(() => doneFrames.Count == 2, 100);

        // One second at 0.1 s a frame is ten frames after the start. The start itself gives an
        // update too, hence eleven values.
        Assert.Equal(new[] { start + 10, start + 10 }, doneFrames);
        Assert.Equal(11, secondUpdates.Count);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_tween_routine_cannot_be_reset()
    {
        var routine = _tween.TweenFloat(EaseType.linear, 1f, 0f, 1f, null, null);
        Assert.Throws<NotSupportedException>(routine.Reset);
    }
}
