using TamselScript.AdModule;
using TamselScript.DrawCard;

namespace TamselScript.UI;

/// <summary>What the draw screen's view model reaches: the draw, the bag, the cost rows, the ad counts, the clock.</summary>
public interface IDrawScreenServices
{
    DrawCardMgr? Draw { get; }
    /// <summary>Item id and count of a Sys_CostItem row; none when the row is missing.</summary>
    (int ItemId, int Count)? CostRow(int id);
    int ItemCount(int itemId);
    void CostItem(int itemId, int count);
    /// <summary>Gives back what a draw that never came took.</summary>
    void RefundItem(int itemId, int count);
    long ServerNowSeconds();
    long RefreshSeconds { get; }
    /// <summary>The ad thresholds of an Ad_GetItem row for boards with 0, 1 and 2 drawn cards.</summary>
    (int None, int One, int Two) AdThresholds(int adId);
    int AdCumulative(int adId);
    /// <summary>Ads needed for the next free draw; the offer's first threshold until one was set.</summary>
    int AdCumulativeMax(int adId);
    void SetAdCumulative(int adId, int count);
    void SetAdCumulativeMax(int adId, int max);
    /// <summary>A new board starts the ad count again: the offer's first threshold, none watched.</summary>
    void ResetAdCumulative(int adId);
    void GetExchangeItem(int adId, Action<AdExchangeRecord?> onRecord);
    void PlaySound(int uiAudioId);
    void SetAnalytics(AnalyticsModule.AnalyticsProperty property, object value);
    /// <summary>Sets the value only while the next events have none for it.</summary>
    void SetAnalyticsIfUnset(AnalyticsModule.AnalyticsProperty property, object value);
    /// <summary>The cards as the draw events report them: {"config id":count,...} at the draw multiple.</summary>
    string DrawCardsText(IEnumerable<DrawCardInfo> cards);
    /// <summary>One more board given up for a new one.</summary>
    void AddDrawGiveUp();
    void ShowTip(int stringId);
}
