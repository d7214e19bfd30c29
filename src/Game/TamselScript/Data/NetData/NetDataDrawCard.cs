using System.Text.Json;
using System.Text.Json.Nodes;
using R3;
using TamselFramework;
using TamselScript.DrawCard;
using TamselScript.FakeServerLogic;

namespace TamselScript.Data;

/// <summary>
/// The saved state of the hero draw: per draw event its board, when the board was built and its multiple; the
/// legend progress and target; the starter groups used. Restored from the login data, then changed only by the
/// draw manager's published answers, the target and <see cref="MarkFirstPoolUsed"/>. Main thread.
/// </summary>
public sealed class NetDataDrawCard : NetDataManager.INetDataRecovery, IDisposable
{
    public const string RefreshTimeDict = "drawcard_refresh_time";
    public const string CurrentCardsDict = "drawcard_current_cards";
    public const string MultipleDict = "drawcard_multiple";
    public const string AccumulateLegendDict = "drawcard_accumulate_legend";
    public const string TargetLegendDict = "drawcard_accumulate_target_legend";
    public const string ResultCardIdDict = "drawcard_result_card_id";
    public const string ResultCardNumDict = "drawcard_result_card_num";
    public const string NeedReloadKey = "drawcard_need_reload";
    public const string ResultFirstGetKey = "drawcard_result_first_get";
    public const string FirstPoolUsedKey = "drawcard_first_pool_used";
    public const string ItemDictKey = "item_dict";

    public readonly Dictionary<int, long> RefreshTimes = new();
    public readonly Dictionary<int, int> Multiples = new();
    public readonly Dictionary<int, List<DrawCardInfo>> Cards = new();
    public readonly HashSet<string> UsedFirstPools = new(StringComparer.Ordinal);
    // Insertion order of the used groups: the saved array lists them in the order they were used.
    private readonly List<string> _usedOrder = new();
    public int AccumulateLegend;
    private readonly ReactiveProperty<int> _drawAccumulateTarget = new(0);
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>The saves of the draw (set by the wiring before the login).</summary>
    public FakeServerDrawCard? Server { get; set; }

    /// <summary>The legend card the player chose as target (a quality-4 Draw_CardConfig id), 0 for none.</summary>
    public ReactiveProperty<int> DrawAccumulateTarget => _drawAccumulateTarget;

    public IReadOnlyList<string> UsedFirstPoolOrder => _usedOrder;

    public void Register(NetDataManager hub) => hub.RegisterRecovery(NetDataSlot.NetDataDrawCard, this);

    public List<DrawCardInfo>? GetCards(int eventId) => Cards.GetValueOrDefault(eventId);

    public long GetRefreshTime(int eventId) => RefreshTimes.GetValueOrDefault(eventId);

    /// <summary>Adds a used starter group; a new one saves the whole set at once.</summary>
    public void MarkFirstPoolUsed(string group)
    {
        if (!UsedFirstPools.Add(group)) return;
        _usedOrder.Add(group);
        Server?.SaveFirstPoolUsed(_usedOrder);
    }

    /// <summary>Follows the manager's answers (stored before any screen sees them) and saves every target above 0.</summary>
    public void Subscribe(DrawCardMgr mgr)
    {
        mgr.DrawCardResponse.Where(static r => r is not null).Subscribe(r => Store(r!)).AddTo(_subscriptions);
        mgr.DrawResultResponse.Where(static r => r is not null).Subscribe(r =>
        {
            Store(r!);
            AccumulateLegend = r!.AccumulateLegend;
        }).AddTo(_subscriptions);
        _drawAccumulateTarget.Where(static t => t > 0).Subscribe(t => Server?.SaveLegendTarget(t, CardGetterPoolNormal.EventId)).AddTo(_subscriptions);
    }

    private void Store(ResponseDrawCard r)
    {
        RefreshTimes[r.EventId] = r.RefreshTime;
        if (r.CurrentCards is not null) Cards[r.EventId] = r.CurrentCards;
        Multiples[r.EventId] = r.Multiple;
    }

    public void Recover(ref JsonObject data) => OnNetDataRecovery(data);

    public void OnNetDataRecovery(JsonObject data)
    {
        var events = DataTableManager.Instance?.Draw_Event?.GetList() ?? [];
        foreach (var row in events) Cards[row.Id] = new List<DrawCardInfo>();
        if (data[NetDataConst.DictData] is JsonObject dicts)
        {
            foreach (var row in events)
            {
                var key = NetJson.Decimal(row.Id);
                if (Saved(dicts, RefreshTimeDict, key) is { } time) RefreshTimes[row.Id] = NetJson.Long(JsonValue.Create(time));
                if (Saved(dicts, CurrentCardsDict, key) is { } board)
                {
                    var cards = ParseBoard(board);
                    if (cards is null) GameEntry.LogError(LogCategory.DrawCard, "the saved board of draw event {0} is not a list of cards; a new board is built: {1}", row.Id, board);
                    else Cards[row.Id].AddRange(cards);
                }
                if (Saved(dicts, MultipleDict, key) is { } multiple) Multiples[row.Id] = NetJson.Int(JsonValue.Create(multiple));
                if (Saved(dicts, AccumulateLegendDict, key) is { } legend) AccumulateLegend = NetJson.Int(JsonValue.Create(legend));
                if (Saved(dicts, TargetLegendDict, key) is { } target) _drawAccumulateTarget.Value = NetJson.Int(JsonValue.Create(target));
            }
        }
        if (data.ContainsKey(FirstPoolUsedKey))
        {
            var used = NetJson.ArrayOrText(data[FirstPoolUsedKey]);
            if (used is null) GameEntry.LogError(LogCategory.DrawCard, "the saved used starter groups are not a list: {0}", NetJson.Text(data[FirstPoolUsedKey]));
            else
                foreach (var name in used)
                    if (NetJson.Text(name) is { Length: > 0 } text && UsedFirstPools.Add(text)) _usedOrder.Add(text);
        }
    }

    private static string? Saved(JsonObject dicts, string dict, string key) => dicts[dict] is JsonObject d && d.ContainsKey(key) ? NetJson.Text(d[key]) : null;

    /// <summary>The cards of a board text in slot order; null when the text is not a JSON array of card objects.</summary>
    public static List<DrawCardInfo>? ParseBoard(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException) { return null; }
        if (node is not JsonArray array) return null;
        var cards = new List<DrawCardInfo>(array.Count);
        foreach (var element in array)
        {
            if (element is not JsonObject card) return null;
            cards.Add(DrawCardInfo.FromJson(card));
        }
        return cards;
    }

    /// <summary>The stored form of a board: the indented JSON array of its cards in slot order.</summary>
    public static string BoardText(IEnumerable<DrawCardInfo> cards) =>
        new JsonArray(cards.Select(static c => (JsonNode)c.ToJson()).ToArray()).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    public static void ParseCardsAnswer(JsonObject answer, ResponseDrawCard target)
    {
        target.EventId = CardGetterPoolNormal.EventId;
        target.NeedReload = NetJson.Int(answer[NeedReloadKey]) == 1;
        if (answer.ContainsKey(RefreshTimeDict)) target.RefreshTime = NetJson.Long(answer[RefreshTimeDict]);
        if (answer.ContainsKey(CurrentCardsDict))
        {
            target.CurrentCards = ParseBoard(NetJson.Text(answer[CurrentCardsDict]));
            if (target.CurrentCards is null) GameEntry.LogError(LogCategory.DrawCard, "a draw answer's board is not a list of cards; the board is kept");
        }
        // A multiple that is missing or not a positive number reads as 1: 0 would make draws free and grant nothing.
        var multiple = answer.ContainsKey(MultipleDict) ? NetJson.Int(answer[MultipleDict]) : 1;
        target.Multiple = multiple < 1 ? 1 : multiple;
    }

    public static void ParseDrawAnswer(JsonObject answer, ResponseDrawResult target)
    {
        ParseCardsAnswer(answer, target);
        if (answer.ContainsKey(ResultCardIdDict)) target.ResultCardId = NetJson.Int(answer[ResultCardIdDict]);
        if (answer.ContainsKey(ResultCardNumDict)) target.ResultCardNum = NetJson.Int(answer[ResultCardNumDict]);
        if (answer.ContainsKey(ResultFirstGetKey)) target.FirstGet = NetJson.Int(answer[ResultFirstGetKey]) == 1;
        if (answer.ContainsKey(AccumulateLegendDict)) target.AccumulateLegend = NetJson.Int(answer[AccumulateLegendDict]);
    }

    public void Dispose() => _subscriptions.Dispose();
}
