using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// One capacity expansion good: the resource it raises, how much the player may hold now and what one more adds, its
/// cost and a buy button; once the player holds as many expansions as the good sells, the button and the figures go
/// and the "full" text behind them shows.
/// </summary>
public class ExpandItem : Behaviour
{
    [Serialized] public Label? txtCapacityNow;
    [Serialized] public Label? txtCapacityAdd;
    [Serialized] public Label? txtCost;
    [Serialized] public Label? txtMaxTips;
    [Serialized] public Image? icon;
    [Serialized] public Image? iconCost;
    [Serialized] public UIAnimButton? btn;
    [Serialized] public int stringIDMaxTips;

    private readonly List<DropItemStruct> _rewards = new();
    private readonly CompositeDisposable _subscriptions = new();
    private Mall_ShopResourcesEntity? _row;
    private bool _bound;

    public Mall_ShopResourcesEntity? Row => _row;
    /// <summary>The resource the good raises; 0 before it is bound or when its item is missing.</summary>
    public int TargetId { get; private set; }
    public int Increase { get; private set; }
    public bool Maxed { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        btn?.SetClickAction(Buy);
        _subscriptions.Add(GameEntry.CurrLanguage.Subscribe(_ => { if (txtMaxTips is not null) txtMaxTips.Text = UIExtension.GetString(stringIDMaxTips); }));
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        base.OnDestroy();
    }

    public void Bind(Mall_ShopResourcesEntity row)
    {
        _row = row;
        var (costId, costCount) = GameEntry.ParseIntPair(row.Cost);
        UIExtension.SetIcon(iconCost, GameEntry.DataTable?.Sys_ItemId?.Get(costId, log: false)?.IconId ?? 0);
        if (txtCost is not null) txtCost.Text = costCount.ToString(CultureInfo.InvariantCulture);
        if (!_bound && StoreMgr.Current is { } store)
        {
            _bound = true;
            _subscriptions.Add(store.PurchaseSucceeded.Where(id => id != 0 && id == _row?.Id).Subscribe(_ => Refresh()));
        }
        Refresh();
    }

    public void Refresh()
    {
        if (_row is not { } row) return;
        _rewards.Clear();
        DropHelper.ParseDropString(row.Rewards, _rewards);
        var expansion = _rewards.Count > 0 ? GameEntry.DataTable?.Sys_ItemId?.Get(_rewards[0].DropItemId, log: false) : null;
        if (expansion is not null)
        {
            TargetId = ItemTools.LinkIdOf(expansion);
            Increase = expansion.Quality;
            UIExtension.SetIcon(icon, GameEntry.DataTable?.Sys_ItemId?.Get(TargetId, log: false)?.IconId ?? 0);
            if (txtCapacityNow is not null) txtCapacityNow.Text = ItemTools.ResourceCap(TargetId).ToString(CultureInfo.InvariantCulture);
            if (txtCapacityAdd is not null) txtCapacityAdd.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", Increase);
        }
        // Straight from the bag: the item facade counts no expansion items.
        var held = expansion is null ? 0 : GameEntry.Item?.Bag.CountOfItem(expansion.Id) ?? 0;
        Maxed = held >= row.BuyLimit;
        btn?.SceneObject.SetActive(!Maxed);
        if (!Maxed) return;
        if (txtCapacityNow is not null) txtCapacityNow.Text = "";
        if (txtCapacityAdd is not null) txtCapacityAdd.Text = "";
    }

    private void Buy()
    {
        if (_row is null) return;
        GameEntry.LogInfo(LogCategory.Store, "ExpandItem itemID >>{0}, add limit >>{1}", TargetId, Increase);
        StoreMgr.Current?.TryPurchase(_row.Id);
    }
}
