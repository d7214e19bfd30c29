using System.Text.Json.Nodes;
using TamselScript.Data;

namespace TamselScript.Store;

/// <summary>What the store service needs of the rest of the game: the bag, the reward grant, tips, forms, ads and the analytics.</summary>
public interface IStoreHost
{
    long ItemCount(int itemId);

    void CostItem(int itemId, int count);

    /// <summary>Grants a server reward answer (items, equipment, privileges); the items granted.</summary>
    IReadOnlyDictionary<int, int>? GrantReward(JsonObject? answer);

    void ShowTip(int textId);

    /// <summary>The buy confirmation of an item-cost good; <paramref name="buy"/> runs when the player confirms.</summary>
    void OpenConfirmation(Mall_ShopResourcesEntity row, Action<Mall_ShopResourcesEntity> buy);

    /// <summary>Shows a rewarded ad of an Ad_GetItem offer: <paramref name="done"/> with whether it paid out, or <paramref name="notReady"/>.</summary>
    void ShowAd(int adOfferId, Action<bool> done, Action notReady);

    void ReportPurchase(int configId);

    /// <summary>The tip that a tool bought can be used now.</summary>
    void ShowToolTip(int toolId);

    bool HasPrivilege(PrivilegeMgr.PrivilegeType type);

    int GetPrefInt(TamselFramework.LocalPrefsDataMgr.PrefKey key);

    void AddPrefInt(TamselFramework.LocalPrefsDataMgr.PrefKey key);

    /// <summary>The waiting overlay over a request.</summary>
    void SetWaiting(bool waiting);
}
