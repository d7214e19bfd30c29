/*
 * Drives a ToggleGroup through clicks, silent writes, destruction and enabling, and checks which
 * toggles end up on and which change events went out. Fixture builds the group and its toggles in
 * a UITestScene and logs their events as text such as "T0:off", so a test row can state a whole
 * outcome as two short strings. Each test makes its own Fixture and disposes it, because the
 * fixture owns the scene.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ToggleGroupTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UITestScene UI = new();
        public readonly ToggleGroup Group;
        public readonly Toggle[] Toggles;
        public readonly List<string> Events = new();

        public Fixture(bool allowSwitchOff, params bool[] initiallyOn)
        {
            var g = UI.Node("Group", size: new Vector2(600, 100));
            Group = UI.Add<ToggleGroup>(g);
            Group.AllowSwitchOff = allowSwitchOff;
            Toggles = new Toggle[initiallyOn.Length];
            for (var i = 0; i < initiallyOn.Length; i++)
            {
                // Centres start at -200 and lie 150 apart while a toggle is 100 wide, so three
                // toggles span -250 to 150 without overlapping and a click on a centre hits just
                // one.
                var rt = UI.Node("T" + i, g, new Vector2(100, 100), new Vector2(-200 + i * 150, 0));
                UI.Add<Image>(rt);
                var check = UI.Node("Check", rt, new Vector2(50, 50));
                var t = UI.Add<Toggle>(rt);
                t.Graphic = UI.Add<Image>(check);
                // Set before the toggle joins, so the group meets each toggle with its starting
                // state already in place.
                t.SetIsOnWithoutNotify(initiallyOn[i]);
                t.Group = Group;
                var name = "T" + i;
                t.OnValueChanged.AddListener(on => Events.Add($"{name}:{(on ? "on" : "off")}"));
                Toggles[i] = t;
            }
            // A later toggle joining the group can change one that is already logged, so the log
            // is emptied to leave only the events of the test's own action.
            Events.Clear();
        }

        /// <summary>
        /// One digit per toggle in creation order: "010" means that only T1 is on.
        /// </summary>
        public string States => string.Concat(Toggles.Select(t => t.IsOn ? "1" : "0"));
        public void Click(int i) => UI.Click(UITestScene.Centre((RectTransform)Toggles[i].Transform));
        public void Dispose() => UI.Dispose();
    }

    [Theory]
    // allow switch off, initial states, action, expected states, expected events
    [InlineData(false, "100", "click 1", "010", "T0:off T1:on")]
    [InlineData(false, "100", "click 0", "100", "T0:on")]               // the only one on stays on, and still reports on
    [InlineData(true, "100", "click 0", "000", "T0:off")]
    [InlineData(false, "010", "silent 2", "001", "T1:off")]             // no event of its own, the others' off events go out
    [InlineData(false, "010", "all off", "000", "T1:off")]
    [InlineData(false, "010", "all off silently", "000", "")]
    public void Group_rules_keep_at_most_one_on(bool allowOff, string initial, string action, string expected, string events)
    {
        using var f = new Fixture(allowOff, initial.Select(c => c == '1').ToArray());
        switch (action)
        {
            case "click 0": f.Click(0); break;
            case "click 1": f.Click(1); break;
            case "silent 2": f.Toggles[2].SetIsOnWithoutNotify(true); break;
            case "all off": f.Group.SetAllTogglesOff(); break;
            case "all off silently": f.Group.SetAllTogglesOff(false); break;
        }
        Assert.Equal(expected, f.States);
        // The order counts: moving from T0 to T1 must report T0 going off before T1 going on.
        Assert.Equal(events, string.Join(" ", f.Events));
    }

    [Theory]
    [InlineData(false, "110", "100")]   // several on: only the first stays on
    [InlineData(false, "000", "100")]   // none on and switching off not allowed: the first goes on
    [InlineData(true, "000", "000")]
    public void Enabling_the_group_makes_its_state_valid(bool allowOff, string initial, string expected)
    {
        using var f = new Fixture(allowOff, initial.Select(c => c == '1').ToArray());
        f.Group.Enabled = false;
        // The constructor's toggles joined an enabled group, which may have corrected them
        // already. Writing the row's states again while the group is off makes enabling it the
        // step that has to repair "110" or "000".
        for (var i = 0; i < initial.Length; i++) f.Toggles[i].SetIsOnWithoutNotify(initial[i] == '1');
        f.Group.Enabled = true;
        Assert.Equal(expected, f.States);
    }

    [Fact]
    public void A_toggle_that_is_not_a_member_is_refused()
    {
        using var f = new Fixture(false, true, false);
        var stranger = f.UI.Add<Toggle>(f.UI.Node("Stranger"));
        var e = Assert.Throws<ArgumentException>(() => f.Group.NotifyToggleOn(stranger));
        Assert.Contains("is not part of ToggleGroup", e.Message);
    }

    [Fact]
    public void Destroying_the_member_that_is_on_turns_the_next_one_on()
    {
        using var f = new Fixture(false, true, false, false);
        // Toggles[0] is destroyed from here on, so the checks read the two survivors directly
        // instead of using States.
        Engine.Objects.SceneObject.DestroyImmediate(f.Toggles[0].SceneObject);
        Assert.True(f.Toggles[1].IsOn);
        Assert.False(f.Toggles[2].IsOn);
    }

    [Fact]
    public void The_check_graphic_fades_over_a_tenth_of_a_second()
    {
        using var f = new Fixture(true, false);
        var check = f.Toggles[0].Graphic!;
        Assert.Equal(0f, check.CurrentAlpha);
        f.Toggles[0].IsOn = true;
        f.UI.Step(3);   // 0.05 s
        Assert.InRange(check.CurrentAlpha, 0.3f, 0.7f);
        // Seven frames in all are about 0.117 s, past the 0.1 s fade, so the alpha must be exactly
        // 1.
        f.UI.Step(4);
        Assert.Equal(1f, check.CurrentAlpha);
    }
}
