/*
 * Checks how centre notices are queued, played and finished, and what two UI commands send out.
 * Most tests use the nested Screen, which opens the trading-post form, posts notices over an event
 * bus and logs starts and finishes in one list, so their order can be compared. Time moves only by
 * stepping frames, either a fixed number or until the notice is idle. The queue and the commands
 * are tested without that screen. CenterNotice.EventBus and ItemServices.Screens are static, so a
 * test that sets one must reset it at the end, also when it fails.
 */
using System.Numerics;
using Engine.UI;
using Main;
using R3;
using TamselScript.Command;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Components;

/// <summary>The centre notices on the authored trading-post screen, and the two UI commands.</summary>
public sealed class CenterNoticeTests
{
    /// <summary>
    /// Text ids from the content: Store reads "Store" and Headline reads "New feature unlocked", as
    /// the title test below checks.
    /// </summary>
    private const int Store = 32103;
    private const int Headline = 32101;

    private sealed class Screen : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly CommonEvent Bus = new();
        public readonly FormDevTradePost Form;
        public readonly CenterNotice Notice;
        public readonly List<string> Seen = new();

        public Screen()
        {
            // The bus goes in before the form opens, because the notice listens only while it is
            // active and opening the form activates it.
            CenterNotice.EventBus = Bus;
            Form = C.UI.OpenFormOfType<FormDevTradePost>()!;
            C.Step(3);
            Notice = Form.notice!;
            // The queue reports null while nothing plays, also at the moment of subscribing, so
            // nulls are left out of the log.
            Notice.Queue.Current.Subscribe(n => { if (n is not null) Seen.Add("play " + n.IconId); });
        }

        /// <summary>
        /// A title or headline id of 0 means the notice has none. OnFinish writes to the same list
        /// as the play entries, which makes the two comparable in order.
        /// </summary>
        public CenterNotice.Notice Make(int icon, int title = Store, int head = Headline, Vector2? end = null) => new()
        {
            IconId = icon,
            TitleStringId = title,
            HeadStringId = head,
            EndPosition = end ?? new Vector2(650, 1100),
            EndSize = new Vector2(150, 150),
            OnFinish = () => Seen.Add("finish " + icon),
        };

        public void Post(CenterNotice.Notice n) => Bus.Dispatch(CommonEventDefine.MainFormCenterNotice, n);

        public RectTransform IconRect => Notice.icon!.RectTransform!;

        /// <summary>Seconds of game time at the host's fixed step.</summary>
        public void Wait(float seconds) => C.Step((int)MathF.Ceiling(seconds * 60f));

        /// <summary>Plays the current notice to its end: where its icon was, and how big, after the last frame before it was parked.</summary>
        public (Vector3 Position, Vector2 Size) LastShownIcon()
        {
            // Overwritten on each frame the notice stands at its shown position, so the value left
            // at the end is the last one before parking. It stays zero if the notice was not
            // playing.
            var last = (Position: Vector3.Zero, Size: Vector2.Zero);
            // The limit of 600 frames, ten seconds at 60 a second, keeps a notice that never ends
            // from hanging the run.
            for (var i = 0; i < 600 && Notice.IsPlaying; i++)
            {
                if (((RectTransform)Notice.Transform).AnchoredPosition == CenterNotice.ShownPosition) last = (IconRect.Position, IconRect.SizeDelta);
                C.Step();
            }
            return last;
        }

        public bool RunUntilIdle(int maxFrames = 2000)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                // Both conditions are needed: an empty queue does not prove the animation has
                // ended, and a stopped animation does not prove nothing is due next. False after
                // the last frame lets the caller's assert fail instead of looping on.
                if (Notice.Queue.Current.Value is null && !Notice.IsPlaying) return true;
                C.Step();
            }
            return false;
        }

        public void Dispose()
        {
            // The bus is static and would otherwise reach into the next test.
            CenterNotice.EventBus = null;
            C.Dispose();
        }
    }

    [Fact]
    public void Three_notices_posted_in_one_frame_play_in_order_each_after_the_one_before_has_finished()
    {
        using var s = new Screen();
        s.C.Host.NextFrameDelta = 1.0 / 60;
        s.Post(s.Make(1000));
        s.Post(s.Make(1004));
        s.Post(s.Make(1013));
        // The first notice becomes current within Post, before a frame passes, so only the other
        // two wait.
        Assert.Equal(2, s.Notice.Queue.WaitingCount);

        Assert.True(s.RunUntilIdle());
        // "finish 1000" must come before "play 1004": a notice that started early would swap the
        // two entries.
        Assert.Equal(["play 1000", "finish 1000", "play 1004", "finish 1004", "play 1013", "finish 1013"], s.Seen);
        Assert.Equal(CenterNotice.ParkedPosition, ((RectTransform)s.Notice.Transform).AnchoredPosition);
        Assert.False(s.Notice.haloLight!.ActiveSelf);
        Assert.False(s.Notice.icon!.Enabled);
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(Store, 0, true, false)]
    [InlineData(Store, Headline, true, true)]
    public void A_notice_shows_its_title_and_headline_only_when_it_has_them(int title, int head, bool titleShown, bool headShown)
    {
        using var s = new Screen();
        s.Post(s.Make(1000, title, head));
        s.C.Step(3);

        Assert.True(s.Notice.haloLight!.ActiveSelf);
        Assert.True(s.Notice.icon!.Enabled);
        Assert.Equal(titleShown, s.Notice.title!.SceneObject.ActiveSelf);
        Assert.Equal(headShown, s.Notice.head!.ActiveSelf);
        Assert.Equal(CenterNotice.ShownPosition, ((RectTransform)s.Notice.Transform).AnchoredPosition);
        // After three frames the icon still has its start size, so the flight to the end point has
        // not begun.
        Assert.Equal(CenterNotice.IconStartSize, s.IconRect.SizeDelta);
        if (titleShown) Assert.Equal("Store", s.Notice.title.Text);
        if (headShown) Assert.Equal("New feature unlocked", s.Notice.headTitle!.Text);
    }

    [Fact]
    public void The_end_point_function_is_asked_when_the_flight_starts_and_wins_over_the_end_position()
    {
        using var s = new Screen();
        var asked = 0;
        var target = new Vector2(100, 200);
        var notice = s.Make(1000, end: new Vector2(600, 600));
        notice.EndPositionGetter = () => { asked++; return target; };
        s.Post(notice);
        s.C.Step(5);
        // The target moves after the notice was posted and shown. Landing near (120, 260)
        // therefore proves the function was read late: the old target lies about 63 units away and
        // the plain end position about 588, both far outside the 12 allowed.
        target = new Vector2(120, 260);
        Assert.Equal(0, asked);

        var (landed, size) = s.LastShownIcon();
        Assert.Equal(1, asked);
        // The last frame before parking is a step short of the end: close to the function's point, far from the position.
        Assert.InRange(Vector3.Distance(new Vector3(120, 260, 0), landed), 0f, 12f);
        Assert.InRange(size.X, 150f, 165f);
    }

    [Fact]
    public void While_a_notice_is_on_screen_taps_behind_it_are_blocked_until_the_fade_out_begins()
    {
        using var s = new Screen();
        // The row needs an order with an amount above zero, so that a tap that gets through would
        // start a trade.
        var row = s.Form.list!.Items.Select(i => i.GetComponent<FormTradeCellView>()!).First(r => r.Order!.Amount > 0);
        var button = (RectTransform)row.BtnTrade!.Transform;
        s.Post(s.Make(1000));
        s.C.Step(3);
        Assert.True(s.Notice.bg!.RaycastTarget);
        Assert.Equal(CenterNotice.BlockerPlayingSize, s.Notice.bg.RectTransform!.SizeDelta);

        s.C.Click(button);
        // One second is ample for a tap that got through to show up as a trade in progress.
        s.Wait(1f);
        Assert.Equal(0, s.Form.Trades);
        Assert.False(row.Trading);

        // The blocker must let taps through before the notice is idle; its size goes back only
        // once the notice has ended.
        s.Wait(s.Notice.Delay);
        Assert.False(s.Notice.bg.RaycastTarget);
        Assert.True(s.RunUntilIdle());
        Assert.Equal(CenterNotice.BlockerIdleSize, s.Notice.bg.RectTransform!.SizeDelta);

        // The same tap on the same button now works, which shows that the blocker stopped the
        // first one and not the row. After 0.15 seconds the trade is running, and a second later
        // it is counted.
        s.C.Click(button);
        s.Wait(0.15f);
        Assert.True(row.Trading);
        s.Wait(1f);
        Assert.Equal(1, s.Form.Trades);
    }

    [Fact]
    public void A_notice_posted_while_no_centre_notice_listens_is_lost()
    {
        using var s = new Screen();
        // Switching the notice off takes it off the bus. The post is not kept for later, so
        // switching it on again plays nothing.
        s.Notice.SceneObject.SetActive(false);
        s.Post(s.Make(1000));
        s.Notice.SceneObject.SetActive(true);
        s.C.Step(5);
        Assert.Empty(s.Seen);
        Assert.False(s.Notice.IsPlaying);
    }

    [Fact]
    public void The_next_notice_is_told_even_when_it_is_the_same_record_and_an_empty_queue_ends_the_current_one()
    {
        using var queue = new CenterNotice.NoticeQueue();
        var told = new List<CenterNotice.Notice?>();
        queue.Current.Subscribe(told.Add);
        var a = new CenterNotice.Notice { IconId = 1 };
        queue.Post(a);
        queue.Post(a);
        queue.Next();
        queue.Next();
        // Trace: subscribing tells null, the first post a, the second post only waits, Next tells
        // a again, and Next on the empty queue tells null. A check for changed values would
        // swallow the second a.
        Assert.Equal([null, a, a, null], told);
    }

    [Fact]
    public void An_entry_unlock_posts_a_notice_that_ends_at_150_by_150_on_its_end_point()
    {
        var bus = new CommonEvent();
        CenterNotice.EventBus = bus;
        try
        {
            var posted = new List<CenterNotice.Notice>();
            bus.AddListener(CommonEventDefine.MainFormCenterNotice, p => posted.Add((CenterNotice.Notice)p!));
            var finished = false;
            ICommand command = new CommandEntryUnlock(1013, Store, Headline, new Vector2(30, 40), () => finished = true);
            command.Execute();

            var n = Assert.Single(posted);
            Assert.Equal((1013, Store, Headline), (n.IconId, n.TitleStringId, n.HeadStringId));
            Assert.Equal(new Vector2(150, 150), n.EndSize);
            Assert.Equal(new Vector2(30, 40), n.EndPosition);
            Assert.Null(n.EndPositionGetter);
            // No notice plays here, so the test calls the callback itself to see that the command
            // passed it on.
            n.OnFinish!();
            Assert.True(finished);
        }
        finally
        {
            CenterNotice.EventBus = null;
        }
    }

    /// <summary>
    /// Records only the rewards shown; the other members are there because the interface demands
    /// them.
    /// </summary>
    private sealed class RewardScreens : IItemScreens
    {
        public readonly List<(IReadOnlyDictionary<int, int> Items, Vector2 Origin)> Shown = new();
        public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) => Shown.Add((items, origin));
        public void OpenLevelUpForm() { }
        public void ShowItemTips(int itemId, int count) { }
        public string GetString(int textId) => "";
        public string QualityColor(int quality) => "";
        public void ShowPopupText(string text, Vector2 position, int layout, int side) { }
        public void ShowHeroInfo(int heroConfigId) { }
        public void ShowEnchantPreview(int enchantId) { }
        public void ShowEquipment(EquipItemData data) { }
    }

    [Fact]
    public void A_screen_reward_flies_its_table_from_the_origin_and_an_empty_or_absent_table_shows_nothing()
    {
        // Kept so the finally block can put back whatever was set before, rather than null.
        var before = ItemServices.Screens;
        var screens = new RewardScreens();
        ItemServices.Screens = screens;
        try
        {
            new CmdShowScreenReward(null).Execute();
            new CmdShowScreenReward(new Dictionary<int, int>()).Execute();
            Assert.Empty(screens.Shown);

            var items = new Dictionary<int, int> { [1] = 300, [2] = 5 };
            new CmdShowScreenReward(items).Execute();
            var shown = Assert.Single(screens.Shown);
            // The command must hand over the very table it was given; an equal copy would fail.
            Assert.Same(items, shown.Items);
            Assert.Equal(Vector2.Zero, shown.Origin);
        }
        finally
        {
            ItemServices.Screens = before;
        }
    }
}
