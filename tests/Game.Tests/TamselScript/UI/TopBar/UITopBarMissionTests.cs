using Engine.Objects;
using Game.Tests.Support;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

public sealed class UITopBarMissionTests : IDisposable
{
    private readonly TestHost _host = new();
    private float _now = 100f;
    private readonly UITopBarMission _bar;

    public UITopBarMissionTests()
    {
        _bar = new SceneObject("MissionBar").AddComponent<UITopBarMission>();
        _bar.Now = () => _now;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_second_mission_click_within_a_second_is_ignored()
    {
        Assert.True(_bar.PassClickGuard());
        _now += 0.5f;
        Assert.False(_bar.PassClickGuard());
        _now += 0.6f;
        Assert.True(_bar.PassClickGuard());
    }

    [Fact]
    public void The_delivered_part_shows_once_the_bar_has_filled_for_a_second()
    {
        var normal = new SceneObject("Normal");
        var delivered = new SceneObject("Delivered");
        delivered.SetActive(false);
        _bar.transMissionNormalTarget = normal;
        _bar.transMissionDeliveredTarget = delivered;
        _bar.ShowState(3);
        Assert.Equal(3, _bar.State);

        _bar.StepFill(0.5f);
        Assert.True(normal.ActiveSelf);
        _bar.StepFill(0.6f);
        Assert.False(normal.ActiveSelf);
        Assert.True(delivered.ActiveSelf);
    }

    [Fact]
    public void The_finger_on_a_claimable_mission_waits_while_a_form_or_a_guide_covers_the_bar()
    {
        var covered = false;
        var finger = new SceneObject("Finger");
        _bar.animationFirstFinger = finger;
        _bar.transMissionNormalTarget = new SceneObject("Normal");
        _bar.transMissionDeliveredTarget = new SceneObject("Delivered");
        _bar.Covered = () => covered;
        _host.Step();

        // The bar fills and its claim shows: the finger points at it.
        _bar.ShowState(3);
        _bar.StepFill(1.1f);
        _host.Step();
        Assert.True(_bar.FingerShown, "the finger did not show on the claim");

        // A form opens over the HUD (or a guide starts): the finger goes, and comes back when it closes.
        covered = true;
        _host.Step();
        Assert.False(_bar.FingerShown, "the finger stayed over a form");
        _bar.ShowFinger(true);
        Assert.False(_bar.FingerShown, "a new call showed the finger over a form");
        covered = false;
        _host.Step();
        Assert.True(_bar.FingerShown, "the finger did not come back once the form closed");

        // Claimed: the next mission's bar has nothing to tap, and the finger stays away.
        _bar.ShowState(4);
        _host.Step();
        Assert.False(_bar.FingerShown, "the finger stayed after the claim");
    }

    // A long fight: the runtime recompiles the writing as it grows hot (measuring it first, then for good), and the
    // kills' updates make nothing in whichever code runs them. The pauses give its compiler thread the time.
    [Fact]
    public void A_description_written_at_every_kill_of_a_long_fight_makes_nothing()
    {
        // The step's text read as a format once, as setting the step does.
        _ = _bar.Described("Kill {0}/{1} wolves", 0, 500);
        var bytes = new long[300];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = ThreadBytes.Of(() => _ = _bar.Described("Kill {0}/{1} wolves", i, 500).Length);
            if (i % 50 == 49) Thread.Sleep(200);
        }
        Assert.All(bytes, b => Assert.Equal(0, b));
        Assert.Equal("Kill 299/500 wolves", _bar.Described("Kill {0}/{1} wolves", 299, 500).ToString());
    }

    [Theory]
    // a step's description, its counts, what the card shows: a text that is not a format with two counts shows as it is
    [InlineData("Kill {0}/{1} wolves", 2, 5, "Kill 2/5 wolves")]
    [InlineData("{1} left of {0}", 3, 4, "4 left of 3")]
    [InlineData("Kill {0} wolves", 12345, 1, "Kill 12345 wolves")]
    [InlineData("Kill {0 wolves", 1, 2, "Kill {0 wolves")]
    [InlineData("Kill {0}/{2}", 1, 2, "Kill {0}/{2}")]
    [InlineData("Kill {0:Q}", 1, 2, "Kill {0:Q}")]
    [InlineData("{{{0}}} of {1,3}", 2, 5, "{2} of   5")]
    [InlineData("{0:D3}/{1,-3}!", 2, 5, "002/5  !")]
    public void The_description_takes_its_counts_and_a_kill_that_moves_them_makes_nothing(string text, int a, int b, string shown)
    {
        Assert.Equal(shown, _bar.Described(text, a, b).ToString());
        // A kill moves the first count: written in place, no text and no box made.
        var bytes = ThreadBytes.Of(() => _ = _bar.Described(text, a + 1, b).Length);
        Assert.Equal(0, bytes);
        Assert.Equal(shown, _bar.Described(text, a, b).ToString());
    }

    [Theory]
    // counts the card shows one update after another, as "done/total": each as a fresh card would write it
    [InlineData("1/2 1/2 2/2 0/3 1/2")]
    [InlineData("0/1 1/1 1/1 0/1")]
    public void The_count_follows_each_update_as_a_fresh_card_writes_it(string counts)
    {
        foreach (var count in counts.Split(' '))
        {
            var (done, total) = (int.Parse(count.Split('/')[0]), int.Parse(count.Split('/')[1]));
            var fresh = new SceneObject("Fresh").AddComponent<UITopBarMission>();
            Assert.Equal(fresh.CountText(done, total), _bar.CountText(done, total));
            Assert.Equal(count, _bar.CountText(done, total));
        }
    }
}
