/*
 * Keeps the draw screen's board, prices and ad count, and runs the roulette as a coroutine. A
 * board enters through ApplyBoard; a draw starts with TryDraw, which charges and reports through
 * OnDrawPaid, and BeginDraw then sends it and lowers AnswerArrived. DrawRoutine circles over the
 * undrawn cards until AnswerArrived is true again, then slows down onto ResultIndex. ApplyResult
 * therefore has to run before AnswerArrived is raised, which it leaves to its caller, whereas
 * OnDrawFailed raises the flag itself. The screen follows the reactive properties and
 * CardReplaced, and outside effects go through the services.
 */
using System.Collections;
using R3;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.DrawCard;

namespace TamselScript.UI;

public sealed partial class FormDrawCard
{
    /// <summary>
    /// The state and rules of the draw screen: its copy of the board, the costs, the multiple, the ad count that
    /// earns a free draw, the countdown to the automatic refresh and the roulette. It charges before it asks the
    /// draw for anything; a draw that the server never kept is refunded.
    /// </summary>
    public sealed class ViewModel
    {
        public enum StepSpeed { Fast = 0, Slow = 1, Slowest = 2 }

        public sealed class StepData(StepSpeed speed, float wait, int count)
        {
            public StepSpeed Speed { get; } = speed;
            public float Wait { get; } = wait;
            public int Count { get; set; } = count;
        }

        public const float LongWait = 1f, FastWait = 0.1f, SlowWait = 0.3f, FinalWait = 0.4f;
        public const int DrawEventId = DrawCardMgr.EventId;
        public const int RefreshCostRow = 4;
        public const int NotEnoughTip = 104;
        /// <summary>The tip of a draw that did not go through (its price came back).</summary>
        public const int DrawFailedTip = 171420;

        private readonly IDrawScreenServices _services;
        /// <summary>
        /// Holds the Index of each undrawn card, not its place in Cards. TargetPosition searches it
        /// for a slot number, so a card's Index has to equal its slot.
        /// </summary>
        private readonly List<int> _candidates = new();
        /// <summary>
        /// What the current draw took, kept until the draw succeeds or is refunded; null when
        /// nothing was charged.
        /// </summary>
        private (int ItemId, int Count)? _charged;

        public ViewModel(IDrawScreenServices services) => _services = services;

        public IDrawScreenServices Services => _services;

        public ReactiveProperty<int> DrawCostId { get; } = new(0);
        public ReactiveProperty<int> RefreshCostId { get; } = new(0);
        public ReactiveProperty<bool> HasPicked { get; } = new(false);
        public ReactiveProperty<int> HighlightIndex { get; } = new(0);
        public ReactiveProperty<bool> CandidatesRevealed { get; } = new(false);
        public ReactiveProperty<int> DrawnIndex { get; } = new(0);
        public ReactiveProperty<bool> BoardChanged { get; } = new(false);
        public ReactiveProperty<int> Multiple { get; } = new(1);
        /// <summary>Slot i's card; <see cref="CardReplaced"/> tells each assignment (index, old, new).</summary>
        public DrawCardInfo[] Cards { get; } = [new(), new(), new()];
        public Subject<(int Index, DrawCardInfo Old, DrawCardInfo New)> CardReplaced { get; } = new();

        /// <summary>
        /// The start of the current interval in server seconds; the refresh is due at this value
        /// plus the service's RefreshSeconds.
        /// </summary>
        public long RefreshTime { get; private set; }
        public bool SkipRequested { get; set; }
        public int ResultIndex { get; private set; }
        public bool FirstGet { get; private set; }
        public bool NeedReload { get; private set; }
        public int ResultCardId { get; private set; }
        public IReadOnlyDictionary<int, int> ResultItems { get; private set; } = new Dictionary<int, int>();
        public List<DrawCardInfo> BoardCards { get; } = new();
        public Action<AdExchangeRecord, int, int, bool>? OnAdWatched { get; set; }
        public Action<bool>? OnDrawPaid { get; set; }
        public IReadOnlyList<int> CandidateSlots => _candidates;
        public int AdConfigId { get; set; }
        /// <summary>
        /// True from the automatic request until its callback, so that a countdown polled at zero
        /// asks only once.
        /// </summary>
        public bool AutoRefreshPending { get; private set; }
        public LinkedList<StepData> Steps { get; } = new();
        /// <summary>
        /// The roulette circles while this is false. It starts out true because no draw is under
        /// way.
        /// </summary>
        public bool AnswerArrived { get; set; } = true;
        /// <summary>Set when the last draw failed: the roulette stops without a card.</summary>
        public bool DrawFailed { get; private set; }
        /// <summary>Runs the reset of <see cref="BoardChanged"/> on the next tick.</summary>
        public Action<Action> NextTick { get; set; } = static a => Data.MainThread.NextFrame(a);

        public void RequestCards() => _services.Draw?.RequestCards();

        public void ApplyBoard(ResponseDrawCard r)
        {
            RefreshTime = r.RefreshTime;
            Multiple.Value = Math.Max(1, r.Multiple);
            NeedReload = r.NeedReload;
            if (NeedReload) _services.ResetAdCumulative(AdConfigId);
            BoardCards.Clear();
            // BoardCards and Cards share these clones, so a Pick set through one list shows in the
            // other. A null card list counts as an empty board.
            foreach (var card in r.CurrentCards ?? []) BoardCards.Add(card.Clone());
            // Slots beyond the end of a shorter board keep their previous card, and cards beyond
            // the third stay in BoardCards only.
            for (var i = 0; i < BoardCards.Count && i < Cards.Length; i++) SetCard(i, BoardCards[i]);
            // Runs after the slots are filled, because the price depends on how many cards in them
            // are picked.
            RefreshCosts();
            // OnNext publishes even if the flag is still true from a board applied in the same
            // tick; assigning an equal Value would notify nobody.
            BoardChanged.OnNext(true);
            NextTick(() => BoardChanged.Value = false);
        }

        private void SetCard(int i, DrawCardInfo card)
        {
            var old = Cards[i];
            Cards[i] = card;
            CardReplaced.OnNext((i, old, card));
        }

        public int PickedCount() => Cards.Count(static c => c.Pick);

        public void RefreshCosts()
        {
            var n = PickedCount();
            // The price row is the number of the coming draw: with one card picked it is row 2.
            // With all three picked there is no further draw and the last row stays. OnNext makes
            // subscribers redraw the price even if the row is the same.
            if (n is >= 0 and <= 2) DrawCostId.OnNext(n + 1);
            RefreshCostId.Value = RefreshCostRow;
            HasPicked.Value = n > 0;
        }

        public void ApplyResult(ResponseDrawResult r)
        {
            FirstGet = r.FirstGet;
            ResultCardId = r.ResultCardId;
            NeedReload = r.NeedReload;
            ResultItems = r.Items ?? new Dictionary<int, int>();
            DrawFailed = false;
            // The draw went through, so the charge is forgotten and a later failure cannot refund
            // it.
            _charged = null;
            // The slot of the drawn card (not only its id: a board may hold one card twice).
            for (var i = 0; i < BoardCards.Count; i++)
                if (BoardCards[i].ConfigId == ResultCardId && !BoardCards[i].Pick)
                {
                    ResultIndex = i;
                    BoardCards[i].Pick = true;
                    break;
                }
            if (NeedReload) _services.ResetAdCumulative(AdConfigId);
        }

        /// <summary>
        /// The draw failed (its first save never reached the server): what it took goes back, the roulette stops on
        /// no card and the board stays as it was.
        /// </summary>
        public void OnDrawFailed()
        {
            // Set before AnswerArrived, so that the roulette already sees the failure when it
            // leaves its waiting loop.
            DrawFailed = true;
            AnswerArrived = true;
            if (_charged is { } c) _services.RefundItem(c.ItemId, c.Count);
            // Cleared after the refund, so a second failure report gives nothing back.
            _charged = null;
        }

        /// <summary>
        /// Counts other than 1 and 2 use None, so the lookup for the draw after the third pick
        /// falls back to the threshold of an untouched board.
        /// </summary>
        public static int AdThreshold(int picked, (int None, int One, int Two) thresholds) => picked switch
        {
            2 => thresholds.Two,
            1 => thresholds.One,
            _ => thresholds.None,
        };

        private int AdThreshold(int picked) => AdThreshold(picked, _services.AdThresholds(AdConfigId));

        public void OnAdFinished(bool watched)
        {
            if (!watched) return;
            // The ad just watched is counted in. With a stored count of 2 and a threshold of 3, w
            // becomes 3 and the draw is earned: the count returns to 0 and need becomes the
            // threshold for one more picked card.
            var w = _services.AdCumulative(AdConfigId) + 1;
            var k = PickedCount();
            var need = AdThreshold(k);
            var reached = w >= need;
            if (reached)
            {
                w = 0;
                need = AdThreshold(k + 1);
                _services.SetAdCumulativeMax(AdConfigId, need);
            }
            _services.SetAdCumulative(AdConfigId, w);
            // The count is already stored by now, so a missing record only suppresses the
            // callback. The callback receives the values after the reset, with reached telling
            // whether the draw was earned.
            _services.GetExchangeItem(AdConfigId, record =>
            {
                if (record is not null) OnAdWatched?.Invoke(record, w, need, reached);
            });
        }

        public void TryDraw()
        {
            var paid = PayDraw();
            // The card being paid for is not marked as picked yet, so the next threshold is looked
            // up with one added.
            if (paid) _services.SetAdCumulativeMax(AdConfigId, AdThreshold(PickedCount() + 1));
            else _services.ShowTip(NotEnoughTip);
            OnDrawPaid?.Invoke(paid);
        }

        public bool PayDraw()
        {
            _charged = null;
            // A missing price row makes the draw free: it succeeds, and no charge is remembered
            // for a refund.
            if (_services.CostRow(DrawCostId.Value) is not { } row) return true;
            var cost = row.Count * Math.Max(1, Multiple.Value);
            if (_services.ItemCount(row.ItemId) < cost) return false;
            _services.CostItem(row.ItemId, cost);
            // The amount is stored as charged, so a refund stays right even if the multiple
            // changes meanwhile. A row count of 20 with multiple 3 stores 60.
            _charged = (row.ItemId, cost);
            _services.SetAnalytics(AnalyticsProperty.DRAWCARD_DRAW_COST, $"({row.ItemId},{cost})");
            return true;
        }

        public bool PayRefresh()
        {
            // Unlike a draw, a refresh without a price row is refused. Its price ignores the
            // multiple and is not remembered, so OnDrawFailed does not return it.
            if (_services.CostRow(RefreshCostId.Value) is not { } row) return false;
            if (_services.ItemCount(row.ItemId) < row.Count) return false;
            _services.CostItem(row.ItemId, row.Count);
            _services.SetAnalytics(AnalyticsProperty.DRAWCARD_REFRESH_COST, $"({row.ItemId},{row.Count})");
            return true;
        }

        public void RequestRefresh()
        {
            _services.PlaySound(198);
            _services.Draw?.RefreshCards(() => AutoRefreshPending = false);
        }

        public void FreeRefresh()
        {
            // The undrawn cards are reported before the refresh is requested, while the service's
            // current cards are still the ones being given up.
            _services.SetAnalytics(AnalyticsProperty.DRAWCARD_CARDS_BEFORE_REFRESH, _services.DrawCardsText(Undrawn(_services.Draw?.CurrentCards ?? [])));
            _services.ResetAdCumulative(AdConfigId);
            RequestRefresh();
            _services.AddDrawGiveUp();
        }

        private static IEnumerable<DrawCardInfo> Undrawn(IEnumerable<DrawCardInfo> cards) => cards.Where(static c => !c.Pick);

        public void ApplyReload()
        {
            _services.PlaySound(198);
            _services.Draw?.ApplyReload(() => AutoRefreshPending = false);
        }

        public void BeginDraw()
        {
            _services.SetAnalytics(AnalyticsProperty.DRAWCARD_DISPLAY_CARDS, _services.DrawCardsText(Undrawn(Cards)));
            // A draw with no refresh before it reports "no cards given up, nothing paid" instead of a missing value.
            _services.SetAnalyticsIfUnset(AnalyticsProperty.DRAWCARD_CARDS_BEFORE_REFRESH, _services.DrawCardsText([]));
            _services.SetAnalyticsIfUnset(AnalyticsProperty.DRAWCARD_REFRESH_COST, "(0,0)");
            // Both flags are reset before StartDraw, so an answer that arrives during that call is
            // not overwritten.
            DrawFailed = false;
            AnswerArrived = false;
            _services.Draw?.SetMultiple(Multiple.Value);
            _services.Draw?.StartDraw(DrawEventId, Multiple.Value);
        }

        public void SetMultiple(int m)
        {
            _services.Draw?.SetMultiple(m);
            Multiple.Value = m;
        }

        /// <summary>Minutes and seconds to the board's refresh (whole minutes, hours folded in); at 0 one refresh is asked.</summary>
        public void UpdateCountdown(Action<long, long> show)
        {
            // While a new board is being announced the countdown stays silent; NextTick ends this
            // pause.
            if (BoardChanged.Value) return;
            var remaining = RefreshTime + _services.RefreshSeconds - _services.ServerNowSeconds();
            if (remaining >= 1)
            {
                // With 3725 seconds left this shows 62 and 5.
                show(remaining / 60, remaining % 60);
                return;
            }
            if (AutoRefreshPending) return;
            AutoRefreshPending = true;
            RequestRefresh();
        }

        public void CollectCandidates()
        {
            _candidates.Clear();
            foreach (var c in Cards)
                if (!c.Pick) _candidates.Add(c.Index);
        }

        public void ShowHighlight(int p, IReadOnlyList<int> candidates)
        {
            _services.PlaySound(186);
            // The position runs on without limit and is folded here: position 7 among 3 candidates
            // is the second one. With no candidates only the sound plays.
            if (candidates.Count > 0) HighlightIndex.Value = candidates[p % candidates.Count];
        }

        /// <summary>
        /// The phases of the stop: 2n fast steps (only when the answer came before position 10), 2n slow ones, then
        /// 1 to n final ones that end on the drawn card's place among the candidates.
        /// </summary>
        public static void BuildSteps(LinkedList<StepData> steps, int p, int target, int n)
        {
            steps.Clear();
            var e = 2 * n;
            var f = 0;
            if (p < 10)
            {
                steps.AddLast(new StepData(StepSpeed.Fast, FastWait, e));
                f = e;
            }
            steps.AddLast(new StepData(StepSpeed.Slow, SlowWait, e));
            // The position once the fast and slow phases are done; c then fills up to the target's
            // remainder. With p = 3, n = 3 and target 1: total = 3 + 6 + 6 = 15, r = 1 - 0 = 1, so
            // one final step moves the position to 16, and 16 % 3 = 1.
            var total = p + e + f;
            var r = target - total % n;
            // A remainder of 0 becomes a full round of n, so the slowest phase is never empty; a
            // negative one is raised by n.
            var c = r == 0 ? n : r > 0 ? r : r + n;
            steps.AddLast(new StepData(StepSpeed.Slowest, FinalWait, c));
        }

        /// <summary>The candidate position of the drawn slot (its place among the undrawn cards).</summary>
        private int TargetPosition() => Math.Max(0, _candidates.IndexOf(ResultIndex));

        /// <summary>The roulette, one step per resumption; <paramref name="waits"/> turns a wait in seconds into a yield.</summary>
        public IEnumerator DrawRoutine(Action? done, Func<float, object?> waits)
        {
            SkipRequested = false;
            // Taken once, before the answer is awaited. ApplyResult marks the drawn card on the
            // shared object, so collecting again before the stop would lose the very slot the
            // roulette must land on.
            CollectCandidates();
            CandidatesRevealed.OnNext(false);
            yield return waits(LongWait);
            var p = 0;
            // At least 1, because n is a divisor in BuildSteps and sets the wrap of the position.
            var n = Math.Max(1, _candidates.Count);
            while (true)
            {
                ShowHighlight(p, _candidates);
                if (AnswerArrived) break;
                // Wraps at a multiple of n, so the highlight moves on to the next candidate
                // without a jump: with 3 candidates, position 29 (the third) is followed by 0 (the
                // first).
                p = p + 1 >= n * 10 ? 0 : p + 1;
                yield return waits(FastWait);
            }
            // DrawnIndex is not published and no slot changes; the cards are only revealed again
            // and done is still called, so the caller can finish.
            if (DrawFailed)
            {
                CandidatesRevealed.OnNext(true);
                done?.Invoke();
                yield break;
            }
            // With a single candidate there is nothing to circle over, so the stop is treated as
            // skipped.
            if (n == 1) SkipRequested = true;
            var target = TargetPosition();
            BuildSteps(Steps, p, target, n);
            foreach (var phase in Steps)
            {
                // Counts down a copy, which leaves the phase in Steps unchanged.
                var remaining = phase.Count;
                while (remaining > 0)
                {
                    // A skip asked for during the wait takes effect here, once the answer is
                    // known. Each remaining phase then highlights the target and breaks without
                    // yielding.
                    if (SkipRequested)
                    {
                        p = target;
                        ShowHighlight(target, _candidates);
                        break;
                    }
                    ShowHighlight(p, _candidates);
                    p++;
                    remaining--;
                    yield return waits(phase.Wait);
                }
            }
            // The steps leave the position at the target without showing it, so this last
            // assignment puts the highlight on the drawn slot.
            HighlightIndex.Value = ResultIndex;
            DrawnIndex.OnNext(ResultIndex);
            yield return waits(LongWait);
            var card = Cards[ResultIndex];
            card.Pick = true;
            // The same object goes back into its slot only to send CardReplaced, whose old and new
            // card are identical here.
            SetCard(ResultIndex, card);
            CollectCandidates();
            CandidatesRevealed.OnNext(true);
            done?.Invoke();
        }
    }
}
