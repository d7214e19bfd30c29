/*
 * Plays small animation clips on a panel and checks the pose, the current clip and the events
 * after a known number of frames. Fixture sets up one animator with three states, two transitions
 * and a "speed" parameter; the tests then call Play or SetTrigger and step the scene at 1/60 s a
 * frame, so expected values follow from the key times. Clip events travel from the animator to the
 * Receiver component on the same object, which passes them to the fixture's list.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIAnimatorTests
{
    /// <summary>A panel whose "UI_birth" clip fades alpha 0 to 1 and scales 0.5 to 1 over 0.5 s, and a tip with in/idle states.</summary>
    private sealed class Fixture : IDisposable, IAnimationEventReceiver
    {
        public readonly UITestScene UI = new();
        public readonly UIAnimator Animator;
        public readonly CanvasGroup Group;
        public readonly RectTransform Panel;
        public readonly List<string> Events = new();

        public Fixture()
        {
            Panel = UI.Node("Panel", size: new Vector2(300, 200));
            Group = UI.Add<CanvasGroup>(Panel);
            // The fixture is not a component, so this one stands in the scene object to receive
            // the animator's events and hand them on.
            Panel.SceneObject.AddComponent<Receiver>().Owner = this;
            Animator = UI.Add<UIAnimator>(Panel);
            // No Length is given here: the last key, at 0.5 s, sets it, as the clip length test
            // confirms. The idle clip below has no curves and so states its length itself.
            Animator.AddClip(new UIAnimationClip
            {
                Name = "UI_birth",
                Curves =
                {
                    new UIAnimationCurve { Property = UIAnimatedProperty.Alpha, Keys = { new(0, 0), new(0.5f, 1) } },
                    new UIAnimationCurve { Property = UIAnimatedProperty.Scale, Keys = { new(0, 0.5f), new(0.5f, 1) } },
                },
                Events = { new UIAnimationEvent { Time = 0.25f, Function = "Half" } },
            });
            Animator.AddClip(new UIAnimationClip { Name = "FormTips_idle", Length = 1f, Loop = true });
            Animator.AddClip(new UIAnimationClip
            {
                Name = "FormTips_in",
                Curves = { new UIAnimationCurve { Path = "", Property = UIAnimatedProperty.PositionY, Keys = { new(0, -100), new(0.2f, 0) } } },
            });
            // The state's rate is read from the "speed" float, so a test can reverse the clip by
            // setting -1 without touching the state.
            Animator.AddState("UI_birth", "UI_birth", speedParameter: "speed");
            Animator.AddState("idle", "FormTips_idle");
            Animator.AddState("in", "FormTips_in");
            // No From state is named, and the tests take this transition out of "idle". The next
            // one has no trigger and is taken when the "in" clip has played through.
            Animator.AddTransition(new UIAnimatorTransition { Trigger = "FormTips_in", To = "in" });
            Animator.AddTransition(new UIAnimatorTransition { From = "in", To = "idle", HasExitTime = true });
            Animator.SetFloat("speed", 1f);
        }

        public void OnAnimationEvent(UIAnimator animator, string function, string parameter) => Events.Add(function);
        public void Dispose() => UI.Dispose();
    }

    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public Fixture? Owner;
        public void OnAnimationEvent(UIAnimator animator, string function, string parameter) => Owner?.OnAnimationEvent(animator, function, parameter);
    }

    /// <summary>
    /// Both curves run from 0 to 0.5 s, so 15 frames (0.25 s) are halfway: alpha 0.5 and scale 0.5
    /// + 0.5 * 0.5 = 0.75. The rows with 0 frames expect Play itself to apply the first pose. At
    /// speed -1 a start time of 0 means the clip's end, which gives alpha 1 there and alpha 0 after
    /// 30 frames.
    /// </summary>
    [Theory]
    // speed parameter, frames of 1/60 s, expected alpha and scale
    [InlineData(1f, 0, 0f, 0.5f)]
    [InlineData(1f, 15, 0.5f, 0.75f)]
    [InlineData(1f, 30, 1f, 1f)]
    [InlineData(1f, 90, 1f, 1f)]        // holds the last pose
    [InlineData(-1f, 0, 1f, 1f)]        // backwards starts from the end
    [InlineData(-1f, 15, 0.5f, 0.75f)]
    [InlineData(-1f, 30, 0f, 0.5f)]
    public void A_state_plays_its_clip_at_the_speed_parameter(float speed, int frames, float alpha, float scale)
    {
        using var f = new Fixture();
        f.Animator.SetFloat("speed", speed);
        f.Animator.Play("UI_birth", 0, 0f);
        f.UI.Step(frames);
        Assert.Equal(alpha, f.Group.Alpha, 2);
        Assert.Equal(scale, f.Panel.LocalScale.X, 2);
    }

    [Fact]
    public void A_curve_drives_the_object_at_its_path_when_the_animator_is_on_again()
    {
        using var f = new Fixture();
        var first = f.UI.Node("Icon", f.Panel);
        // Both keys hold 2, so the scale is 2 at whatever time the clip is sampled and shows only
        // which object the curve drives.
        f.Animator.AddClip(new UIAnimationClip
        {
            Name = "icon_grow",
            Curves = { new UIAnimationCurve { Path = "Icon", Property = UIAnimatedProperty.Scale, Keys = { new(0, 2), new(0.5f, 2) } } },
        });
        f.Animator.AddState("grow", "icon_grow");
        f.Animator.Play("grow");
        Assert.Equal(2f, first.LocalScale.X);
        // While the form waits in its pool the object at the path is replaced by another of the same name.
        f.Animator.Enabled = false;
        // The path "Icon" now has to lead to the second node. The old one is put back to scale 1
        // so that a curve still bound to it would show up in the last check.
        first.SceneObject.Name = "OldIcon";
        first.LocalScale = Vector3.One;
        var second = f.UI.Node("Icon", f.Panel);
        f.Animator.Enabled = true;
        f.Animator.Play("grow");
        Assert.Equal(2f, second.LocalScale.X);
        Assert.Equal(1f, first.LocalScale.X);
    }

    [Fact]
    public void Clip_lengths_are_found_by_name()
    {
        using var f = new Fixture();
        Assert.Equal(0.5f, f.Animator.GetClipLength("UI_birth"));
        Assert.True(f.Animator.TryGetClipLength("FormTips_idle", out var idle));
        Assert.Equal(1f, idle);
        Assert.False(f.Animator.TryGetClipLength("missing", out _));
    }

    [Fact]
    public void Events_fire_once_when_playback_passes_them_in_either_direction()
    {
        using var f = new Fixture();
        f.Animator.Play("UI_birth");
        // 40 frames are about 0.67 s, longer than the 0.5 s clip, so playback passes the event at
        // 0.25 s and then holds at the end without raising it again. The second run starts from
        // the end and passes it going down, which gives the second "Half".
        f.UI.Step(40);
        f.Animator.SetFloat("speed", -1f);
        f.Animator.Play("UI_birth");
        f.UI.Step(40);
        Assert.Equal(["Half", "Half"], f.Events);
    }

    [Fact]
    public void A_trigger_starts_the_in_state_which_returns_to_idle_after_playing_through()
    {
        using var f = new Fixture();
        f.Animator.Play("idle");
        f.UI.Step();
        f.Animator.SetTrigger("FormTips_in");
        // This frame only takes the transition and leaves the clip at time 0. Six more frames are
        // 0.1 s, halfway from -100 to 0, hence -50; a frame of clip time spent here would already
        // move the panel about 8 units further.
        f.UI.Step();
        Assert.Equal("FormTips_in", f.Animator.CurrentClipName);
        f.UI.Step(6);   // 0.1 s into the 0.2 s clip
        Assert.Equal(-50f, f.Panel.AnchoredPosition.Y, 1);
        f.UI.Step(6);
        Assert.Equal("FormTips_idle", f.Animator.CurrentClipName);
        Assert.Equal(0f, f.Panel.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_animator_speed_stretches_every_state()
    {
        using var f = new Fixture();
        f.Animator.Speed = 0.2f;
        // The trigger is set before Play and has to stay pending through it, since it is the next
        // step that acts on it.
        f.Animator.SetTrigger("FormTips_in");
        f.Animator.Play("idle");
        f.UI.Step();    // the trigger moves it to "in"
        f.UI.Step(30);  // 0.5 s at 0.2: 0.1 s of clip
        Assert.Equal("FormTips_in", f.Animator.CurrentClipName);
        Assert.Equal(-50f, f.Panel.AnchoredPosition.Y, 0);
    }

    [Theory]
    [InlineData(false, 0.5f)]   // game time stops with the time scale
    [InlineData(true, 1f)]
    public void Unscaled_animators_ignore_the_time_scale(bool unscaled, float alpha)
    {
        using var f = new Fixture();
        f.Animator.UnscaledTime = unscaled;
        f.Animator.Play("UI_birth");
        // 15 frames bring the clip to 0.25 s and alpha 0.5. The 30 frames after that add nothing
        // on scaled time, but carry an unscaled animator to the end of the clip.
        f.UI.Step(15);
        Engine.Timing.Time.TimeScale = 0f;
        f.UI.Step(30);
        // The time scale is static and shared with other tests, so it is put back before the
        // assertion, which might throw.
        Engine.Timing.Time.TimeScale = 1f;
        Assert.Equal(alpha, f.Group.Alpha, 2);
    }
}
