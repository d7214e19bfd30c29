/*
 * Implements the draw screen's service interface by forwarding to the running game's singletons:
 * DrawCardMgr, the data tables, GameEntry's item and analytics modules, and the ad exchange. It
 * keeps no state of its own beyond one shared DrawCardEnvironment, which supplies the clock and
 * the refresh time. Most calls to a missing module turn into a default value or do nothing, so the
 * view model needs few null checks.
 */
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.DrawCard;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>The draw screen's services in the running game: the draw manager, the bag, the tables, the ad records.</summary>
public sealed class GameDrawScreenServices : IDrawScreenServices
{
    public DrawCardMgr? Draw => DrawCardMgr.Instance;

    /// <summary>
    /// The lookup is made without logging, and a missing row comes back as null rather than as a
    /// cost of zero.
    /// </summary>
    public (int ItemId, int Count)? CostRow(int id) =>
        DataTableManager.Instance?.Sys_CostItem?.Get(id, log: false) is { } row ? (row.ItemId, row.Count) : null;

    /// <summary>
    /// Without an item module the bag counts as empty.
    /// </summary>
    public int ItemCount(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;
    public void CostItem(int itemId, int count) => GameEntry.Item?.CostItem(itemId, count, ItemChangeReason.DrawCard);
    /// <summary>
    /// Uses the same change reason as CostItem, so a payment and its return are recorded under one
    /// heading.
    /// </summary>
    public void RefundItem(int itemId, int count) => GameEntry.Item?.AddItem(itemId, count, ItemChangeReason.DrawCard);
    private static readonly DrawCardEnvironment s_clock = new();

    public long ServerNowSeconds() => s_clock.Now();
    /// <summary>
    /// Falls back to 1800 seconds, half an hour, when the parameters are unavailable.
    /// </summary>
    public long RefreshSeconds => s_clock.Parameters()?.DrawCardRefreshTime ?? 1800;

    /// <summary>The offer's cumulative maximum holds for every board state (the row has one such column).</summary>
    public (int None, int One, int Two) AdThresholds(int adId)
    {
        // A missing row and a maximum of 0 or less both become 1, so at least one ad is needed. A
        // maximum of 5 gives (5, 5, 5).
        var max = Math.Max(1, DataTableManager.Instance?.Ad_GetItem?.Get(adId, log: false)?.CumulativeMax ?? 1);
        return (max, max, max);
    }

    // The counters live with the ad exchange, which keeps them on the server.
    public int AdCumulative(int adId) => AdServices.Exchange.GetCumulativeCurrent(adId);
    /// <summary>
    /// A maximum stored in the exchange wins; until there is one, the table's threshold applies.
    /// </summary>
    public int AdCumulativeMax(int adId) =>
        AdServices.Exchange.HasCumulativeMax(adId) ? AdServices.Exchange.GetCumulativeMax(adId) : AdThresholds(adId).None;
    public void SetAdCumulative(int adId, int count) => AdServices.Exchange.SetCumulativeCurrent(adId, count);
    public void SetAdCumulativeMax(int adId, int max) => AdServices.Exchange.SetCumulativeMax(adId, max);
    public void ResetAdCumulative(int adId) => AdServices.Exchange.ResetCumulativeCount(adId);

    public void GetExchangeItem(int adId, Action<AdExchangeRecord?> onRecord)
    {
        // Without an exchange the callback still runs, at once and with null, so the caller is not
        // left waiting.
        if (AdServices.Exchange is { } exchange) exchange.GetExchangeItem(adId, onRecord);
        else onRecord(null);
    }

    public void PlaySound(int uiAudioId) => UIServices.PlayUIAudio?.Invoke((UIAudioId)uiAudioId);
    public void SetAnalytics(AnalyticsProperty property, object value) => GameEntry.Analytics?.SetParam(property, value);
    public void SetAnalyticsIfUnset(AnalyticsProperty property, object value) => GameEntry.Analytics?.SetParamIfUnset(property, value);
    /// <summary>
    /// Passes each card as a pair of config id and count; without analytics the text is an empty
    /// object.
    /// </summary>
    public string DrawCardsText(IEnumerable<DrawCardInfo> cards) =>
        GameEntry.Analytics?.FormatDrawCards(cards.Select(static c => (c.ConfigId, c.Num))) ?? "{}";
    public void AddDrawGiveUp() => GameEntry.Analytics?.ReportDrawGiveUp();
    public void ShowTip(int stringId) => UIExtension.ShowFormattedTips(stringId, "");
}
