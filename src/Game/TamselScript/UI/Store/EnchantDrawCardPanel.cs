/*
 * Shows the state of one enchantment draw and runs single and batch draws. Refresh reads the
 * tables and the draw manager, and caches whether a draw is free and when the next free one comes;
 * OnUpdate only renews the countdown from that cached time. DoDrawCard awaits the manager, grants
 * the items, opens the reward popup and then refreshes, since a draw changes the figures shown.
 * OnCreate binds only the buttons, so the texts need a call to Refresh.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.EnchatDrawCard;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// One enchantment card-draw configuration on the store's enchant page: whether the next single draw is free, the
/// prices of a single and of a batch of ten, the draws left to the guarantee and the countdown to the next free
/// draw. A draw's items are granted and shown in the reward popup; a second click while one runs does nothing.
/// </summary>
public class EnchantDrawCardPanel : Behaviour
{
    [Serialized] public UIAnimButton? btnDrawCard;
    [Serialized] public UIAnimButton? btnBatchDrawCard;
    [Serialized] public UIAnimButton? btnShowProbability;
    [Serialized] public SceneObject? freeTips;
    [Serialized] public SceneObject? UnFreeTips;
    [Serialized] public int richTextStrId = 23148;
    [Serialized] public int coundownStrId = 23149;
    [Serialized] public int rewardConfigId = 1;
    [Serialized] public int shopConfigId = 6001;
    [Serialized] public int shopConfigId2 = 6002;
    [Serialized] public Label? drawcardCost;
    [Serialized] public Label? batchDrawcardCost;
    [Serialized] public Label? countdown;
    [Serialized] public Label? richTextTips;

    public const int BatchCount = 10;

    /// <summary>
    /// Set before the await and cleared after the rewards are handled, so single and batch draws
    /// exclude each other.
    /// </summary>
    private bool _busy;
    private bool _isFree;
    /// <summary>
    /// Unix time in seconds, compared with the synchronised UTC clock.
    /// </summary>
    private long _nextFree;

    public bool IsBusy => _busy;

    protected override void OnCreate()
    {
        base.OnCreate();
        btnDrawCard?.SetClickAction(() => DoDrawCard(false));
        btnBatchDrawCard?.SetClickAction(() => DoDrawCard(true));
        btnShowProbability?.SetClickAction(OnClickShowProbability);
    }

    public void Refresh()
    {
        var tables = GameEntry.DataTable;
        if (tables?.Mall_GuaranteeReward?.Get(rewardConfigId, log: false) is not { } row || EnchatDrawCardMgr.Current is not { } draws) return;
        var single = tables.Mall_ShopResources?.Get(shopConfigId, log: false);
        var batch = tables.Mall_ShopResources?.Get(shopConfigId2, log: false);
        _isFree = draws.IsFree(rewardConfigId);
        _nextFree = draws.NextFreeTime(row);
        // With a guarantee at 50 and 12 draws made, 38 remain; without draw data the full count
        // shows.
        var remain = row.GuaranteeCount - (draws.GetDrawData(rewardConfigId)?.DrawCount ?? 0);
        freeTips?.SetActive(_isFree);
        UnFreeTips?.SetActive(!_isFree);
        if (drawcardCost is not null)
            drawcardCost.Text = _isFree ? UIExtension.GetString(StoreItemView.FreeText) : GameEntry.ParseIntPair(single?.Cost).Y.ToString(CultureInfo.InvariantCulture);
        if (batchDrawcardCost is not null) batchDrawcardCost.Text = GameEntry.ParseIntPair(batch?.Cost).Y.ToString(CultureInfo.InvariantCulture);
        if (richTextTips is not null) richTextTips.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.Localize(richTextStrId), remain);
        // Must come before UpdateCountdown, which skips an inactive label.
        countdown?.SceneObject.SetActive(!_isFree);
        UpdateCountdown();
        // The price marks show the price item, the page the first guaranteed item.
        var items = tables.Sys_ItemId;
        // A cost is an id and amount pair: X picks the icon here, Y is the price shown above. Both
        // buttons take their icon from the batch price.
        var costIcon = items?.Get(GameEntry.ParseIntPair(batch?.Cost).X, log: false)?.IconId ?? 0;
        // All brackets are removed and one pair is put around the whole, so several bracketed
        // groups parse as a single list, whose first id is used.
        var guaranteed = StoreMgr.ParseIdList("(" + row.GuaranteeItems.Replace("(", "").Replace(")", "") + ")").FirstOrDefault();
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(true))
        {
            // The price mark goes only on the single-draw button and only while that draw is free;
            // the batch button keeps its mark.
            if (image.SceneObject.Name == "Diamond") image.SceneObject.SetActive(!(_isFree && image.SceneObject.Transform.Parent == btnDrawCard?.SceneObject.Transform));
            // Only images without a sprite are filled, so one set in the scene or by an earlier
            // Refresh stays.
            if (image.SceneObject.Name == "Diamond" && image.Sprite is null) UIExtension.SetIcon(image, costIcon);
            if (image.SceneObject.Name == "Book" && image.Sprite is null) UIExtension.SetIcon(image, items?.Get(guaranteed, log: false)?.IconId ?? 0);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (countdown is null || !countdown.SceneObject.ActiveSelf) return;
        var left = _nextFree - (long)(Data.NetDataManager.Instance.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalSeconds;
        // Also covers the time before the first Refresh, when _nextFree is still 0.
        if (left <= 0) return;
        var span = TimeSpan.FromSeconds(left);
        // Hours come from the total and are not cut at a day: 3725 seconds give 01:02:05, 90000
        // give 25:00:00.
        countdown.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.Localize(coundownStrId),
            string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds));
    }

    /// <summary>What a draw can bring, and how likely.</summary>
    public static void OnClickShowProbability() => GameEntry.UI?.OpenFormOfType<FormProbabilityStore>();

    public async void DoDrawCard(bool isBatch)
    {
        if (_busy || EnchatDrawCardMgr.Current is not { } draws) return;
        _busy = true;
        // The single draw passes on the free state found by the last Refresh, matching the price
        // the player saw.
        var result = isBatch
            ? await draws.BatchDrawCard(rewardConfigId, shopConfigId2, BatchCount)
            : await draws.DrawCard(rewardConfigId, shopConfigId, _isFree);
        // A null or empty result grants nothing and opens no popup, but the panel and the red dot
        // are still brought up to date.
        if (result is { Count: > 0 })
        {
            GameEntry.Item?.AddItems(result);
            GameEntry.UI?.OpenFormOfType<FormCommonGetItem>(new FormCommonGetItem.Info { Items = result });
        }
        _busy = false;
        Refresh();
        RedDotCheckMgr.Instance.CheckAndUpdate(StoreMgr.CheckStoreEnchantBox);
    }
}
