/*
 * Checks the component that plays a tween described by its properties on its own object. Each test
 * sets kind, end value and timing before the first step, because auto-play makes its tween on that
 * first frame. Tests that turn auto-play off call Play themselves. The host steps 0.25 s a frame
 * where values are compared, so the expected numbers are quarters of the tween's length.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Audio;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAnimationTests
{
    [Fact]
    public void A_relative_endless_turn_spins_pauses_with_its_object_and_dies_with_it()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var o = new SceneObject("highlight");
        var anim = o.AddComponent<TweenAnimation>();
        anim.AutoPlay = false;
        anim.Kind = TweenAnimationKind.LocalRotate;
        anim.Relative = true;
        // Relative adds this to the starting angle, making a full backward turn. An absolute end
        // would be the same orientation as the start.
        anim.EndValue = new Vector3(0, 0, -360);
        anim.Ease = Ease.Linear;
        anim.Loops = -1;
        anim.Play();

        var z = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            // Rounding hides float noise from the quaternion, and the remainder turns a rounded
            // 360 into 0.
            z.Add(MathF.Round(o.Transform.LocalEulerAngles.Z) % 360f);
        }
        // Each step turns -90 degrees, which reads as 270 first. The fifth value is the first step
        // of the second loop.
        Assert.Equal([270f, 180f, 90f, 0f, 270f], z);

        o.SetActive(false);
        host.Step(3);
        o.SetActive(true); // without auto-play a paused animation waits to be played
        Assert.False(anim.IsPlaying);
        anim.Play();
        host.Step();
        // One step on from 270, so the three frames spent inactive did not count and Play went on
        // instead of starting over.
        Assert.Equal(180f, MathF.Round(o.Transform.LocalEulerAngles.Z));

        // Held before the destroy, so the tween can still be asked about afterwards.
        var tween = anim.Tween!;
        SceneObject.DestroyImmediate(o);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completed_is_raised_at_the_end_of_every_play_not_before()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var o = new SceneObject("cover");
        var anim = o.AddComponent<TweenAnimation>();
        anim.AutoPlay = false;
        anim.Kind = TweenAnimationKind.Scale;
        anim.EndValue = new Vector3(0, 1, 1);
        anim.Duration = 0.5f;
        var ends = 0;
        anim.Completed += () => ends++;
        anim.Play();
        host.Step();
        Assert.Equal(0, ends);
        // The first of these steps reaches 0.5 s and raises the event; the second shows that it is
        // not raised again.
        host.Step(2);
        Assert.Equal(1, ends);
        host.Step(3);
        Assert.Equal(1, ends);
        // The component keeps its finished tween, so a restart runs it again and raises Completed
        // a second time.
        anim.Restart();
        host.Step(3);
        Assert.Equal(2, ends);
        Assert.Equal(0f, o.Transform.LocalScale.X);
    }

    [Fact]
    public void An_auto_playing_fade_restarts_from_its_start_each_time_it_is_restarted()
    {
        using var host = new TestHost(fixedDelta: 0.25);
        var o = new SceneObject("tip");
        var sprite = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.Fade;
        anim.EndValue = new Vector3(0f, 0, 0);
        anim.Duration = 0.5f;
        anim.Ease = Ease.Linear;
        host.Step(3); // made on the first frame, stepped on the next two
        Assert.Equal(0, sprite.Color.A);
        Assert.NotNull(anim.Tween);
        anim.Restart();
        // The restart puts the start value back at once, before any frame is stepped.
        Assert.Equal(255, sprite.Color.A);
        host.Step();
        // Halfway through 0.5 s: 255 * 0.5 = 127.5, rounded up to 128.
        Assert.Equal(128, sprite.Color.A);
    }

    [Fact]
    public void A_fade_on_an_object_without_a_renderer_says_so()
    {
        using var host = new TestHost();
        using var log = new LogCapture();
        var anim = new SceneObject("bare").AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.Fade;
        // Auto-play tries to make the tween on this frame, finds nothing to fade and logs an error
        // with the object's name instead of throwing.
        host.Step();
        Assert.Contains(log.Errors, e => e.Contains("bare") && e.Contains("renderer"));
        Assert.Null(anim.Tween);
    }
}
