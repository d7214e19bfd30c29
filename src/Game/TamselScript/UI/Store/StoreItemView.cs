/*
 * Draws one store good and handles its buying and claiming. Bind must come first: it keeps the
 * row, fills in what depends on the row alone (icon, name, count, tag, clicks) and ends in
 * Refresh. Refresh reads the store and the owned privileges again, so it can be called by itself
 * after a purchase or claim to update price, limit, sold-out look and claim button. Buying is
 * handed to the store manager, while a successful claim comes back through Refresh.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// One store good: its first reward's icon, name and count (or the row's own icon and name), a discount tag, the
/// price by pay kind (the cost item and count, "free", an ad, or the store's price text) and a buy button; a
/// sold-out good is greyed. A VIP card shows whether it is owned and a button for its daily reward.
/// </summary>
public class StoreItemView : Behaviour
{
    [Serialized] public Image? itemIcon;
    [Serialized] public Image? CostIcon;
    [Serialized] public Image? AdIcon;
    [Serialized] public Label? txtName;
    [Serialized] public Label? txtNum;
    [Serialized] public Label? txtOff;
    [Serialized] public SceneObject? OffTag;
    [Serialized] public Label? txtPrice;
    [Serialized] public Label? txtLimit;
    [Serialized] public UIAnimButton? btn;
    [Serialized] public UIAnimButton? btnClaim;
    [Serialized] public SceneObject? coverSoldOut;
    [Serialized] public Label? txtSoldOut;

    public const int FreeText = 90021, SoldOutText = 23106, OwnedText = 23126, ClaimText = 23127;

    private readonly List<DropItemStruct> _rewards = new();
    private Mall_ShopResourcesEntity? _row;

    /// <summary>
    /// 0 until a row is bound.
    /// </summary>
    public int ShopId => _row?.Id ?? 0;

    public void Bind(Mall_ShopResourcesEntity row)
    {
        _row = row;
        _rewards.Clear();
        DropHelper.ParseDropString(row.Rewards, _rewards);
        var first = _rewards.Count > 0 ? _rewards[0] : default;
        var item = first.DropItemId != 0 ? GameEntry.DataTable?.Sys_ItemId?.Get(first.DropItemId, log: false) : null;
        // The item's icon stands in only when the row has none (below 1) and the first reward's
        // item is found; even then a non-zero NameId on the row wins over the item's name.
        if (row.IconId < 1 && item is not null)
        {
            UIExtension.SetIcon(itemIcon, item.IconId);
            if (txtName is not null) txtName.Text = row.NameId != 0 ? UIExtension.GetString(row.NameId) : ItemTools.ItemName(item);
        }
        else
        {
            UIExtension.SetIcon(itemIcon, row.IconId);
            if (txtName is not null) txtName.Text = UIExtension.GetString(row.NameId);
        }
        // A count shows only for a single reward: one reward of 500 gives "x500", two rewards
        // leave it blank.
        if (txtNum is not null) txtNum.Text = _rewards.Count == 1 && first.DropItemNum > 0 ? "x" + first.DropItemNum.ToString(CultureInfo.InvariantCulture) : "";
        OffTag?.SetActive(row.TagText.Length > 0);
        if (txtOff is not null) txtOff.Text = row.TagText;
        // The id is read at the press, not captured here, so the button buys whichever row is
        // bound by then.
        btn?.SetClickAction(() => StoreMgr.Current?.TryPurchase(ShopId));
        btnClaim?.SetClickAction(Claim);
        Refresh();
    }

    public void Refresh()
    {
        if (_row is not { } row || StoreMgr.Current is not { } store) return;
        var kind = row.PayType;
        CostIcon?.SceneObject.SetActive(kind == 1);
        AdIcon?.SceneObject.SetActive(kind == 2);
        if (txtPrice is not null)
        {
            // Pay kind 0 is paid at the store's price and 1 with an item, Cost being the pair
            // (item id, count); any other kind, the ad kind 2 included, reads as free.
            txtPrice.Text = kind switch
            {
                0 => store.GetLocalizedPrice(row),
                1 => GameEntry.ParseIntPair(row.Cost).Y.ToString(CultureInfo.InvariantCulture),
                _ => UIExtension.GetString(FreeText),
            };
        }
        if (kind == 1) UIExtension.SetIcon(CostIcon, GameEntry.DataTable?.Sys_ItemId?.Get(GameEntry.ParseIntPair(row.Cost).X, log: false)?.IconId ?? 0);
        if (txtLimit is not null)
            txtLimit.Text = row.BuyLimit >= 1 ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", store.GetBoughtCount(row.Id), row.BuyLimit) : "";

        var owned = row.PrivilegeId > 0 && PrivilegeMgr.Instance.HasPrivilege((PrivilegeMgr.PrivilegeType)row.PrivilegeId);
        // An owned privilege counts as sold out, which hides the buy button even if the store
        // would still sell the row.
        var soldOut = store.IsSoldOut(row.Id) || owned;
        var claim = owned && store.CanClaimVipReward(row.Id);
        btn?.SceneObject.SetActive(!soldOut);
        // An owned card's daily reward takes the place of its "owned" mark.
        coverSoldOut?.SetActive(soldOut && !claim);
        if (txtSoldOut is not null) txtSoldOut.Text = UIExtension.GetString(owned ? OwnedText : SoldOutText);
        btnClaim?.SceneObject.SetActive(claim);
        var cover = coverSoldOut?.GetComponentsInChildren<Image>(true) ?? [];
        // The grey is set both ways, so a good that is available again loses it. Owned cards keep
        // their colours, and the cover's own images are left out so the mark stays readable.
        foreach (var image in SceneObject.GetComponentsInChildren<Image>())
            if (!cover.Contains(image)) UIExtension.SetGray(image, soldOut && !owned);
    }

    private void Claim()
    {
        if (_row is null || StoreMgr.Current is not { } store) return;
        // Disabled until the store answers, so a second press cannot send another claim meanwhile;
        // both callbacks must enable it again.
        btnClaim?.SetInteractable(false);
        store.ClaimVipReward(_row.Id, () =>
        {
            btnClaim?.SetInteractable(true);
            Refresh();
        }, () => btnClaim?.SetInteractable(true));
    }
}
