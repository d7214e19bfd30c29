using System.Text.Json.Nodes;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ItemModule;

namespace TamselScript.DrawCard;

/// <summary>
/// The face of the hero draw: forwards board requests, refreshes and draws to the client-side draw rules, publishes
/// their answers, grants a draw's items, raises the draw-success event, reports to analytics, keeps the pity
/// counters and answers the draw's red dot. It never charges: the screen pays before it calls. Main thread.
/// </summary>
public sealed class DrawCardMgr : IReddotSlot, IDrawCardRecords
{
    public const int EventId = 101;
    public const int CheckDrawCard = 102;
    public const int FeatureEnableDrawCard = 5;
    public const int GuideFormDrawCard = 1004;

    private readonly NetDataDrawCard _data;
    private readonly DrawCardEnvironment _env;

    public DrawCardMgr(NetDataManager hub, NetDataDrawCard data, DrawCardEnvironment? env = null)
    {
        Hub = hub;
        _data = data;
        _env = env ?? new DrawCardEnvironment();
        Server = new FakeServerDrawCard(hub, data, this, _env);
        data.Server = Server;
    }

    /// <summary>The manager of the app's run, set when the draw is wired to the request hub.</summary>
    public static DrawCardMgr? Instance { get; internal set; }

    public FakeServerDrawCard Server { get; }
    public NetDataManager Hub { get; }
    public NetDataDrawCard Data => _data;

    public int Multiple { get; private set; }
    public readonly List<DrawCardRecord> Records = new();
    public ReactiveProperty<bool> IsDrawing { get; } = new(false);
    public ReactiveProperty<ResponseDrawCard?> DrawCardResponse { get; } = new(null);
    public ReactiveProperty<ResponseDrawResult?> DrawResultResponse { get; } = new(null);

    /// <summary>Pulses when a draw ended without a card (nothing drawn, or the server never kept it): the screen refunds its charge.</summary>
    public Subject<Unit> DrawFailed { get; } = new();

    /// <summary>The stored board of event 101; callers copy cards before changing them.</summary>
    public IReadOnlyList<DrawCardInfo>? CurrentCards => _data.GetCards(EventId);

    /// <summary>
    /// The board kept from the last session (the login's saved cards and refresh time), for screens that show it
    /// before anything asked the server again; none when no cards are kept.
    /// </summary>
    public ResponseDrawCard? StoredBoard() => _data.GetCards(EventId) is { Count: > 0 } cards
        ? new ResponseDrawCard { EventId = EventId, RefreshTime = _data.GetRefreshTime(EventId), CurrentCards = new List<DrawCardInfo>(cards), Multiple = _data.Multiples.GetValueOrDefault(EventId, 1) }
        : null;

    public bool IsDrawCardOpen => _env.IsFeatureUnlocked(FeatureEnableDrawCard) && _env.IsGuideFinished(GuideFormDrawCard);

    public void SetMultiple(int m) => Multiple = m;

    public void RequestCards() => Server.RequestCards(EventId, OnCardsAnswer, static () => { });

    public void RefreshCards(Action? done) => Server.RefreshCards(EventId, answer =>
    {
        OnCardsAnswer(answer);
        done?.Invoke();
    }, static () => { });

    private void OnCardsAnswer(JsonObject answer)
    {
        var r = new ResponseDrawCard();
        NetDataDrawCard.ParseCardsAnswer(answer, r);
        DrawCardResponse.Value = r;
    }

    public void StartDraw(int eventId, int multiple)
    {
        IsDrawing.Value = true;
        _env.Analytics()?.SetParam(AnalyticsProperty.DRAWCARD_TIMES, (CurrentCards?.Count(static c => c.Pick) ?? 0) + 1);
        Server.StartDraw(eventId, multiple, OnDrawResult, OnDrawFailed);
    }

    private void OnDrawFailed()
    {
        IsDrawing.Value = false;
        DrawFailed.OnNext(Unit.Default);
    }

    private void OnDrawResult(JsonObject answer)
    {
        var r = new ResponseDrawResult();
        NetDataDrawCard.ParseDrawAnswer(answer, r);
        var cardItem = DataTableManager.Instance?.Draw_CardConfig?.Get(r.ResultCardId)?.ItemId ?? 0;
        var (items, _) = ItemTools.ParseItemsAndEquips(answer);
        var granted = items ?? new Dictionary<int, int>();
        if (cardItem > 0) granted[cardItem] = granted.GetValueOrDefault(cardItem) + r.ResultCardNum;
        r.Items = granted;
        var factory = _env.Items();
        if (factory is null) GameEntry.LogError(LogCategory.DrawCard, "no item facade: the items of the draw of card {0} were not granted", r.ResultCardId);
        else
            foreach (var (id, count) in granted) factory.AddItem(id, count, ItemChangeReason.DrawCard);
        DrawResultResponse.Value = r;
        IsDrawing.Value = false;
        _env.Events()?.DispatchNoParam(Main.CommonEventDefine.DrawCardSuccess);
        var analytics = _env.Analytics();
        if (analytics is null) return;
        analytics.SetParam(AnalyticsProperty.DRAWCARD_MULTI, Multiple);
        analytics.SetParam(AnalyticsProperty.DRAWCARD_DRAW_RESULT, r.ResultCardId);
        analytics.SendEvent(AnalyticsEvent.DRAWCARD_DRAW);
    }

    /// <summary>After a shown result: when the draw rebuilt the board, that board goes into force with multiple 1.</summary>
    public void ApplyReload(Action? done)
    {
        var last = DrawResultResponse.Value;
        if (last is null || !last.NeedReload) return;
        DrawCardResponse.Value = new ResponseDrawCard
        {
            NeedReload = last.NeedReload,
            EventId = last.EventId,
            RefreshTime = last.RefreshTime,
            CurrentCards = last.CurrentCards is null ? null : new List<DrawCardInfo>(last.CurrentCards),
            Multiple = 1,
        };
        done?.Invoke();
    }

    // ---- pity records ----

    private DrawCardRecord? Record(int eventId) => Records.Find(r => r.EventId == eventId);

    public int GetFailCount(int quality, int eventId) => Record(eventId)?.GetFailCount(quality) ?? 0;

    public void AddFailCounts(IReadOnlyDictionary<int, int> counts, int eventId)
    {
        var record = Record(eventId);
        if (record is null) Records.Add(record = new DrawCardRecord { EventId = eventId });
        foreach (var (quality, n) in counts) record.AddFailCount(quality, n);
    }

    public void ResetFailCount(int quality, int eventId) => Record(eventId)?.ResetFailCount(quality);

    // ---- red dot ----

    public void RegisterRedDot() => ItemServices.RedDots.RegisterChecker(CheckDrawCard, this);

    public string? RefreshEventName(int kind) => ItemEventDefine.UpdateDrawCard;

    public bool HasRedDot(int kind) => HasRedDot();

    public Observable<bool>? RedDotChanged(int kind) => null;

    /// <summary>Whether the next draw is affordable (or, past the first draw, a first draw on a new board).</summary>
    public bool HasRedDot()
    {
        if (!_env.IsGuideFinished(GuideFormDrawCard)) return false;
        var picked = CurrentCards?.Count(static c => c.Pick) ?? 0;
        var costs = DataTableManager.Instance?.Sys_CostItem;
        var cost = costs?.Get(picked is >= 0 and <= 2 ? picked + 1 : 1);
        if (cost is null) return false;
        var held = _env.Items()?.GetItemCount(cost.ItemId) ?? 0;
        if (picked == 0 || held >= cost.Count) return held >= cost.Count;
        var first = costs!.Get(1);
        return first is not null && (_env.Items()?.GetItemCount(first.ItemId) ?? 0) >= first.Count;
    }
}
