using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The question before a good paid with items is bought: the good, what it gives and what it costs. Buy hands the
/// row to <see cref="OnBuyClick"/> (the store's item purchase) and closes; cancel only closes (nothing is locked
/// before the player confirms).
/// </summary>
public class FormSecondConfirmation : UIFormBase
{
    [Serialized] public Image? _imgProduct;
    [Serialized] public Image? _imgCostItem;
    [Serialized] public Label? _txtName;
    [Serialized] public Label? _txtCount;
    [Serialized] public Label? _txtPrice;
    [Serialized] public UIAnimButton? _btnBuy;
    [Serialized] public UIAnimButton? _btnCancel;

    private readonly List<DropItemStruct> _rewards = new();

    public Action<Mall_ShopResourcesEntity>? OnBuyClick { get; set; }

    public Mall_ShopResourcesEntity? Row { get; private set; }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _btnBuy?.SetClickAction(Buy);
        _btnCancel?.SetClickAction(Close);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not Mall_ShopResourcesEntity row) return;
        Row = row;
        var (costItem, costCount) = GameEntry.ParseIntPair(row.Cost);
        _rewards.Clear();
        DropHelper.ParseDropString(row.Rewards, _rewards);
        var first = _rewards.Count > 0 ? _rewards[0] : default;
        var item = GameEntry.DataTable?.Sys_ItemId?.Get(first.DropItemId, log: false);
        UIExtension.SetIcon(_imgProduct, row.IconId > 0 ? row.IconId : item?.IconId ?? 0);
        UIExtension.SetIcon(_imgCostItem, GameEntry.DataTable?.Sys_ItemId?.Get(costItem, log: false)?.IconId ?? 0);
        if (_txtName is not null) _txtName.Text = row.NameId != 0 ? UIExtension.GetString(row.NameId) : ItemTools.ItemName(item);
        if (_txtCount is not null) _txtCount.Text = first.DropItemNum > 0 ? "x" + first.DropItemNum.ToString(CultureInfo.InvariantCulture) : "";
        if (_txtPrice is not null) _txtPrice.Text = costCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Confirms: the row goes to the store's purchase, then the dialog closes.</summary>
    public void Buy()
    {
        var row = Row;
        var buy = OnBuyClick;
        Close();
        if (row is not null) buy?.Invoke(row);
    }
}
