/*
 * Covers tweens and sequences end to end: a test makes a tween on a transform, sprite or plain
 * variable, steps the host frame by frame and compares the value after each step. With most hosts
 * at 0.25 s a frame and linear easing, a 1 s tween moves by a quarter of its span per step. Tweens
 * die on completion unless SetAutoKill(false) keeps them, and the tests on restarting, playing
 * backwards and playing again depend on that. Others cover delays, pausing, loops, destroyed
 * targets, throwing callbacks and the memory a replay allocates.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Audio;
using Engine.Tests.Support;
using Engine.Timing;
using Engine.Tweening;
using Game.Tests.Support;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The var pattern matches whatever it is given, so the null branch is never taken; it is there
    /// to name the transform inside an expression.
    /// </summary>
    private static Transform NewTransform(float x = 0f) =>
        new SceneObject("t").Transform is var t ? SetX(t, x) : null!;

    /// <summary>
    /// Also sets Y and Z to 0, and hands the transform back so it can be used inside an expression.
    /// </summary>
    private static Transform SetX(Transform t, float x)
    {
        t.Position = new Vector3(x, 0, 0);
        return t;
    }

    /// <summary>
    /// Reads after each step, so the first entry is the value after one frame, not the starting
    /// one. Rounding to four digits lets callers compare floats for equality.
    /// </summary>
    private static List<float> StepAndRead(TestHost host, int frames, Func<float> read)
    {
        var list = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            list.Add(MathF.Round(read(), 4));
        }
        return list;
    }

    [Fact]
    public void A_tween_moves_from_where_it_starts_to_the_exact_end_then_completes_once_and_dies()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform(0f);
        var completed = 0;
        var killed = 0;
        var tween = t.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);

        // The extra fifth step shows that the value stays at the end once the tween is gone.
        Assert.Equal([2.5f, 5f, 7.5f, 10f, 10f], StepAndRead(host, 5, () => t.Position.X));
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive);
        // A finished tween must also leave the runtime's list, not just report itself inactive.
        Assert.Equal(0, host.Host.Runtime.Tweens.Count);
    }

    private sealed class TweenInUpdate : Behaviour
    {
        protected internal override void OnUpdate()
        {
            // The frame check makes a single tween; without it every update would start another on
            // the same transform.
            if (Time.FrameCount == 1) Transform.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_takes_its_first_step_on_the_next()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        t.SceneObject.AddComponent<TweenInUpdate>();
        // Made in frame 1, the tween leaves that frame at 0 and moves in frames 2 and 3.
        Assert.Equal([0f, 0.25f, 0.5f], StepAndRead(host, 3, () => t.Position.X));
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_is_over_and_the_rest_of_that_frame_counts()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform(0f);
        var started = 0;
        t.TweenPositionX(4f, 1f).SetEase(Ease.Linear).SetDelay(0.3f).OnStart(() => started++);
        // 0.25 s is still inside the 0.3 s delay.
        host.Step();
        Assert.Equal(0, started);
        SetX(t, 2f); // moved during the delay
        host.Step(); // 0.2 s past the delay
        Assert.Equal(1, started);
        // Two frames are 0.5 s, so 0.2 s of the tween has run, from 2 (the value when the delay
        // ended) toward 4: 2.4.
        Assert.Equal(2f + 2f * 0.2f, t.Position.X, 4);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var scaled = NewTransform();
        var unscaled = NewTransform();
        scaled.TweenPositionX(1f, 1f);
        var real = unscaled.TweenPositionX(1f, 1f).SetUnscaled();
        // A scale of zero gives scaled tweens no time, while the unscaled one gets 4 * 0.25 = 1 s
        // and finishes.
        Time.TimeScale = 0f;
        host.Step(4);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        // The tween has been killed by its completion, yet its handle still reports that it
        // completed.
        Assert.True(real.IsComplete);
    }

    /// <summary>
    /// On a loop boundary Restart already shows the next loop's start, so the fourth value is 0 and
    /// not 1; only the last loop rests on its end. Yoyo shows 1 there and ends back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, "0.25 0.5 0.75 0 0.25 0.5 0.75 1")]
    [InlineData(LoopType.Yoyo, "0.25 0.5 0.75 1 0.75 0.5 0.25 0")]
    public void Two_loops_restart_or_come_back(LoopType type, string values)
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        var completed = 0;
        t.TweenPositionX(1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        var seen = StepAndRead(host, 8, () => t.Position.X);
        Assert.Equal(values, string.Join(' ', seen.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // Completion belongs to the whole run, not to each loop.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_leaves_the_value_where_it_is_and_killing_with_complete_jumps_to_the_end()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var a = NewTransform();
        var b = NewTransform();
        var completions = new List<string>();
        var ta = a.TweenPositionX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions.Add("a"));
        b.TweenPositionX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions.Add("b"));
        host.Step();
        ta.Kill();
        // Kills by target and returns how many tweens were hit. With complete set, the value jumps
        // to its end and OnComplete runs; the plain Kill above does neither.
        Assert.Equal(1, Tweens.Kill(b.Transform, complete: true));
        host.Step();
        Assert.Equal(0.25f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(["b"], completions);
        Assert.False(Tweens.IsTweening(a));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_quietly()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        using var log = new LogCapture();
        var t = NewTransform();
        var calls = 0;
        var tween = t.TweenPositionX(1f, 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        host.Step();
        SceneObject.DestroyImmediate(t.SceneObject);
        host.Step(5);
        // Both callbacks add to one counter, so 1 means a single update from the first step and
        // neither an update nor a completion after the target was destroyed.
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Pause_all_freezes_every_playing_tween_and_resume_all_plays_only_those_again()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var a = NewTransform();
        var b = NewTransform();
        var ta = a.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
        var tb = b.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
        // Paused by hand before the global pause, so it must be neither counted by PauseAll nor
        // woken by ResumeAll.
        tb.Pause();
        host.Step();
        Assert.Equal(1, Tweens.PauseAll());
        host.Step(2);
        Assert.Equal((0.25f, 0f), (a.Position.X, b.Position.X));

        var c = NewTransform();
        c.TweenPositionX(1f, 1f).SetEase(Ease.Linear); // made while paused: plays
        Assert.Equal(1, Tweens.ResumeAll());
        host.Step();
        // a goes on from 0.25, b has still not moved, and c takes its first step.
        Assert.Equal((0.5f, 0f, 0.25f), (a.Position.X, b.Position.X, c.Position.X));
        Assert.True(ta.IsPlaying);
        Assert.False(tb.IsPlaying);
    }

    [Fact]
    public void A_kept_tween_plays_back_to_its_start_and_restarts_with_its_delay()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        var completed = 0;
        var tween = t.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        // The tween is done after two steps; the third shows that a kept tween stays active and
        // complete.
        host.Step(3);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        tween.PlayBackwards();
        // Runs from 1 back to 0 in two steps and then rests. Reaching the start is not a
        // completion, so the count stays at 1.
        Assert.Equal([0.5f, 0f, 0f], StepAndRead(host, 3, () => t.Position.X));
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, completed);

        tween.SetDelay(0.25f).Restart();
        // The first step is used up by the delay, and the value is already back at the start
        // during it.
        Assert.Equal([0f, 0.5f, 1f], StepAndRead(host, 3, () => t.Position.X));
        Assert.Equal(2, completed);
    }

    [Fact]
    public void A_kept_tween_played_again_toward_a_new_end_starts_where_its_target_stands_and_makes_nothing()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        var started = 0;
        var completed = 0;
        var tween = t.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).SetAutoKill(false).OnStart(() => started++).OnComplete(() => completed++);
        Assert.Equal([0f, 0.5f, 1f, 1f], StepAndRead(host, 4, () => t.Position.X));

        // Again from the end (its delay waited again, its start read then), and again cut short halfway.
        long bytes = 0;
        ThreadBytes.Held(() =>
        {
            // Each row is the new end, where the target is moved to, and the values per frame. The
            // first value is the delay frame: from 1 to 3 gives 1, 2, 3. The second row stops
            // after two of its three frames, so the third row replays a tween that is still
            // running.
            foreach (var (end, moved, expected) in new (float, float, float[])[] { (3f, 1f, [1f, 2f, 3f]), (-1f, 2f, [2f, 0.5f]), (0f, 5f, [5f, 2.5f, 0f]) })
            {
                // Measures the Again call alone, because the lists and asserts around it allocate
                // memory.
                var before = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(tween.Again(end));
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.False(tween.IsComplete);
                // Moved in the frame it was played again: the start is read at its first step, after the delay.
                SetX(t, moved);
                Assert.Equal(expected, StepAndRead(host, expected.Length, () => t.Position.X));
            }
        });
        Assert.Equal(0, bytes);
        // The first play and three replays each start once. Completions are one fewer, since the
        // second row was cut short.
        Assert.Equal(4, started);
        Assert.Equal(3, completed);
        Assert.True(tween.IsComplete);

        tween.Kill();
        // A killed tween cannot be played again: the call returns false and the value stays where
        // it was.
        Assert.False(tween.Again(1f));
        host.Step(3);
        Assert.Equal(0f, t.Position.X);
    }

    [Fact]
    public void A_kept_tween_played_again_over_a_new_length_takes_that_long_and_makes_nothing()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        var tween = t.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        Assert.Equal([0.5f, 1f, 1f], StepAndRead(host, 3, () => t.Position.X));

        // Longer, shorter, none (its end at the first step) and a length that is no number (none too).
        long bytes = 0;
        ThreadBytes.Held(() =>
        {
            // Each row starts where the one before ended: from 1 to 3 in 1 s moves 0.5 a step.
            // Zero, negative and NaN lengths must all land on the end at the first step, not
            // divide by the length or stall.
            foreach (var (end, seconds, expected) in new (float, float, float[])[]
                     { (3f, 1f, [1.5f, 2f, 2.5f, 3f, 3f]), (2f, 0.25f, [2f, 2f]), (5f, 0f, [5f]), (4f, -1f, [4f]), (6f, float.NaN, [6f]) })
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(tween.Again(end, seconds));
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(expected, StepAndRead(host, expected.Length, () => t.Position.X));
                Assert.True(tween.IsComplete);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_sequence_plays_appended_joined_and_delayed_steps_on_one_timeline_and_restarts_from_their_starts()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        t.LocalScale = Vector3.One;
        var log = new List<string>();
        // The joined steps start together with the appended one. The Y move waits 0.5 s and runs
        // 0.25 s, so the sequence lasts 0.75 s and the callback, appended after the longest step,
        // falls at its very end.
        var seq = Tweens.Sequence()
            .Append(t.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenPositionY(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.5f))
            .AppendCallback(() => log.Add($"end {Time.FrameCount}"));
        seq.SetAutoKill(false).OnComplete(() => log.Add("complete"));
        Assert.Equal(0.75f, seq.Duration);

        var frames = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            frames.Add($"{t.Position.X} {t.Position.Y} {t.LocalScale.X}");
        }
        // X and scale run over the first two steps while Y waits; Y then makes its whole move in
        // the third.
        Assert.Equal(["0.5 0 1.5", "1 0 2", "1 1 2"], frames);
        // The callback sits on the timeline, so it runs before the sequence's own completion in
        // the same frame.
        Assert.Equal(["end 3", "complete"], log);

        seq.Restart();
        // Restart puts all three values back at once, before the next step.
        Assert.Equal((0f, 0f, 1f), (t.Position.X, t.Position.Y, t.LocalScale.X));
        host.Step();
        Assert.Equal(0.5f, t.Position.X);
    }

    [Fact]
    public void A_looping_sequence_starts_every_loop_from_its_children_start_values_and_calls_back_each_time()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        var calls = 0;
        Tweens.Sequence()
            .Append(t.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        var xs = StepAndRead(host, 6, () => t.Position.X);
        // Each loop is two steps. At the first two boundaries the value already shows the next
        // loop's start, 0, and only the last loop leaves it at 1.
        Assert.Equal([0.5f, 0f, 0.5f, 0f, 0.5f, 1f], xs);
        // The callback at the end of a loop must still run when the same step wraps into the next
        // one.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_in_the_screen_plane_and_ends_where_it_began()
    {
        using var host = new TestHost(fixedDelta: 1.0 / 60.0);
        var t = NewTransform(5f);
        var shake = t.ShakePosition(0.5f, strength: 0.3f, vibrato: 10);
        var moved = false;
        // The shake lasts 0.5 s, about 30 frames, so 40 leave room for it to end.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            var p = t.Position;
            Assert.InRange(p.X, 4.7f, 5.3f);
            Assert.InRange(p.Y, -0.3f, 0.3f);
            Assert.Equal(0f, p.Z);
            // Guards against a shake that does nothing, which would pass every range check.
            moved |= p != new Vector3(5, 0, 0);
        }
        Assert.True(moved);
        Assert.False(shake.IsActive);
        // Compared exactly: the end has to restore the starting position, not come close to it.
        Assert.Equal(new Vector3(5, 0, 0), t.Position);
    }

    [Fact]
    public void Rotations_turn_the_short_way_round()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        // From 350 to 10 is 20 degrees forward through 360, or 340 back. The short way is at 0
        // halfway; the long way would be at 180.
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.TweenLocalRotation(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        host.Step(2);
        var z = t.LocalEulerAngles.Z;
        // Float error can put the angle just below 360 instead of at 0, so both sides are
        // accepted.
        Assert.True(z < 0.01f || z > 359.99f, $"z = {z}");
        host.Step(2);
        Assert.Equal(10f, t.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_fade_changes_only_the_alpha_and_a_colour_tween_blends_every_channel()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(200, 100, 50, 255);
        sprite.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        host.Step();
        // 255 * 0.5 = 127.5 rounds to 128, and the other channels stay untouched.
        Assert.Equal(new Color(200, 100, 50, 128), sprite.Color);
        host.Step();
        Assert.Equal(new Color(200, 100, 50, 0), sprite.Color);

        sprite.TweenColor(new Color(0, 0, 0, 255), 0.5f).SetEase(Ease.Linear);
        host.Step();
        // Starts from the faded colour, alpha 0, so halfway the colour channels have halved while
        // alpha has risen to 128.
        Assert.Equal(new Color(100, 50, 25, 128), sprite.Color);
    }

    [Fact]
    public void Any_value_tweens_through_a_getter_and_a_setter()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var size = 2.9f;
        var offset = Vector2.Zero;
        // A quarter of the way from 2.9 to 4.0 is 2.9 + 1.1 * 0.25 = 3.175.
        Tweens.To(() => size, v => size = v, 4.0f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => offset, v => offset = v, new Vector2(0, -0.8f), 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(3.175f, size, 4);
        Assert.Equal(-0.2f, offset.Y, 4);
        // An int has no supported blend, and the call itself throws instead of failing on a later
        // frame.
        Assert.Throws<NotSupportedException>(() => Tweens.To(() => 1, _ => { }, 2, 1f));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_kills_only_its_own_tween()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        using var log = new LogCapture();
        var a = NewTransform();
        var b = NewTransform();
        var bad = a.TweenPositionX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, b.Position.X);
        // Two frames were stepped but one error was logged, so the tween died at its first throw.
        // The other tween reached 0.5 undisturbed.
        Assert.Single(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var t = NewTransform();
        var runner = t.SceneObject.AddComponent<Recorder>();
        // Stays at -1 if the routine never gets past its wait.
        var done = -1;
        runner.StartRoutine(Wait());
        host.Step(6);
        // StartRoutine runs up to the yield at once, so the tween steps in frames 1 to 4 and the
        // routine goes on in the same frame that completes it.
        Assert.Equal(4, done);

        System.Collections.IEnumerator Wait()
        {
            yield return t.TweenPositionX(1f, 1f);
            done = Time.FrameCount;
        }
    }
}
