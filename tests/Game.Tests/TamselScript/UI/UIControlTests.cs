/*
 * Exercises toggles, toggle groups, animated buttons and the tab toggle on a headless host with a
 * screen root canvas. The test framework builds a new instance for each test, so each has its own
 * host, canvas and data folder. Helpers build controls under the root and record their events in
 * lists, which the tests compare in order. Input comes either from the simulated mouse or from
 * invoking OnClick directly, and stepping the host moves frames and tweens on.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Game.Tests.Support;
using R3;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public sealed class UIControlTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps instances that run at the same time out of each other's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "controls-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly Canvas _root;

    public UIControlTests()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir, WindowWidth = 720, WindowHeight = 1280 });
        _host.Initialize();
        _root = Canvas.CreateScreenRoot();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host is disposed first so that it no longer uses the folder. A folder that is
        // missing or still locked raises an IOException, which is ignored so that cleanup cannot
        // fail a test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null parent means the root canvas. The fixed 100 by 100 size is the base for the tab
    /// test's expected 150 and for the spacing of grouped toggles.
    /// </summary>
    private RectTransform Node(string name, Transform? parent = null, float x = 0, float y = 0)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent ?? _root.Transform, false);
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// The on flags may be fewer than count, and toggles without one start off: Group(3, false,
    /// true) turns on T0 only. Listeners are attached before the toggles join the group, so events
    /// sent while joining are recorded too; tests clear the list before the step they check.
    /// </summary>
    private (UIToggleGroup Group, List<UIToggle> Toggles, List<string> Events) Group(int count, bool allowOff, params bool[] on)
    {
        var groupNode = Node("Group");
        var group = groupNode.SceneObject.AddComponent<UIToggleGroup>();
        group.AllowSwitchOff = allowOff;
        var events = new List<string>();
        var toggles = new List<UIToggle>();
        for (var i = 0; i < count; i++)
        {
            // Centres fall at -200, -50 and 100, which leaves gaps of 50 between toggles 100 wide,
            // so a click at a centre hits one toggle.
            var n = Node("T" + i, groupNode, x: -200 + i * 150);
            n.SceneObject.AddComponent<Image>();
            var check = Node("Check", n).SceneObject.AddComponent<Image>();
            var t = n.SceneObject.AddComponent<UIToggle>();
            t.ChangeImage = check;
            t.SetSilently(i < on.Length && on[i], false);
            // Copied inside the loop because a lambda captures the for variable itself, and would
            // later read its final value.
            var name = "T" + i;
            t.onValueChanged.AddListener(v => events.Add($"{name}:{(v ? "on" : "off")}"));
            t.ApplyGroup(group);
            toggles.Add(t);
        }
        return (group, toggles, events);
    }

    /// <summary>
    /// UI space runs Y up and the mouse position Y down, so Y is flipped: at a height of 1280, a
    /// centre at 700 is pressed at 580. Press and release each get their own frame.
    /// </summary>
    private void Click(RectTransform rt)
    {
        var p = rt.WorldBounds.Center;
        _host.SimulatedInput.MousePosition = new Vector2(p.X, _host.Recorder.Height - p.Y);
        _host.SimulatedInput.PressMouse(MouseButton.Left);
        _host.Step();
        _host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        _host.Step();
    }

    [Fact]
    public void Clicking_the_only_on_toggle_of_a_group_that_cannot_switch_off_keeps_it_on_and_still_reports_true()
    {
        var (_, toggles, events) = Group(3, allowOff: false, true);
        _host.Step();
        events.Clear();
        Click((RectTransform)toggles[0].Transform);
        Assert.True(toggles[0].IsOn);
        // The state did not change, yet listeners hear true again, so code listening to a toggle
        // can get the same value twice running.
        Assert.Equal(["T0:on"], events);

        Click((RectTransform)toggles[2].Transform);
        // The toggle that gives way reports off before the clicked one reports on.
        Assert.Equal(["T0:on", "T0:off", "T2:on"], events);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void Two_members_on_when_the_group_is_enabled_leave_only_the_first_on_and_the_second_hears_it()
    {
        var (group, toggles, events) = Group(3, allowOff: true);
        // While the group is disabled it does not enforce a single choice, so two members can be
        // on together. Enabling it settles this: the first one on stays, and the other is turned
        // off with an event.
        group.Enabled = false;
        toggles[1].SetSilently(true, false);
        toggles[2].SetSilently(true, false);
        events.Clear();
        group.Enabled = true;
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal(["T2:off"], events);
    }

    [Fact]
    public void Turning_a_grouped_toggle_on_without_notify_still_sends_the_off_events_of_the_others()
    {
        var (group, toggles, events) = Group(3, allowOff: false, true);
        events.Clear();
        // Only the event of the toggle being set is held back. The group still switches T0 off,
        // and T0 reports it.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal(["T0:off"], events);
        Assert.Same(toggles[1], group.FirstActiveToggle());

        events.Clear();
        // Turns the last toggle off although the group forbids switching off, and the flag still
        // reads false afterwards.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["T1:off"], events);
        Assert.False(group.AllowSwitchOff);
    }

    [Fact]
    public void A_toggle_that_is_not_a_member_is_an_argument_error_and_the_check_graphic_follows_the_state()
    {
        var (group, toggles, _) = Group(2, allowOff: true, true);
        // Never passed to ApplyGroup, so the group does not know it.
        var stranger = Node("Stranger").SceneObject.AddComponent<UIToggle>();
        var e = Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stranger));
        Assert.Contains("is not part of ToggleGroup", e.Message);

        // Without a transition the check graphic reaches full alpha at once, before any step. The
        // other toggle keeps its default and has to fade.
        toggles[1].ToggleTransition = UIToggleTransition.None;
        toggles[1].IsOn = true;
        Assert.Equal(1f, toggles[1].ChangeImage!.CurrentAlpha);
        _host.Step(10);   // the other one fades out over 0.1 s
        Assert.Equal(0f, toggles[0].ChangeImage!.CurrentAlpha, 2);
    }

    private UIAnimButton AnimButton(float tweenTime, List<string> log)
    {
        var n = Node("Anim");
        n.SceneObject.AddComponent<Image>();
        n.SceneObject.AddComponent<Button>();
        var b = n.SceneObject.AddComponent<UIAnimButton>();
        b.TweenTime = tweenTime;
        b.SetClickAction(() => log.Add("click@" + Engine.Timing.Time.FrameCount));
        // One frame passes after the setup, so the button has started before a test clicks it.
        _host.Step();
        return b;
    }

    [Fact]
    public void An_animated_button_without_tween_time_runs_its_action_in_the_click_frame()
    {
        var log = new List<string>();
        var b = AnimButton(0f, log);
        var pulses = new List<bool>();
        using var _ = b.OnClickObserver.Subscribe(pulses.Add);
        b.Button!.OnClick.Invoke();
        Assert.Single(log);
        // Subscribers see false, then true with the click, and false again within the next two
        // frames: a click is a pulse, not a lasting state.
        Assert.Equal([false, true], pulses);
        _host.Step(2);
        Assert.Equal([false, true, false], pulses);
    }

    [Fact]
    public void An_animated_button_runs_its_action_after_the_swell_and_disabling_it_midway_drops_the_click()
    {
        var log = new List<string>();
        var b = AnimButton(0.1f, log);
        b.Button!.OnClick.Invoke();
        Assert.Empty(log);
        // Two frames fall inside the 0.1 s swell, so the scale is above 1 and the action is still
        // waiting. Six more take it past the end, where the action runs once and the scale is back
        // at 1.
        _host.Step(2);
        Assert.Empty(log);
        Assert.True(b.Transform.LocalScale.X > 1f);
        _host.Step(6);
        Assert.Single(log);
        Assert.Equal(1f, b.Transform.LocalScale.X);

        b.Button.OnClick.Invoke();
        _host.Step(2);
        // Disabling in mid-swell must both cancel the waiting action and restore the scale, or the
        // button would stay enlarged.
        b.Enabled = false;
        _host.Step(10);
        Assert.Single(log);
        Assert.Equal(1f, b.Transform.LocalScale.X);
    }

    // A part of a form hidden at its build shows in play (the mission bar's claim at a step's end): its buttons made
    // ready at the build show for the first time making nothing, and a click still acts once and sounds once.
    [Fact]
    public void Buttons_made_ready_while_hidden_show_for_the_first_time_making_nothing()
    {
        (SceneObject Part, UIAnimButton Button) HiddenPart(List<string> log)
        {
            var part = Node("Part");
            // Hidden before the button is added, so the button's components have not yet been
            // active in the scene when they are made ready.
            part.SceneObject.SetActive(false);
            var n = Node("Anim", part);
            n.SceneObject.AddComponent<Button>();
            var b = n.SceneObject.AddComponent<UIAnimButton>();
            n.SceneObject.AddComponent<UIAudioButton>();
            b.TweenTime = 0f;
            b.SetClickAction(() => log.Add("click"));
            UIAnimButton.KeepButtonsReady(part.SceneObject);
            // Called twice on purpose: the listener count of 2 checked below shows that a repeat
            // adds no second set, which would make one click act twice.
            UIAnimButton.KeepButtonsReady(part.SceneObject);
            return (part.SceneObject, b);
        }
        var log = new List<string>();
        // Another part like it shown first: what the engine makes at the first show of these kinds is not the buttons'.
        var (shownFirst, _) = HiddenPart(log);
        var (part, b) = HiddenPart(log);
        _host.Step();
        shownFirst.SetActive(true);
        _host.Step();
        Assert.Equal(2, b.Button!.OnClick.ListenerCount);

        // The tuple is evaluated left to right, so showing the part is measured first and the
        // frame that follows it second.
        Assert.Equal((0L, 0L), (ThreadBytes.Of(() => part.SetActive(true)), ThreadBytes.Of(() => _host.Step())));
        Assert.Equal(2, b.Button.OnClick.ListenerCount);
        b.Button.OnClick.Invoke();
        Assert.Equal(["click"], log);
        b.SetInteractable(false);
        Assert.False(b.Button.Interactable);
        b.SetInteractable(true);
        Assert.True(b.Button.Interactable);
    }

    [Fact]
    public void Making_an_animated_button_not_interactable_disables_its_button_and_back()
    {
        var b = AnimButton(0f, new List<string>());
        b.SetInteractable(false);
        Assert.True(b.Grayed);
        Assert.False(b.Button!.Interactable);
        b.SetInteractable(true);
        Assert.False(b.Grayed);
        Assert.True(b.Button.Interactable);
        Assert.Null(b.GetComponent<Image>()!.ActiveSprite);
    }

    [Fact]
    public void A_tab_toggle_that_starts_on_starts_enlarged_without_a_tween()
    {
        var n = Node("Tab");
        n.SceneObject.AddComponent<Image>();
        var toggle = n.SceneObject.AddComponent<Toggle>();
        // Set before the tab component is added, so the tab finds the toggle already on when it
        // starts and takes the size 100 × 1.5 = 150 within one step.
        toggle.SetIsOnWithoutNotify(true);
        var tab = n.SceneObject.AddComponent<UIAnimTabToggle>();
        tab.TweenScale = 1.5f;
        _host.Step();
        Assert.Equal(new Vector2(150, 150), n.SizeDelta);
        toggle.IsOn = false;
        // Switching off restores the size without a step, while switching on again is given 30
        // steps to grow.
        Assert.Equal(new Vector2(100, 100), n.SizeDelta);
        toggle.IsOn = true;
        _host.Step(30);
        Assert.Equal(new Vector2(150, 150), n.SizeDelta);
    }
}
