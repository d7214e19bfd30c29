/*
 * Tests small widgets, each on a node built by hand under the root of a ContentForms fixture. A
 * test adds the components it needs to the object from Node, drives them by steps, clicks or
 * direct writes, and reads the outcome from the label, image, toggle or active flag. The fixture
 * is made anew for each test and disposed after it.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Without a parent the node goes under the fixture's root, where it can be stepped and
    /// clicked.
    /// </summary>
    private RectTransform Node(string name, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent ?? _c.Root.Transform, false);
        rt.SizeDelta = size;
        return rt;
    }

    [Fact]
    public void Text_localize_shows_the_id_text_keeps_the_label_for_ids_of_zero_or_less_and_relocalizes_on_a_forced_write()
    {
        var rt = Node("Title", new Vector2(300, 40));
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = "as authored";
        var text = rt.SceneObject.AddComponent<TextLocalize>();
        // Adding the component alone must not wipe the authored text.
        Assert.Equal("as authored", label.Text);
        text.StringID.Value = -3;
        Assert.Equal("as authored", label.Text);

        text.StringID.Value = 1301;
        Assert.Equal("A hero can be upgraded", label.Text);

        // A change of language does not touch the label by itself; it keeps the old string until
        // the id is written again.
        GameEntry.CurrLanguage.Value = Language.Chinese;
        Assert.Equal("A hero can be upgraded", label.Text);
        // The id is the same as before, so the push itself has to trigger the new lookup.
        text.StringID.OnNext(1301);
        Assert.Equal("有英雄可以升级了", label.Text);
    }

    /// <summary>
    /// Names the ways the click is set up, so that one theory can compare what the toggle does and
    /// which callbacks run.
    /// </summary>
    public enum ToggleSetUp { Plain, BlockedWithAction, BlockedSilently, InterceptorThatNeverGoesOn, InterceptorThatGoesOnLater }

    [Theory]
    // set-up; on after the click; calls seen after the click; on after a later go-on; calls then
    [InlineData(ToggleSetUp.Plain, true, "click(off)", true, "click(off)")]
    [InlineData(ToggleSetUp.BlockedWithAction, false, "blocked", false, "blocked")]
    [InlineData(ToggleSetUp.BlockedSilently, false, "", false, "")]
    [InlineData(ToggleSetUp.InterceptorThatNeverGoesOn, false, "intercepted", false, "intercepted")]
    [InlineData(ToggleSetUp.InterceptorThatGoesOnLater, false, "intercepted", true, "intercepted")]
    public void A_toggle_click_can_be_blocked_or_held_by_an_interceptor(ToggleSetUp setUp, bool onAfterClick, string calls, bool onLater, string callsLater)
    {
        var rt = Node("Toggle", new Vector2(120, 60));
        rt.SceneObject.AddComponent<Image>();
        var toggle = rt.SceneObject.AddComponent<ToggleEx>();
        var seen = new List<string>();
        Action? goOn = null;
        // The entry records the state at the moment of the call. A plain click gives "click(off)"
        // although the toggle ends up on, so the action runs before the flip.
        toggle.SetClickAction(() => seen.Add(toggle.IsOn ? "click(on)" : "click(off)"));
        switch (setUp)
        {
            case ToggleSetUp.BlockedWithAction:
                toggle.SetCanToggle(false);
                toggle.SetBlockedClickAction(() => seen.Add("blocked"));
                break;
            case ToggleSetUp.BlockedSilently:
                // With no blocked action set, the refused click leaves no entry at all.
                toggle.SetCanToggle(false);
                break;
            case ToggleSetUp.InterceptorThatNeverGoesOn:
                toggle.SetClickInterceptor(_ => seen.Add("intercepted"));
                break;
            case ToggleSetUp.InterceptorThatGoesOnLater:
                // The continuation is kept instead of called, which leaves the toggle off until
                // the test invokes it.
                toggle.SetClickInterceptor(go => { seen.Add("intercepted"); goOn = go; });
                break;
        }
        _c.Step();

        _c.Click(rt);
        Assert.Equal(onAfterClick, toggle.IsOn);
        Assert.Equal(calls, string.Join(",", seen));

        // In the other set-ups goOn is null and nothing happens here. When it is set, the toggle
        // goes on but the click action is not run, so the calls stay at "intercepted".
        goOn?.Invoke();
        Assert.Equal(onLater, toggle.IsOn);
        Assert.Equal(callsLater, string.Join(",", seen));
    }

    [Fact]
    public void The_element_button_opens_the_element_chart()
    {
        var rt = Node("BtnElemental", new Vector2(160, 60));
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>();
        // A tween time of zero leaves no button animation to wait for before the chart is looked
        // up.
        rt.SceneObject.AddComponent<UIAnimButton>().TweenTime = 0f;
        rt.SceneObject.AddComponent<BtnElemental>();
        _c.Step();

        _c.Click(rt);

        var chart = _c.UI.GetForm<FormElementalAntagonism>(nameof(FormElementalAntagonism));
        Assert.NotNull(chart);
        Assert.True(chart.IsActive());
    }

    [Fact]
    public void The_hide_event_of_an_animation_hides_the_object_at_its_time()
    {
        var rt = Node("Hint", new Vector2(100, 40));
        var animator = rt.SceneObject.AddComponent<UIAnimator>();
        // The event sits at the very end of the clip, so it also proves that an event on the last
        // moment still fires.
        animator.AddClip(new UIAnimationClip { Name = "Hint", Length = 0.5f, Events = { new UIAnimationEvent { Time = 0.5f, Function = "HideGo" } } });
        animator.AddState("Hint", "Hint");
        rt.SceneObject.AddComponent<UIAnimFunc>();
        animator.Play("Hint");
        // At 60 frames a second, 20 frames are about 0.33 s, before the event at 0.5 s; the next
        // 20 reach about 0.67 s, after it.
        _c.Step(20);
        Assert.True(rt.SceneObject.ActiveSelf);
        _c.Step(20);
        Assert.False(rt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_raycast_rect_draws_nothing_but_takes_the_pointer()
    {
        var rt = Node("Blocker", new Vector2(200, 200));
        // A strong red makes the rectangle easy to find in the recorded frame if it were drawn.
        rt.SceneObject.AddComponent<UIRaycastRect>().Color = Color.FromFloats(1f, 0f, 0f, 1f);
        _c.Step();
        Assert.DoesNotContain(_c.Host.Recorder.LastFrame, c => c.Kind == RenderCommandKind.Rectangle && c.Color == Color.FromFloats(1f, 0f, 0f, 1f));
        var hit = UISystem.Current.Raycast(rt.WorldBounds.Center);
        Assert.Same(rt.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void A_teleport_marker_shows_the_unlocked_sprite_from_the_start_and_the_locked_one_while_locked()
    {
        var rt = Node("Point", new Vector2(40, 50));
        // The object stays inactive while the marker's sprites and icon are assigned, so that they
        // are in place when activation starts it.
        rt.SceneObject.SetActive(false);
        var image = rt.SceneObject.AddComponent<Image>();
        var marker = rt.SceneObject.AddComponent<WorldMapTeleport>();
        // Two separate sprites let Assert.Same tell the states apart; 2 x 2 pixels of four bytes
        // take the 16 bytes.
        var open = new Sprite(_c.Host.Recorder.CreateTexture(2, 2, new byte[16])) { Name = "open" };
        var shut = new Sprite(_c.Host.Recorder.CreateTexture(2, 2, new byte[16])) { Name = "shut" };
        marker._spUnlock = open;
        marker._spLock = shut;
        marker._icon = image;
        rt.SceneObject.SetActive(true);
        // Locked has not been written yet, so this sprite comes from the marker's own start.
        Assert.Same(open, image.Sprite);
        marker.Locked.Value = true;
        Assert.Same(shut, image.Sprite);
        marker.Locked.Value = false;
        Assert.Same(open, image.Sprite);
    }
}
