using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.DrawCard;

namespace TamselScript.FakeServerLogic;

/// <summary>
/// The rules of the hero draw, run on the client: board requests, refreshes and draws are answered in the shape
/// of a server answer, and the draw state is saved through the generic dictionary saves. Works on copies of the
/// stored board; the board changes only when the manager publishes an answer. Main thread.
/// </summary>
public sealed class FakeServerDrawCard : FakeServerBase
{
    private readonly NetDataDrawCard _data;
    private readonly DrawCardEnvironment _env;

    public FakeServerDrawCard(NetDataManager hub, NetDataDrawCard data, IDrawCardRecords records, DrawCardEnvironment env) : base(hub)
    {
        _data = data;
        _env = env;
        CardPool = new CardPoolMgr(data, env.Parameters, env.Random);
        Logic = new DrawCardLogic(records, env.Random, env.Analytics);
    }

    public CardPoolMgr CardPool { get; }
    public DrawCardLogic Logic { get; }

    /// <summary>The working copy of the board during a draw, in board order.</summary>
    public readonly List<DrawCardInfo> Board = new();

    /// <summary>The same cards, handed to the pick, which removes the picked ones.</summary>
    public readonly List<DrawCardInfo> BoardList = new();

    private long RefreshSeconds => _env.Parameters()?.DrawCardRefreshTime ?? 1800;

    /// <summary>The event's board, rebuilt when it is due, used up or never built. Answers next frame.</summary>
    public void RequestCards(int eventId, Action<JsonObject> onAnswer, Action? onFailure)
    {
        var t = _data.GetRefreshTime(eventId);
        var now = _env.Now();
        var stored = _data.GetCards(eventId);
        var due = now - t >= RefreshSeconds;
        var usedUp = stored is not null && stored.Count(static c => c.Pick) > 2;
        // A board lost to an unreadable save (or never complete) is rebuilt rather than shown short.
        var incomplete = stored is null || stored.Count < CardPool.BoardSize;
        var reload = due || t == 0 || usedUp || incomplete;
        List<DrawCardInfo> board;
        long time;
        if (reload)
        {
            board = CardPool.BuildBoard();
            time = now;
        }
        else
        {
            board = stored!.Select(static c => c.Clone()).ToList();
            time = t;
        }
        var m = _data.Multiples.GetValueOrDefault(eventId);
        var multiple = reload || m < 1 ? 1 : m;
        AnswerBoard(eventId, time, board, reload, multiple, onAnswer);
    }

    /// <summary>A new board in any case (the caller has charged the player). Answers next frame.</summary>
    public void RefreshCards(int eventId, Action<JsonObject> onAnswer, Action? onFailure) =>
        AnswerBoard(eventId, _env.Now(), CardPool.BuildBoard(), true, 1, onAnswer);

    private void AnswerBoard(int eventId, long time, List<DrawCardInfo> board, bool reload, int multiple, Action<JsonObject> onAnswer)
    {
        var text = CardsToJson(board);
        var answer = new JsonObject
        {
            [NetDataDrawCard.RefreshTimeDict] = time,
            [NetDataDrawCard.CurrentCardsDict] = text,
            [NetDataDrawCard.NeedReloadKey] = reload ? 1 : 0,
            [NetDataDrawCard.MultipleDict] = multiple,
        };
        _env.NextFrame(() => onAnswer(answer));
        SaveBoard(eventId, time, text, multiple);
    }

    /// <summary>
    /// One draw with multiple <paramref name="multiple"/>. The answer comes once the server has kept the drawn card;
    /// the rest of the draw's saves follow that first save, so a draw the server never kept leaves no trace there.
    /// <paramref name="onFailure"/> runs when nothing could be drawn or the first save failed for good.
    /// </summary>
    public void StartDraw(int eventId, int multiple, Action<JsonObject> onAnswer, Action? onFailure)
    {
        if (multiple < 1) multiple = 1;
        Board.Clear();
        BoardList.Clear();
        foreach (var card in _data.GetCards(eventId) ?? [])
        {
            var copy = card.Clone();
            Board.Add(copy);
            BoardList.Add(copy);
        }
        var unpicked = Board.Count(static c => !c.Pick);
        _env.Analytics()?.ReportDrawTimes(unpicked);

        var progress = _data.AccumulateLegend;
        CardPool.UpdateLegendProgress(ref progress, unpicked);
        GameEntry.Log(LogCategory.DrawCard, "StartDraw progressLegend >>{0}", progress);

        var left = Logic.Pick(BoardList, out DrawCardInfo? drawn);
        if (drawn is null)
        {
            GameEntry.LogError(LogCategory.DrawCard, "draw event {0}: the board has no card left to draw", eventId);
            onFailure?.Invoke();
            return;
        }
        var id = drawn.ConfigId;
        var num = drawn.Num * multiple;
        // The drawn copy itself is marked: a board may hold one card id twice.
        drawn.Pick = true;
        var text = CardsToJson(Board);

        var step = DataTableManager.Instance?.Draw_Event?.Get(eventId)?.GetStepItem(left + 1) ?? default;
        var items = new JsonObject();
        if (step.ItemId > 0) items[NetJson.Decimal(step.ItemId)] = step.Count;

        var time = _data.GetRefreshTime(eventId);
        var reload = left < 1 || !Board.Any(static c => !c.Pick && c.Quality > 2);
        var answerMultiple = multiple;
        if (reload)
        {
            time = _env.Now();
            text = CardsToJson(CardPool.BuildBoard());
            answerMultiple = 1;
        }
        var itemId = drawn.Config?.ItemId ?? 0;
        var firstGet = (_env.Items()?.GetItemCount(itemId) ?? 0) == 0;

        var answer = new JsonObject
        {
            [NetDataDrawCard.RefreshTimeDict] = NetJson.Decimal(time),
            [NetDataDrawCard.NeedReloadKey] = reload ? 1 : 0,
            [NetDataDrawCard.ResultCardIdDict] = id,
            [NetDataDrawCard.ResultCardNumDict] = num,
            [NetDataDrawCard.ResultFirstGetKey] = firstGet ? 1 : 0,
            [NetDataDrawCard.MultipleDict] = answerMultiple,
            [NetDataDrawCard.CurrentCardsDict] = text,
            [NetDataDrawCard.AccumulateLegendDict] = progress,
            [NetDataDrawCard.ItemDictKey] = items,
        };
        var key = NetJson.Decimal(eventId);
        SyncDict(NetDataDrawCard.ResultCardIdDict, key, NetJson.Decimal(id), () =>
        {
            onAnswer(answer);
            SyncDict(NetDataDrawCard.ResultCardNumDict, key, NetJson.Decimal(num));
            SaveBoard(eventId, time, text, answerMultiple);
            SyncDict(NetDataDrawCard.AccumulateLegendDict, key, NetJson.Decimal(progress));
        }, () =>
        {
            GameEntry.LogError(LogCategory.DrawCard, "draw event {0}: the server did not keep the draw of card {1}; nothing was drawn", eventId, id);
            onFailure?.Invoke();
        });
    }

    public void SaveLegendTarget(int target, int eventId) =>
        SyncDict(NetDataDrawCard.TargetLegendDict, NetJson.Decimal(eventId), NetJson.Decimal(target));

    public void SaveFirstPoolUsed(IEnumerable<string> groups) =>
        SyncString(NetDataDrawCard.FirstPoolUsedKey, new JsonArray(groups.Select(static g => (JsonNode)g).ToArray()).ToJsonString());

    public void SaveBoard(int eventId, long time, string text, int multiple)
    {
        var key = NetJson.Decimal(eventId);
        SyncDict(NetDataDrawCard.RefreshTimeDict, key, NetJson.Decimal(time));
        SyncDict(NetDataDrawCard.CurrentCardsDict, key, text);
        SyncDict(NetDataDrawCard.MultipleDict, key, NetJson.Decimal(multiple));
    }

    public static string CardsToJson(IEnumerable<DrawCardInfo> cards) => NetDataDrawCard.BoardText(cards);
}
