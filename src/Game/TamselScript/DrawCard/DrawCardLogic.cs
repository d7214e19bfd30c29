using TamselFramework;
using TamselScript.AnalyticsModule;

namespace TamselScript.DrawCard;

/// <summary>The pity counters the pick reads and moves, per draw event (kept by the draw card manager).</summary>
public interface IDrawCardRecords
{
    int GetFailCount(int quality, int eventId);
    void AddFailCounts(IReadOnlyDictionary<int, int> counts, int eventId);
    void ResetFailCount(int quality, int eventId);
}

/// <summary>
/// Chooses the drawn card: the highest tier on the board first, then by weight among that tier, where epic and
/// legend cards weigh more the more often a pick passed them over.
/// </summary>
public sealed class DrawCardLogic(IDrawCardRecords records, DrawRandom random, Func<AnalyticsManager?>? analytics = null)
{
    public const int EventId = 101;
    private static readonly DrawCardRarity[] s_tiers = [DrawCardRarity.High, DrawCardRarity.Mid, DrawCardRarity.Low];

    /// <summary>
    /// Takes one card of the caller's copy <paramref name="cards"/> (picked cards are removed from it). Answers the
    /// number of unpicked cards left after this draw, or -1 with no card when none of a known tier is left.
    /// </summary>
    public int Pick(List<DrawCardInfo> cards, out int cardId)
    {
        var left = Pick(cards, out DrawCardInfo? card);
        cardId = card?.ConfigId ?? 0;
        return left;
    }

    /// <summary>As <see cref="Pick(List{DrawCardInfo}, out int)"/>, answering the card itself (its slot tells twin cards apart).</summary>
    public int Pick(List<DrawCardInfo> cards, out DrawCardInfo? card)
    {
        RemovePicked(cards);
        var n = cards.Count;
        card = null;
        foreach (var tier in s_tiers)
        {
            if (!CollectTier(tier, cards, out var list)) continue;
            card = PickWeightedCard(list!);
            return n - 1;
        }
        return -1;
    }

    public static void RemovePicked(List<DrawCardInfo> cards) => cards.RemoveAll(static c => c.Pick);

    public static bool CollectTier(DrawCardRarity tier, List<DrawCardInfo> cards, out List<DrawCardInfo>? list)
    {
        list = cards.Where(c => c.Priority == tier).ToList();
        if (list.Count > 0) return true;
        list = null;
        return false;
    }

    public int PickWeighted(List<DrawCardInfo> cards) => PickWeightedCard(cards).ConfigId;

    private DrawCardInfo PickWeightedCard(List<DrawCardInfo> cards)
    {
        var e = DataTableManager.Instance?.Draw_Event?.Get(EventId) ?? throw new DrawDataException($"Draw_Event has no row {EventId}");
        var weights = new List<(DrawCardInfo Card, float Weight)>(cards.Count);
        foreach (var card in cards)
        {
            var q = card.Quality;
            if (!e.PrdByRarity.TryGetValue(q, out var prd)) throw new DrawDataException($"Draw_Event {EventId} has no weight entry for quality {q} (card {card.ConfigId})");
            var w = prd.WeightAt(records.GetFailCount(q, EventId));
            weights.Add((card, w));
            if (q > 2) analytics?.Invoke()?.SetDrawWeightProperty(q, w);
        }
        var chosen = random.PickKey(weights);
        var passed = new Dictionary<int, int>();
        foreach (var card in cards)
            if (card != chosen && card.Quality > 2) passed[card.Quality] = passed.GetValueOrDefault(card.Quality) + 1;
        if (passed.Count > 0) records.AddFailCounts(passed, EventId);
        if (chosen.Quality > 2) records.ResetFailCount(chosen.Quality, EventId);
        return chosen;
    }
}
