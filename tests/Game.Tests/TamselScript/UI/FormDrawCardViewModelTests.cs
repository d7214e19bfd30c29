/*
 * Tests the card drawing screen's view model without a scene, against a fake services object that
 * holds costs, bag, ad counts and clock in plain fields. ApplyBoard comes first in the board
 * tests, as prices and candidates depend on its cards. A draw then goes from TryDraw, which pays,
 * to BeginDraw and DrawRoutine, which spins until an answer or a failure arrives. Log keeps the
 * order of payments, refunds, tips and analytics.
 */
using R3;
using global::TamselScript.AdModule;
using global::TamselScript.AnalyticsModule;
using global::TamselScript.DrawCard;
using global::TamselScript.UI;
using VM = global::TamselScript.UI.FormDrawCard.ViewModel;

namespace Game.Tests.TamselScript.UI;

public sealed class FormDrawCardViewModelTests
{
    /// <summary>Cost rows 1–4 of the game data; a bag; ad counts; a clock.</summary>
    private sealed class Services : IDrawScreenServices
    {
        /// <summary>
        /// Each row is an item id and a count. Rows 1 to 3 price the draw after zero, one or two
        /// drawn cards; row 4 prices a refresh.
        /// </summary>
        public readonly Dictionary<int, (int, int)> Rows = new() { [1] = (2, 10), [2] = (2, 20), [3] = (2, 30), [4] = (2, 5) };
        public readonly Dictionary<int, int> Bag = new();
        public readonly List<string> Log = new();
        /// <summary>
        /// Ads needed with no card, one card and two cards drawn, in that order.
        /// </summary>
        public (int, int, int) Thresholds = (3, 2, 1);
        public int Cumulative, CumulativeMax;
        public long Now = 10_000;
        public AdExchangeRecord? Record = new(7, 0, true);

        /// <summary>
        /// With no draw manager there is no earlier board to report, so the cards before a refresh
        /// stay "{}".
        /// </summary>
        public DrawCardMgr? Draw => null;
        public (int ItemId, int Count)? CostRow(int id) => Rows.TryGetValue(id, out var r) ? r : null;
        public int ItemCount(int itemId) => Bag.GetValueOrDefault(itemId);
        /// <summary>
        /// Subtracting reads the entry first and throws for an item the bag has never held, so a
        /// test must stock an item before it is spent.
        /// </summary>
        public void CostItem(int itemId, int count) { Bag[itemId] -= count; Log.Add($"cost {itemId} {count}"); }
        public void RefundItem(int itemId, int count) { Bag[itemId] = Bag.GetValueOrDefault(itemId) + count; Log.Add($"refund {itemId} {count}"); }
        public long ServerNowSeconds() => Now;
        public long RefreshSeconds => 1800;
        public (int None, int One, int Two) AdThresholds(int adId) => Thresholds;
        public int AdCumulative(int adId) => Cumulative;
        public int AdCumulativeMax(int adId) => CumulativeMax;
        public void SetAdCumulative(int adId, int count) => Cumulative = count;
        public void SetAdCumulativeMax(int adId, int max) => CumulativeMax = max;
        public void ResetAdCumulative(int adId) => (CumulativeMax, Cumulative) = (Thresholds.Item1, 0);
        /// <summary>
        /// Calls back before returning, so a finished ad is fully counted by the next line of a
        /// test.
        /// </summary>
        public void GetExchangeItem(int adId, Action<AdExchangeRecord?> onRecord) => onRecord(Record);
        public void PlaySound(int uiAudioId) { }
        public readonly Dictionary<AnalyticsProperty, object> Analytics = new();
        public void SetAnalytics(AnalyticsProperty property, object value) { Analytics[property] = value; Log.Add($"{property} {value}"); }
        /// <summary>
        /// Keeps a value that is already there and writes no log line, while SetAnalytics
        /// overwrites and logs.
        /// </summary>
        public void SetAnalyticsIfUnset(AnalyticsProperty property, object value) => Analytics.TryAdd(property, value);
        public string DrawCardsText(IEnumerable<DrawCardInfo> cards) => "{" + string.Join(",", cards.Select(static c => $"\"{c.ConfigId}\":{c.Num}")) + "}";
        public void AddDrawGiveUp() => Log.Add("give up");
        public void ShowTip(int stringId) => Log.Add("tip " + stringId);
    }

    private static (VM Model, Services S) Model()
    {
        var s = new Services();
        // NextTick ignores what it is handed, so deferred work never runs in these tests.
        var m = new VM(s) { NextTick = static _ => { } };
        return (m, s);
    }

    /// <summary>
    /// Slot i holds config id i + 1, two of each. With a refresh time of 9,000, a period of 1,800
    /// and the clock at 10,000, the board has 800 seconds left.
    /// </summary>
    private static ResponseDrawCard Board(params bool[] picks) => new()
    {
        RefreshTime = 9_000,
        CurrentCards = picks.Select((p, i) => new DrawCardInfo { Index = i, ConfigId = i + 1, Num = 2, Pick = p }).ToList(),
    };

    [Theory]
    [InlineData(new[] { false, false, false }, 1, false)]
    [InlineData(new[] { true, false, false }, 2, true)]
    [InlineData(new[] { true, true, false }, 3, true)]
    public void A_board_sets_the_draw_row_by_its_drawn_cards_and_the_refresh_row_4(bool[] picks, int drawRow, bool picked)
    {
        var (m, _) = Model();
        var notified = 0;
        using var _sub = m.DrawCostId.Subscribe(_ => notified++);
        m.ApplyBoard(Board(picks));
        m.ApplyBoard(Board(picks));
        Assert.Equal((drawRow, 4, picked), (m.DrawCostId.Value, m.RefreshCostId.Value, m.HasPicked.Value));
        Assert.Equal(3, notified);   // the initial value, then each board rewrites the price even when the row stays
        Assert.NotSame(Board(picks).CurrentCards![0], m.Cards[0]);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void A_draw_at_multiple_two_costs_twice_the_row_and_is_refused_with_the_tip_when_short(int held, bool paid)
    {
        var (m, s) = Model();
        m.ApplyBoard(Board(false, false, false));
        // No card is drawn yet, so row 1 applies: 10 of item 2, doubled to 20. Holding 19 is
        // refused and holding 20 leaves 0.
        m.SetMultiple(2);
        s.Bag[2] = held;
        bool? reported = null;
        m.OnDrawPaid = p => reported = p;
        m.TryDraw();
        Assert.Equal(paid, reported);
        if (paid)
        {
            Assert.Equal(0, s.Bag[2]);
            Assert.Contains("DRAWCARD_DRAW_COST (2,20)", s.Log);
            // 2 is the threshold entry for one drawn card, so paying already moves the ad maximum
            // on.
            Assert.Equal(2, s.CumulativeMax);
        }
        else Assert.Equal(["tip 104"], s.Log);
    }

    [Fact]
    public void A_draw_the_server_never_kept_gives_its_price_back_once_and_stops_the_roulette_without_a_card()
    {
        var (m, s) = Model();
        m.ApplyBoard(Board(false, false, false));
        s.Bag[2] = 10;
        m.TryDraw();
        m.BeginDraw();
        var done = 0;
        var roulette = m.DrawRoutine(() => done++, static _ => null);
        // Five steps get the roulette spinning, so the failure arrives in the middle of a draw.
        for (var i = 0; i < 5; i++) roulette.MoveNext();
        m.OnDrawFailed();
        // Ends only when the routine does: a failure that left the roulette waiting would hang the
        // test here.
        while (roulette.MoveNext()) { }
        // A second failure report must not refund again: the bag stays at 10 and the log keeps one
        // refund.
        m.OnDrawFailed();
        Assert.Equal(1, done);
        Assert.Equal(10, s.Bag[2]);
        Assert.Single(s.Log, l => l.StartsWith("refund"));
        Assert.All(m.Cards, c => Assert.False(c.Pick));
        Assert.True(m.CandidatesRevealed.Value);
    }

    [Theory]
    // counted before, thresholds for 0/1/2 drawn, expected saved count, max, reached
    [InlineData(2, 0, 2, true)]
    [InlineData(0, 1, 3, false)]
    public void A_watched_ad_counts_toward_its_threshold_and_reaching_it_starts_over_at_the_next_state(int before, int saved, int need, bool reached)
    {
        var (m, s) = Model();
        m.ApplyBoard(Board(false, false, false));
        // With 2 counted, one more ad reaches 3: the count returns to 0 and the maximum becomes 2,
        // the entry for one drawn card. From 0, the count is 1 of 3.
        s.Cumulative = before;
        (int, int, bool)? seen = null;
        m.OnAdWatched = (_, w, n, r) => seen = (w, n, r);
        // An ad that was not watched to its end counts nothing and reports nothing.
        m.OnAdFinished(false);
        Assert.Null(seen);
        m.OnAdFinished(true);
        Assert.Equal((saved, need, reached), seen);
        Assert.Equal(saved, s.Cumulative);
        // Past two drawn cards the threshold goes back to the first entry, 3.
        Assert.Equal(3, VM.AdThreshold(3, s.Thresholds));
        Assert.Equal(1, VM.AdThreshold(2, s.Thresholds));
    }

    [Fact]
    public void A_draw_reports_the_undrawn_cards_and_every_refresh_parameter_its_event_lists()
    {
        var (m, s) = Model();
        m.ApplyBoard(Board(true, false, false));
        m.BeginDraw();
        // The card with config id 1 is already drawn, so only 2 and 3 are listed, two of each.
        Assert.Equal("{\"2\":2,\"3\":2}", s.Analytics[AnalyticsProperty.DRAWCARD_DISPLAY_CARDS]);
        // No refresh came first: the draw still names the refresh's cards and price, as nothing.
        Assert.Equal(("{}", "(0,0)"), (s.Analytics[AnalyticsProperty.DRAWCARD_CARDS_BEFORE_REFRESH], s.Analytics[AnalyticsProperty.DRAWCARD_REFRESH_COST]));

        // Exactly the price in row 4, so the refresh can be paid and its cost is reported as
        // "(2,5)".
        s.Bag[2] = 5;
        Assert.True(m.PayRefresh());
        m.FreeRefresh();
        m.BeginDraw();
        Assert.Equal("(2,5)", s.Analytics[AnalyticsProperty.DRAWCARD_REFRESH_COST]);
        Assert.Equal("{}", s.Analytics[AnalyticsProperty.DRAWCARD_CARDS_BEFORE_REFRESH]); // no draw manager here: no board
        Assert.Single(s.Log, l => l == "give up");
    }

    [Fact]
    public void A_board_that_must_reload_and_a_free_refresh_start_the_ad_count_again_at_the_first_threshold()
    {
        var (m, s) = Model();
        (s.Cumulative, s.CumulativeMax) = (2, 1);
        // An ordinary board leaves the ad count alone; NeedReload below sets it back to 0 of 3.
        m.ApplyBoard(Board(false, false, false));
        Assert.Equal((2, 1), (s.Cumulative, s.CumulativeMax));
        m.ApplyBoard(new ResponseDrawCard { RefreshTime = 9_000, NeedReload = true, CurrentCards = [] });
        Assert.Equal((0, 3), (s.Cumulative, s.CumulativeMax));
        (s.Cumulative, s.CumulativeMax) = (1, 2);
        m.FreeRefresh();
        Assert.Equal((0, 3), (s.Cumulative, s.CumulativeMax));
    }

    [Fact]
    public void The_countdown_shows_minutes_and_seconds_and_asks_for_one_refresh_at_zero()
    {
        var (m, s) = Model();
        m.ApplyBoard(Board(false, false, false));
        m.BoardChanged.Value = false;
        // The two 3,725 terms cancel out, leaving 10,675. The remaining 125 seconds are shown as 2
        // minutes and 5 seconds.
        s.Now = 9_000 + 1800 - 3725 + 3725 - 125;   // 125 s left
        (long, long)? shown = null;
        m.UpdateCountdown((a, b) => shown = (a, b));
        Assert.Equal((2L, 5L), shown);
        s.Now = 9_000 + 1800;
        m.UpdateCountdown((_, _) => { });
        Assert.True(m.AutoRefreshPending);
        // A further update past zero leaves the pending request as it is.
        m.UpdateCountdown((_, _) => { });
        Assert.True(m.AutoRefreshPending);
    }

    [Theory]
    // position at the answer, target position, candidates → steps of each phase
    [InlineData(4, 2, 3, new[] { 6, 6, 1 })]
    [InlineData(12, 0, 3, new[] { 6, 3 })]
    [InlineData(0, 1, 2, new[] { 4, 4, 1 })]
    public void The_stop_runs_its_phases_and_ends_before_the_drawn_card(int p, int t, int n, int[] counts)
    {
        var steps = new LinkedList<VM.StepData>();
        // The early phases are whole laps and the last one makes up the offset. From 4 with three
        // candidates, 6 + 6 + 1 steps reach 17, and 17 % 3 is slot 2. From 12 the target is
        // already under the pointer, so 6 + 3 steps end on it again.
        VM.BuildSteps(steps, p, t, n);
        Assert.Equal(counts, steps.Select(s => s.Count));
        Assert.Equal(t, (p + steps.Sum(s => s.Count)) % n);
    }

    [Fact]
    public void The_roulette_waits_for_the_answer_then_lands_on_the_drawn_slot_among_the_undrawn_cards()
    {
        var (m, _) = Model();
        var board = Board(true, false, false);
        m.ApplyBoard(board);
        m.BeginDraw();
        var waits = new List<float>();
        var done = 0;
        // The wait delegate records each delay and returns null, so the routine is stepped by hand
        // with no clock.
        var roulette = m.DrawRoutine(() => done++, w => { waits.Add(w); return null; });
        // With no answer yet, 30 steps must keep spinning at the fast pace; the first wait is left
        // out of that check.
        for (var i = 0; i < 30; i++) roulette.MoveNext();
        Assert.All(waits.Skip(1), w => Assert.Equal(VM.FastWait, w));
        Assert.Equal([1, 2], m.CandidateSlots);
        // Config id 3 sits in slot 2. The result is applied before the flag is raised, so the
        // routine finds it when it sees the answer.
        m.ApplyResult(new ResponseDrawResult { ResultCardId = 3, Items = new Dictionary<int, int>() });
        m.AnswerArrived = true;
        var landed = new List<int>();
        using var _sub = m.DrawnIndex.Subscribe(v => landed.Add(v));
        while (roulette.MoveNext()) { }
        Assert.Equal(1, done);
        Assert.Equal(2, m.ResultIndex);
        // Subscribing delivers the current value 0 at once, so the landing itself adds a single
        // value, 2.
        Assert.Equal([0, 2], landed);
        Assert.True(m.Cards[2].Pick);
        Assert.Equal([1], m.CandidateSlots);
        Assert.Equal(VM.LongWait, waits[^1]);
    }
}
