using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>A click on a fund reward: (config id, item id, tier, the item slot clicked).</summary>
public delegate void ClickFundRewardItem(int configId, int itemId, FundTier rewardType, RectTransform? rectTransform);

/// <summary>
/// One reward of the fund panels and of the boss-dungeon entrance: an item slot with covers for a reward already
/// taken, one still locked, or one ready to take. The boss entrance recycles it as a cell of its horizontal list.
/// </summary>
public sealed class FundRewardItem : RecyclingCellView
{
    [Serialized] public SceneObject? check;
    [Serialized] public SceneObject? blackCover;
    [Serialized] public SceneObject? lockCheck;
    [Serialized] public SceneObject? effect;
    [Serialized] public FormBagRowCellView? bagRowCellView;
    [Serialized] public Label? txtGoatValue;
    [Serialized] public Transform? transArrow;

    private ItemDataObj? _item;
    private int _configId;
    private FundTier _tier;

    public ItemDataObj? Item => _item;
    public int ConfigId => _configId;
    public FundTier Tier => _tier;
    public FundRewardState State { get; private set; }

    public ClickFundRewardItem? ClickCallback { get; set; }

    public void SetReward(int itemId, int uid, int count)
    {
        _item ??= new ItemDataObj();
        _item.Uid = uid;
        _item.ItemId = itemId;
        _item.Count = count;
        _item.Index = itemId;
        if (bagRowCellView is null) return;
        bagRowCellView.SetItem(_item);
        bagRowCellView.Clickable2 = OnCellViewClick;
    }

    public void SetState(FundRewardState state)
    {
        State = state;
        var got = state == FundRewardState.Got;
        blackCover?.SetActive(got);
        check?.SetActive(got);
        lockCheck?.SetActive(state is FundRewardState.LockedByLevel or FundRewardState.LockedByPurchase);
        effect?.SetActive(state == FundRewardState.Unlocked);
    }

    public void SetSlot(int configId, FundTier tier)
    {
        _configId = configId;
        _tier = tier;
    }

    public void SetRequiredLevel(int level) => bagRowCellView?.SetLevelText(level);

    public void SetValueText(string text)
    {
        if (txtGoatValue is null) return;
        if (!txtGoatValue.SceneObject.ActiveSelf)
        {
            txtGoatValue.SceneObject.SetActive(true);
            transArrow?.SceneObject.SetActive(true);
        }
        txtGoatValue.Text = text;
    }

    public void OnCellViewClick(int itemId, FormBagRowCellView slot) =>
        ClickCallback?.Invoke(_configId, itemId, _tier, slot.Transform as RectTransform);
}
