/*
 * Carries out the store's requests by forwarding them to the game's modules, and holds no state
 * beyond the hub used for the waiting overlay. Most modules are reached through GameEntry and may
 * be absent: counts and preferences then read as 0, while costs, forms and reports are skipped.
 * Showing an ad is the one longer path, ending in either the done or the notReady callback.
 */
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Store;

/// <summary>The store's host in the game: the item facade, the reward grant, the tips and forms, the rewarded ads and the analytics.</summary>
public sealed class GameStoreHost : IStoreHost
{
    private readonly NetDataManager _hub;

    public GameStoreHost(NetDataManager hub) => _hub = hub;

    public long ItemCount(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    public void CostItem(int itemId, int count) => GameEntry.Item?.CostItem(itemId, count, ItemChangeReason.StorePurchase);

    public IReadOnlyDictionary<int, int>? GrantReward(JsonObject? answer) => ItemTools.GrantServerReward(answer);

    public void ShowTip(int textId) => UIExtension.ShowFormattedTips(textId, "");

    public void OpenConfirmation(Mall_ShopResourcesEntity row, Action<Mall_ShopResourcesEntity> buy)
    {
        // The buy action is attached after the form opens; if no form comes back, it is dropped
        // and nothing is bought.
        if (GameEntry.UI?.OpenFormOfType<FormSecondConfirmation>(row) is { } form) form.OnBuyClick = buy;
    }

    public void ShowAd(int adOfferId, Action<bool> done, Action notReady)
    {
        var module = AdModule.AdModule.Instance;
        // An offer id without a table row, or a table not loaded, falls back to GetResources
        // instead of failing.
        var reason = GameEntry.DataTable?.Ad_GetItem?.Get(adOfferId, log: false) is { } offer ? (AdReason)offer.AdReason : AdReason.GetResources;
        if (module is null)
        {
            // With no ad module the caller is told at once, without the dialog that the module's
            // own not-ready path opens.
            notReady();
            return;
        }
        module.CheckAndShow(reason, AdShowCount.NewSeq(), (_, rewarded) =>
        {
            if (rewarded)
            {
                // The event and the exchange record go out only for a rewarded ad, and before done
                // runs. Offer id 0 still raises the event but is not recorded.
                GameEntry.Event?.CommonEvent.DispatchNoParam(Main.CommonEventDefine.WatchAdSuccess);
                if (adOfferId != 0) AdServices.Exchange.RecordAdShown(adOfferId, static _ => { });
            }
            done(rewarded);
        }, () =>
        {
            notReady();
            GameEntry.UI?.OpenFormByName("FormAdsDialog");
        });
    }

    public void ReportPurchase(int configId)
    {
        if (GameEntry.Analytics is not { } analytics) return;
        // The parameter is set before the event is triggered and sent, so that the report can
        // carry the good's id.
        analytics.SetParam(AnalyticsProperty.STORE_MALL_SHOPRESOURCE_ID, configId);
        analytics.SetEventTrigger(AnalyticsEvent.STORE_PURCHASE, "StoreMgr/ReportPurchase");
        analytics.SendEvent(AnalyticsEvent.STORE_PURCHASE);
    }

    public void ShowToolTip(int toolId) => UIExtension.ShowToolNeededTip(toolId, true, 1);

    public bool HasPrivilege(PrivilegeMgr.PrivilegeType type) => PrivilegeMgr.Instance.HasPrivilege(type);

    public int GetPrefInt(LocalPrefsDataMgr.PrefKey key) => GameEntry.Data?.Settings.GetInt(key, 0) ?? 0;

    public void AddPrefInt(LocalPrefsDataMgr.PrefKey key)
    {
        if (GameEntry.Data is not { } data) return;
        data.Settings.AddInt(key, 1);
        data.SaveSettings();
    }

    public void SetWaiting(bool waiting) => _hub.UI.ShowWaiting(waiting);
}
