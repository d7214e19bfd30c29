/*
 * Tests the item, feature and skill popups and the queue that feeds the item popup, without real
 * waiting. Popup builds a FormFirstGet whose Schedule is replaced by Steps, so its timed steps run
 * only when a test calls Advance. The feature notice is steered through the static Today and
 * ShownThisRun instead, and the skill popup's helpers are called directly.
 */
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.ItemModule;
using global::TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public sealed class NoticePopupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each runs on its own host, which Dispose ends.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A manual timeline of the popup's timed steps.</summary>
    private sealed class Steps
    {
        private readonly List<(float At, Action Run, Handle H)> _due = new();
        public float Now;

        public IDisposable Schedule(float seconds, Action run)
        {
            var h = new Handle();
            _due.Add((Now + seconds, run, h));
            return h;
        }

        public void Advance(float seconds)
        {
            // Runs due steps in time order up to and including the end. Now moves to a step's own
            // time before it runs, so a step that schedules another counts from there, and the new
            // one still runs in this call if it falls due by the end. With nothing due,
            // FirstOrDefault gives a default tuple whose Run is null, which ends the loop.
            var end = Now + seconds;
            while (_due.Where(d => !d.H.Disposed && d.At <= end).OrderBy(d => d.At).FirstOrDefault() is { Run: not null } next)
            {
                _due.Remove(next);
                Now = next.At;
                next.Run();
            }
            Now = end;
        }

        public sealed class Handle : IDisposable
        {
            /// <summary>
            /// Disposing only marks the step; Advance then passes over it.
            /// </summary>
            public bool Disposed;
            public void Dispose() => Disposed = true;
        }
    }

    private static (FormFirstGet Form, Steps Steps) Popup()
    {
        var steps = new Steps();
        var form = new SceneObject("FormFirstGet").AddComponent<FormFirstGet>();
        form.Schedule = steps.Schedule;
        return (form, steps);
    }

    [Fact]
    public void An_untouched_first_get_closes_itself_six_seconds_after_it_shows_and_the_close_area_waits_two()
    {
        var (form, steps) = Popup();
        form.ShowItem(new ItemDataObj { ItemId = 1, Count = 1 });
        // The checks fall at 1.9, 2.1, 5.9 and 6.1 seconds, just either side of the two limits.
        steps.Advance(1.9f);
        Assert.False(form.CloseEnabled);
        steps.Advance(0.2f);
        Assert.True(form.CloseEnabled);
        steps.Advance(3.8f);
        Assert.True(form.IsShowing.Value);
        steps.Advance(0.2f);
        Assert.False(form.IsShowing.Value);
    }

    [Fact]
    public void A_popup_closed_early_leaves_no_step_behind_to_close_the_next_one()
    {
        var (form, steps) = Popup();
        form.ShowItem(new ItemDataObj { ItemId = 1, Count = 1 });
        steps.Advance(2.5f);
        form.CloseNow();
        steps.Advance(1f);
        // The second popup opens at 3.5 s and is due to close at 9.5 s; the checks fall at 7.9 s
        // and 9.6 s.
        form.ShowItem(new ItemDataObj { ItemId = 2, Count = 1 });
        steps.Advance(4.4f);   // the first popup's close would have come at 6 s
        Assert.True(form.IsShowing.Value);
        steps.Advance(1.7f);
        Assert.False(form.IsShowing.Value);
    }

    /// <summary>
    /// The stored value is the date as year, month and day digits, so 20261230 blocks the notice on
    /// 30 December 2026.
    /// </summary>
    [Theory]
    // stored value, today, may show
    [InlineData(-1, 2026, 12, 30, true)]
    [InlineData(20261230, 2026, 12, 30, false)]
    [InlineData(20261130, 2026, 12, 30, true)]   // the same day of another month does not block
    [InlineData(30, 2026, 12, 30, true)]         // an old day-of-month value counts as past
    [InlineData(20261229, 2026, 12, 30, true)]
    public void The_new_feature_notice_is_declined_for_one_calendar_day(int stored, int y, int m, int d, bool shows) =>
        Assert.Equal(shows, FormNewFeature.IsOtherDay(stored, new DateTime(y, m, d)));

    [Fact]
    public void The_new_feature_notice_shows_once_a_run()
    {
        FormNewFeature.ShownThisRun = false;
        FormNewFeature.Today = static () => new DateTime(2026, 12, 30);
        try
        {
            Assert.True(FormNewFeature.ShouldShowToday(guideFinished: false));
            Assert.False(FormNewFeature.ShouldShowToday(guideFinished: true));
            FormNewFeature.StoreToday();
            Assert.False(FormNewFeature.ShouldShowToday(guideFinished: false));
            FormNewFeature.Today = static () => new DateTime(2026, 12, 31);
            Assert.True(FormNewFeature.ShouldShowToday(guideFinished: false));
            FormNewFeature.ShownThisRun = true;
            Assert.False(FormNewFeature.ShouldShowToday(guideFinished: false));
        }
        finally
        {
            // Both are static and would otherwise carry over into later tests.
            FormNewFeature.ShownThisRun = false;
            FormNewFeature.Today = static () => DateTime.Now.Date;
        }
    }

    [Fact]
    public void First_get_popups_come_one_at_a_time_never_twice_and_wait_while_held_back()
    {
        var (form, steps) = Popup();
        var showing = new R3.ReactiveProperty<bool>(false);
        var recorded = new HashSet<int> { 9 };
        var held = true;
        // The delegates tell whether an id is already recorded, record it, say whether popups are
        // held back, and supply the form.
        var queue = new global::TamselFramework.FirstGetQueue(showing, recorded.Contains, id => recorded.Add(id), () => held, () => form);

        queue.Queue(9, 109, 1);            // shown in an earlier session
        queue.Queue(1, 101, 1);
        queue.Queue(1, 101, 1);            // already waiting
        queue.Queue(2, 102, 1);
        Assert.Equal(2, queue.Waiting);
        Assert.False(showing.Value);       // a cut-scene plays

        held = false;
        queue.ShowNext();
        Assert.True(showing.Value);
        Assert.Equal(1, queue.Waiting);
        Assert.Contains(1, recorded);

        queue.ShowNext();                  // one popup at a time
        Assert.Equal(1, queue.Waiting);

        // The close at 6 s runs inside Advance with Now at 6, so the second popup's own close is
        // due at 12 and it survives this call.
        steps.Advance(6f);                 // the first closes itself; the second follows at once
        Assert.Equal(0, queue.Waiting);
        Assert.True(form.IsShowing.Value);
        Assert.True(showing.Value);
        Assert.Equal(0, queue.Waiting);
        steps.Advance(6f);
        Assert.False(showing.Value);
        queue.Queue(2, 102, 1);            // recorded when it showed
        Assert.Equal(0, queue.Waiting);
    }

    [Fact]
    public void The_skill_popup_shows_skill_two_when_skill_one_kept_its_level_and_joins_only_text_parameters()
    {
        var hero = new global::TamselScript.Data.HeroData(1, 1, 1) { SkillLevels = [2, 3] };
        // The hero now stands at levels 2 and 3; the array holds the levels before. From [2, 2]
        // only skill two rose, from [1, 3] only skill one.
        Assert.Equal(2, FormFirstGetSkill.SkillNumber(hero, [2, 2]));
        Assert.Equal(1, FormFirstGetSkill.SkillNumber(hero, [1, 3]));

        string Text(int id) => id == 1 ? "a" : id == 2 ? "b" : "?";
        // A kind other than 11 adds its comma but no text, hence the empty place between a and b.
        Assert.Equal("a,,b", FormFirstGetSkill.Description([(11, 1), (5, 7), (11, 2)], Text));
        Assert.Equal("b", FormFirstGetSkill.Description([(5, 7), (11, 2)], Text));   // a leading other kind adds nothing
        Assert.Equal("", FormFirstGetSkill.Description(null, Text));
    }
}
