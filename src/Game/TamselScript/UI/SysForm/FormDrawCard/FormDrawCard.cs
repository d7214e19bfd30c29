/*
 * Connects the widgets of the draw screen to its ViewModel and to DrawCardMgr through R3
 * subscriptions that BindComponents sets up and OnDestroyed disposes. OnOpen asks for a board; the
 * answer goes through Model.ApplyBoard, and the model's change signals then repaint slots, buttons
 * and countdown. A draw runs from OnDrawButton or a completed ad through RunDraw and the model's
 * routine to OnDrawFinished, OnDrawEnded and OnResultShown, with Recovery as the last step. The
 * reactive flags IsDrawStarted, PlayRefreshAnimFinish and PlayRecoveryAnimFinish carry the state
 * between these steps and decide which clicks are accepted.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.DrawCard;

namespace TamselScript.UI;

/// <summary>
/// The hero draw screen: the board of three cards with their counts, the legend progress and target, the
/// multiple toggles, the priced draw, the priced and the free refresh, the countdown to the board's own refresh.
/// A draw hides the controls, plays the start clip, spins the roulette of the view model, shows the new hero
/// for a first meeting and plays the clip back; a rebuilt board comes in with the refresh clip.
/// </summary>
public sealed partial class FormDrawCard : UIFormBase
{
    public const string StartDrawClip = "FormDrawCard_StartDrawCard";
    public const string RefreshClip = "FormDrawCard_Refresh";
    /// <summary>
    /// Serves as both the slider's maximum and the number after the slash in the progress text, so
    /// the two stay in step.
    /// </summary>
    public const int LegendMax = 20;
    public const int TitleDraw = 30001, TitleDrawAgain = 30004, CountdownText = 30074;

    /// <summary>
    /// Position gives meaning: the toggle at index i selects multiple i + 1.
    /// </summary>
    [Serialized] public UIToggle[] _toggles = [];
    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _refreshFreeBtn;
    [Serialized] public UIAnimButton? _skipBtn;
    [Serialized] public BtnWithPrice? _drawBtn;
    [Serialized] public BtnWithPrice? _refreshBtn;
    [Serialized] public AdModule.AdButton? _drawAdBtn;
    [Serialized] public Transform? _cardParent;
    [Serialized] public SceneObject? _drawPriceParent;
    [Serialized] public Label? TimeLeft;
    [Serialized] public Slider? sliderAccummulate;
    [Serialized] public Label? txtAccummulate;
    [Serialized] public UIAnimButton? btnSelect;
    [Serialized] public UIAnimButton? btnExchange;

    /// <summary>Where the draw's exchange currency flies while this screen is open.</summary>
    public RectTransform? ExchangeButtonRect => btnExchange?.Transform as RectTransform;
    [Serialized] public PanelSelectDrawTarget? panelSelectTarget;
    [Serialized] public Engine.UI.Image? targetHero;
    [Serialized] public SceneObject? emptyTarget;

    private readonly CompositeDisposable _life = new();
    /// <summary>
    /// Filled from the children of _cardParent by position. An entry stays null when the child or
    /// its CardWillDraw is missing, so users of the array test for null.
    /// </summary>
    private readonly CardWillDraw?[] _slots = new CardWillDraw?[3];
    private Routine? _countdown;
    /// <summary>
    /// Each handle is stopped before its routine is started again, so two runs of the same routine
    /// never overlap.
    /// </summary>
    private Routine? _restore, _recovery, _roulette;
    /// <summary>
    /// Keeps a second BindComponents call from doubling the subscriptions and toggle listeners.
    /// </summary>
    private bool _bound;

    public FormDrawCard() => Model = new ViewModel(new GameDrawScreenServices());

    public ViewModel Model { get; }
    public ReactiveProperty<bool> IsOpen { get; } = new(false);
    public ReactiveProperty<bool> IsDrawStarted { get; } = new(false);
    /// <summary>
    /// Works as a pulse: OnDrawFinished sets it true and at once false, because an R3 property
    /// notifies only on a changed value and the next draw needs a new change.
    /// </summary>
    public ReactiveProperty<bool> IsDrawEnded { get; } = new(false);
    public ReactiveProperty<bool> DrawResultPlayEnd { get; } = new(false);
    public ReactiveProperty<bool> PlayRefreshAnimFinish { get; } = new(false);
    /// <summary>
    /// Starts true so that the first draw is not held back by a recovery clip that never played.
    /// </summary>
    public ReactiveProperty<bool> PlayRecoveryAnimFinish { get; } = new(true);
    public IReadOnlyList<CardWillDraw?> Slots => _slots;
    private static DrawCardMgr? Draw => DrawCardMgr.Instance;

    public override void BindComponents()
    {
        base.BindComponents();
        if (_bound) return;
        _bound = true;
        // An absent ad button gives the id 0.
        Model.AdConfigId = _drawAdBtn?.ConfigId ?? 0;
        Model.OnAdWatched = OnAdWatched;
        Model.OnDrawPaid = paid => { if (paid) RunDraw(); };
        _closeBtn?.SetClickAction(OnCloseButton);
        _drawBtn?.SetClickAction(OnDrawButton);
        _refreshBtn?.SetClickAction(OnRefreshButton);
        _refreshFreeBtn?.SetClickAction(OnFreeRefreshButton);
        _skipBtn?.SetClickAction(() => Model.SkipRequested = true);
        btnSelect?.SetClickAction(() => panelSelectTarget?.SceneObject.SetActive(true));
        btnExchange?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormExchange>(0));
        if (_drawAdBtn is not null)
        {
            // No ad starts during a draw; a finished ad counts toward the free draw.
            _drawAdBtn.CheckClick = () => !IsDrawStarted.Value;
            _drawAdBtn.GetComponent<AdDrawCard>()?.Bind(Model.Services);
            _drawAdBtn.Setup(true, Model.OnAdFinished);
        }
        if (Draw is { } draw)
        {
            // AnswerArrived is the inverse of the manager's IsDrawing flag. Changes that come
            // while the screen is inactive in the hierarchy are ignored.
            draw.IsDrawing.Subscribe(d => { if (SceneObject.ActiveInHierarchy) Model.AnswerArrived = !d; }).AddTo(_life);
            draw.DrawFailed.Subscribe(_ => OnDrawFailed()).AddTo(_life);
        }
        // The filter keeps ids of zero or less, which name no cost, from reaching the button.
        Model.DrawCostId.Where(static id => id > 0).Subscribe(OnDrawCostChanged).AddTo(_life);
        Model.RefreshCostId.Where(static id => id > 0).Subscribe(id => { if (_refreshBtn is not null) _refreshBtn.CostID.Value = id; }).AddTo(_life);
        Model.HighlightIndex.Subscribe(OnHighlightChanged).AddTo(_life);
        Model.CandidatesRevealed.Subscribe(OnCandidatesRevealed).AddTo(_life);
        IsDrawStarted.Where(static s => s).Subscribe(_ => OnDrawStarted()).AddTo(_life);
        IsDrawEnded.Where(static e => e).Subscribe(_ => OnDrawEnded()).AddTo(_life);
        DrawResultPlayEnd.Where(static e => e).Subscribe(_ => OnResultShown()).AddTo(_life);
        // The slots are filled before the card, multiple and board subscriptions below, since a
        // reactive property hands its current value to a new subscriber at once and those handlers
        // write to the slots.
        if (_cardParent is not null)
            for (var i = 0; i < _slots.Length && i < _cardParent.ChildCount; i++)
            {
                var slot = _cardParent.GetChild(i).SceneObject.GetComponent<CardWillDraw>();
                _slots[i] = slot;
                if (slot is null) continue;
                slot.ShowUIRender.OnNext(true);
                // Card details stay closed during a draw, when the slots are being used for the
                // roulette.
                slot.SetClickAction(item => { if (!IsDrawStarted.Value) UIExtension.ShowHeroInfoOfItem(item); });
            }
        for (var i = 0; i < _toggles.Length; i++)
        {
            // A copy made inside the loop, because the lambda would otherwise share the one loop
            // variable and see its final value. Index 0 gives multiple 1, index 2 gives 3.
            var m = i + 1;
            _toggles[i].onValueChanged.AddListener(on =>
            {
                // Being switched off raises the same event, so only the toggle that goes on may
                // set the multiple and play the sound.
                if (!on) return;
                UIServices.PlayUIAudio?.Invoke(UIAudioId.UITabCommon);
                Model.SetMultiple(m);
            });
        }
        Model.CardReplaced.Subscribe(c => OnCardReplaced(c.Index, c.Old, c.New)).AddTo(_life);
        Model.Multiple.Where(static m => m > 0).Subscribe(OnMultipleChanged).AddTo(_life);
        Model.DrawnIndex.Subscribe(OnDrawnIndex).AddTo(_life);
        Model.HasPicked.Subscribe(OnHasPickedChanged).AddTo(_life);
        Model.BoardChanged.Where(static b => b).Subscribe(_ => OnBoardChanged()).AddTo(_life);
        if (Draw is { } d2)
        {
            // Subscribed after the model handlers above, so that an answer applied here finds the
            // slots and repaint handlers in place. The null filter drops the state before any
            // answer.
            d2.DrawCardResponse.Where(static r => r is not null).Subscribe(r => OnBoardAnswer(r!)).AddTo(_life);
            d2.DrawResultResponse.Where(static r => r is not null).Subscribe(r => OnResultAnswer(r!)).AddTo(_life);
            d2.Data.DrawAccumulateTarget.Subscribe(ShowTarget).AddTo(_life);
        }
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsOpen.Value = true;
        panelSelectTarget?.SceneObject.SetActive(false);
        Model.RequestCards();
        // While the manager reports no open board, the buttons stay locked until the first true of
        // PlayRefreshAnimFinish, which OnBoardChanged or Restore sets. Take(1) ends the
        // subscription after that one release.
        if (Draw is { IsDrawCardOpen: false })
        {
            SetButtonsInteractable(false);
            PlayRefreshAnimFinish.Where(static f => f).Take(1).Subscribe(_ => SetButtonsInteractable(true)).AddTo(_life);
        }
    }

    public override void OnHidden()
    {
        // The countdown loop has no end of its own, so hiding the screen must stop it; the next
        // board change starts a new one.
        base.OnHidden();
        StopRoutine(_countdown);
        _countdown = null;
    }

    public override void OnDestroyed()
    {
        _life.Dispose();
        base.OnDestroyed();
    }

    private void OnCloseButton()
    {
        Close();
        IsOpen.Value = false;
        // Leaving the first draw opens the team and the seven-day pick, each once.
        var progress = GameProgressDataMgr.Instance;
        foreach (var feature in (ReadOnlySpan<FeatureSwitch>)[FeatureSwitch.EnableTeamEntry, FeatureSwitch.EnableSevenDayPick])
            if (!progress.IsFeatureUnlocked(feature)) progress.RaiseFeatureUnlocked(feature);
    }

    private void OnBoardAnswer(ResponseDrawCard r)
    {
        // The board goes into the model first, since SelectMultipleToggle reads the multiple from
        // there on the next frame. RefreshToggles switches all toggles together, so the first one
        // tells whether the row is visible.
        Model.ApplyBoard(r);
        if (_toggles.Length > 0 && _toggles[0].SceneObject.ActiveSelf) Data.MainThread.NextFrame(SelectMultipleToggle);
        RefreshAccumulate();
    }

    private void OnResultAnswer(ResponseDrawResult r)
    {
        Model.ApplyResult(r);
        RefreshAccumulate();
    }

    private void RefreshAccumulate()
    {
        // Without a draw manager the progress reads 0/20; a legend count of 7 gives a slider value
        // of 7 and the text 7/20.
        var legend = Draw?.Data.AccumulateLegend ?? 0;
        if (sliderAccummulate is not null)
        {
            sliderAccummulate.MinValue = 0;
            sliderAccummulate.MaxValue = LegendMax;
            sliderAccummulate.Value = legend;
        }
        if (txtAccummulate is not null) txtAccummulate.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", legend, LegendMax);
    }

    private void OnCardReplaced(int i, DrawCardInfo old, DrawCardInfo card)
    {
        // A card without a valid config id, an index past the slots or an empty slot leaves the
        // display as it was.
        if (card.ConfigId <= 0 || i >= _slots.Length || _slots[i] is not { } slot) return;
        var item = card.Config?.ItemId ?? 0;
        slot.ItemID.OnNext(item);
        // Experience is added only on the step from not picked to picked, so a card that was
        // already picked does not count again when it is replaced.
        if (item > 0 && !old.Pick && card.Pick) slot.ExpCurrent.Value += card.Num;
        // The label shows the multiplied amount: a Num of 5 at multiple 2 reads 10.
        slot.SetCount(Model.Multiple.Value * card.Num);
        slot.SetPicked(card.Pick);
        slot.SetMaskVisible(card.Pick);
        UIServices.PlayUIAudio?.Invoke((UIAudioId)197);
    }

    private void OnMultipleChanged(int m)
    {
        if (_drawBtn is not null) _drawBtn.Multiple.Value = m;
        // Model.Cards needs an entry for every filled slot, as the index is not checked here. For
        // a null slot the argument is not evaluated at all.
        for (var i = 0; i < _slots.Length; i++) _slots[i]?.SetCount(m * Model.Cards[i].Num);
    }

    private void OnDrawCostChanged(int id)
    {
        if (_drawBtn is null) return;
        _drawBtn.CostID.OnNext(id);
        // OnNext sends the unchanged multiple again, which an assignment to Value would suppress
        // as equal, so the button's subscribers also run for the new cost id.
        _drawBtn.Multiple.OnNext(_drawBtn.Multiple.Value);
        // Free is read only after both pushes, so that the price display follows the button's
        // state for the new cost.
        _drawPriceParent?.SetActive(!_drawBtn.Free.Value);
    }

    private void OnHasPickedChanged(bool picked)
    {
        // The two refresh buttons exclude each other: the priced one shows before the first pick
        // on a board, the free one from then on, together with the other draw title.
        _refreshBtn?.SceneObject.SetActive(!picked);
        _refreshFreeBtn?.SceneObject.SetActive(picked);
        if (_drawBtn is not null) _drawBtn.Title.Value = picked ? TitleDrawAgain : TitleDraw;
    }

    private void RefreshToggles(bool shown)
    {
        // One picked card on the board is enough to hide the toggles, even when shown is true, so
        // the multiple cannot be changed between the draws of one board.
        var drawn = Draw?.CurrentCards?.Any(static c => c.Pick) ?? false;
        foreach (var t in _toggles) t.SceneObject.SetActive(shown && !drawn);
    }

    private void SelectMultipleToggle()
    {
        // Turns the multiple back into an index: multiple 3 gives 2, and both 0 and 1 give 0. A
        // multiple beyond the toggles selects nothing.
        var k = Math.Max(Model.Multiple.Value - 1, 0);
        if (k >= _toggles.Length) return;
        // The toggle is set silently and its event then raised by hand, so the listener runs
        // exactly once here, even when the toggle was already on.
        _toggles[k].SetIsOnWithoutNotify(true);
        _toggles[k].onValueChanged.Invoke(true);
    }

    private void OnBoardChanged()
    {
        RefreshToggles(true);
        SetButtonsInteractable(false);
        // A reload locks the buttons and hides the card renders until Restore has waited out the
        // refresh clip. Otherwise the buttons come back and the finished flag is set at once.
        if (Model.NeedReload)
        {
            PlayRefreshAnimFinish.Value = false;
            PlayAnim(RefreshClip, true);
            foreach (var s in _slots) s?.ShowUIRender.OnNext(false);
            // MeasureClipLength must come before ClipLength is read. The value is passed to the
            // iterator as an argument, so measuring another clip later does not change this wait.
            MeasureClipLength(RefreshClip);
            StopRoutine(_restore);
            _restore = StartRoutine(Restore(ClipLength));
        }
        else
        {
            RestoreButtons();
            PlayRefreshAnimFinish.Value = true;
        }
        StartCountdown();
    }

    private System.Collections.IEnumerator Restore(float seconds)
    {
        yield return new WaitSeconds(seconds);
        // One extra frame passes after the clip's length before the controls return.
        yield return null;
        RestoreButtons();
        // Releases the subscription made in OnOpen, which unlocks the buttons for a first board.
        PlayRefreshAnimFinish.Value = true;
        foreach (var s in _slots) s?.ShowUIRender.OnNext(true);
    }

    private void RestoreButtons()
    {
        // Brings back what OnDrawStarted may have hidden, choosing the refresh button by
        // HasPicked.
        _refreshBtn?.SceneObject.SetActive(!Model.HasPicked.Value);
        _refreshFreeBtn?.SceneObject.SetActive(Model.HasPicked.Value);
        _drawBtn?.SceneObject.SetActive(true);
        SetButtonsInteractable(true);
    }

    /// <summary>
    /// Covers closing, drawing and both refreshes; the skip and ad buttons are not affected.
    /// </summary>
    private void SetButtonsInteractable(bool on)
    {
        _closeBtn?.SetInteractable(on);
        _drawBtn?.SetInteractable(on);
        _refreshBtn?.SetInteractable(on);
        _refreshFreeBtn?.SetInteractable(on);
    }

    private void StartCountdown()
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
        // Shows the time right away, because the routine makes its first update only after a
        // second.
        Model.UpdateCountdown(ShowCountdown);
    }

    private System.Collections.IEnumerator Countdown()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            Model.UpdateCountdown(ShowCountdown);
        }
    }

    private void ShowCountdown(long minutes, long seconds)
    {
        if (TimeLeft is null) return;
        // The text holds a backslash and an n as two characters, which become a real line break.
        // It then serves as a format string with minutes as {0} and seconds as {1}; 4 minutes and
        // 5 seconds pass 4 and 05.
        var text = UIExtension.GetString(CountdownText).Replace("\\n", "\n");
        TimeLeft.Text = string.Format(CultureInfo.InvariantCulture, text, minutes, seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    private void ShowTarget(int t)
    {
        // A target below 1 means none is chosen, so the placeholder replaces the hero image.
        emptyTarget?.SetActive(t < 1);
        targetHero?.SceneObject.SetActive(t > 0);
        if (t <= 0 || targetHero is null) return;
        var tables = DataTableManager.Instance;
        // The icon is reached step by step: card row, item row, the item's link id, role, role
        // config. A missing row ends the search and leaves the sprite unchanged.
        var item = tables?.Draw_CardConfig?.Get(t, log: false) is { } row ? tables.Sys_ItemId?.Get(row.ItemId, log: false) : null;
        if (item is null || tables?.Proto_Role?.Get(ItemModule.ItemTools.LinkIdOf(item), log: false) is not { } role) return;
        if (tables.Proto_RoleConfig?.Get(role.ConfigId, log: false) is { } config) UIExtension.TryLoadIcon(config.IconId, s => UIExtension.SetSprite(targetHero, s));
    }

    private void OnRefreshButton()
    {
        // The request is sent only when PayRefresh reports success; otherwise the player just sees
        // the tip.
        if (Model.PayRefresh()) Model.RequestRefresh();
        else UIExtension.ShowFormattedTips(ViewModel.NotEnoughTip, "");
    }

    private void OnFreeRefreshButton() => Model.FreeRefresh();

    private void OnDrawButton()
    {
        // A draw must also wait for the recovery clip, since Recovery may swap in a new board when
        // that clip ends.
        if (PlayRecoveryAnimFinish.Value && !IsDrawStarted.Value) Model.TryDraw();
    }

    /// <summary>A counted ad: the counters show it, and the ad that reaches the target starts a draw nothing is charged for.</summary>
    private void OnAdWatched(AdModule.AdExchangeRecord record, int watched, int needed, bool reached)
    {
        _drawAdBtn?.GetComponent<AdDrawCard>()?.RefreshAdTimes(record, watched, needed);
        if (reached) RunDraw();
    }

    private void RunDraw()
    {
        // Set first, because its subscriber hides the controls during this assignment and
        // OnDrawnIndex ignores indexes until the flag is true.
        IsDrawStarted.Value = true;
        Model.BeginDraw();
        StopRoutine(_roulette);
        _roulette = StartRoutine(Model.DrawRoutine(OnDrawFinished, static s => new WaitSeconds(s)));
    }

    private void OnDrawFailed()
    {
        Model.OnDrawFailed();
        UIExtension.ShowFormattedTips(ViewModel.DrawFailedTip, "");
    }

    private void OnDrawStarted()
    {
        _refreshBtn?.SceneObject.SetActive(false);
        _refreshFreeBtn?.SceneObject.SetActive(false);
        _drawBtn?.SceneObject.SetActive(false);
        TimeLeft?.SceneObject.SetActive(false);
        _skipBtn?.SceneObject.SetActive(true);
        _closeBtn?.SetInteractable(false);
        RefreshToggles(false);
        PlayAnim(StartDrawClip, true, () => IsDrawEnded.Value = false);
    }

    private void OnCandidatesRevealed(bool revealed)
    {
        // Only the candidate slots change their mask; other cards keep the one they have.
        foreach (var i in Model.CandidateSlots)
            if (i < _slots.Length) _slots[i]?.SetMaskVisible(!revealed);
    }

    private void OnHighlightChanged(int v)
    {
        // With candidates 0 and 2 and a highlight of 2, slot 0 is masked and slot 2 is clear. A
        // highlight outside the candidates changes nothing.
        if (!Model.CandidateSlots.Contains(v)) return;
        foreach (var i in Model.CandidateSlots)
            if (i < _slots.Length) _slots[i]?.SetMaskVisible(i != v);
    }

    private void OnDrawnIndex(int v)
    {
        // Outside a running draw the index is ignored, so the value delivered on subscription
        // plays no effect.
        if (!IsDrawStarted.Value || v >= _slots.Length || _slots[v] is not { } slot) return;
        slot.PlayEffect();
        slot.SetMaskVisible(false);
    }

    private void OnDrawFinished()
    {
        IsDrawStarted.Value = false;
        // Subscribers run inside this assignment, so OnDrawEnded, including the result display, is
        // done before the flag falls and the finish event goes out.
        IsDrawEnded.Value = true;
        IsDrawEnded.Value = false;
        GameEntry.Event?.CommonEvent.Dispatch(Main.UIEventDefine.FormDrawCard_DrawFinish, Draw?.DrawResultResponse.Value);
        RefreshAccumulate();
    }

    private void OnDrawEnded()
    {
        _closeBtn?.SetInteractable(true);
        _drawBtn?.SceneObject.SetActive(true);
        TimeLeft?.SceneObject.SetActive(true);
        _skipBtn?.SceneObject.SetActive(false);
        RefreshToggles(true);
        PlayAnim(StartDrawClip, false);
        Model.RefreshCosts();
        _refreshBtn?.SceneObject.SetActive(!Model.HasPicked.Value);
        _refreshFreeBtn?.SceneObject.SetActive(Model.HasPicked.Value);
        // A failed draw gets its controls back above but no sound, result or recovery wait.
        if (Model.DrawFailed) return;
        UIServices.PlayUIAudio?.Invoke((UIAudioId)199);
        // Set false, true, false so that the middle assignment is always a change and
        // OnResultShown runs once for each successful draw.
        DrawResultPlayEnd.Value = false;
        DrawResultPlayEnd.Value = true;
        DrawResultPlayEnd.Value = false;
        MeasureClipLength(StartDrawClip);
        StopRoutine(_recovery);
        _recovery = StartRoutine(Recovery(ClipLength));
    }

    private void OnResultShown()
    {
        var newHero = NewHeroOf(Model.ResultCardId, Model.FirstGet);
        if (newHero is { } hero) Role.HeroManager.ShowNewHero(hero.RoleConfigId, hero.Quality);
        // Recorded before the guide may start below, so the flag already tells whether a new-hero
        // popup was opened.
        FeatureUnlockActions.NoNewHeroComing = newHero is null;
        // The first draw brings the heroes' entry: its guide raises it (behind the new-hero popup, when one shows).
        if (!GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry))
            GameEntry.Guide?.StartGuideByName(nameof(GuideId.EnablePartners), true);
        ItemModule.ItemServices.Screens.ShowRewards(Model.ResultItems, System.Numerics.Vector2.Zero);
    }

    /// <summary>
    /// The hero a draw result introduces: the role config and quality of the drawn card's hero when the player met it
    /// for the first time; none for a hero already held or a card whose rows are missing.
    /// </summary>
    public static (int RoleConfigId, int Quality)? NewHeroOf(int resultCardId, bool firstGet)
    {
        var tables = DataTableManager.Instance;
        // Follows the drawn card to its item and then to the linked role. A repeated hero ends at
        // the first test, before any row is looked up.
        if (!firstGet || tables?.Draw_CardConfig?.Get(resultCardId, log: false) is not { } row
            || tables.Sys_ItemId?.Get(row.ItemId, log: false) is not { } item
            || tables.Proto_Role?.Get(ItemModule.ItemTools.LinkIdOf(item), log: false) is not { } role) return null;
        return (role.ConfigId, role.Quality);
    }

    private System.Collections.IEnumerator Recovery(float seconds)
    {
        PlayRecoveryAnimFinish.Value = false;
        yield return new WaitSeconds(seconds);
        PlayRecoveryAnimFinish.Value = true;
        // A pending new board is applied only now, so the cards do not change while the draw clip
        // is still playing back.
        if (Model.NeedReload) Model.ApplyReload();
    }
}
