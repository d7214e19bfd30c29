using Engine.UI;
using Engine.Serialization;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One row of the dungeon store's grid: its goods buttons, each reporting its goods index (row start plus slot) when tapped.</summary>
public sealed class FormDungeonStoreCellView : RecyclingCellView
{
    [Serialized] public FormPartStoreBtn[] BtnList = [];

    public Action<int>? OnBuyerBtnClick { get; set; }
    public int StartIndex { get; set; }

    public void SetStartIndex(int index) => StartIndex = index;

    public void SetButtonState(int slot, int purchasesLeft)
    {
        if (slot >= 0 && slot < BtnList.Length) BtnList[slot].SetPurchasesLeft(purchasesLeft);
    }

    /// <summary>One goods row per slot; a slot without one is hidden and does nothing when tapped.</summary>
    public void SetGoods(IReadOnlyList<Dungeon_StoreConfigEntity?> goods)
    {
        for (var i = 0; i < BtnList.Length; i++)
        {
            var button = BtnList[i];
            var index = StartIndex + i;
            if (i < goods.Count && goods[i] is { } row)
            {
                button.SetVisible(true);
                button.BtnClickForBuy?.SetClickAction(() => OnBuyerBtnClick?.Invoke(index));
                button.SetSellItem(row.GoodsIcon, row.GoodsNum);
                button.SetCost(true, row.CostItemId, row.CostNum);
                button.SetName(row.NameTextId);
            }
            else
            {
                button.SetVisible(false);
                button.BtnClickForBuy?.SetClickAction(null);
            }
        }
    }
}
