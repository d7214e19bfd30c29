using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>The offer form of a pushed hero pack: the hero, the pack's rewards, its price and time left.</summary>
public class FormHeroGift : UIFormBase
{
    [Serialized] public Image? imgHero;
    [Serialized] public Label? titleHero;
    [Serialized] public FormBagRowCellView? bagItem;
    [Serialized] public Transform? parent;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnBuy;
    [Serialized] public Label? txtTime;
    [Serialized] public Label? txtPrice;
    [Serialized] public int StringID_Refresh = 23160;

    private readonly TimerDisplayer _timer = new();
    private readonly List<DropItemStruct> _drops = new();
    private IDisposable? _purchases, _wait;
    private bool _setUp;

    /// <summary>The pack shown; the pushed-pack flow or the side-bar entry sets it after the form opened.</summary>
    public ReactiveProperty<PushPackEntity?> ConfigTable { get; } = new(null);

    public int ProductId { get; private set; }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        _wait?.Dispose();
        if (ConfigTable.Value is null)
        {
            txtTime?.SceneObject.SetActive(false);
            _timer.Stop();
        }
        _wait = ConfigTable.Where(static r => r is not null).Take(1).Subscribe(row => Show(row!));
    }

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        btnBuy?.SetClickAction(() => StoreMgr.Current?.TryPurchase(ProductId));
        // Only this pack's own purchase closes it; another pack bought meanwhile leaves the offer up.
        _purchases = StoreMgr.Current?.PurchaseSucceeded.Where(id => id != 0 && id == ProductId).Subscribe(_ => Close());
    }

    public void Show(PushPackEntity row)
    {
        var product = DataTableManager.Instance?.Mall_ShopResources?.Get(row.StoreItemId, log: false);
        FormCommonGift.FillRewardCells(parent, bagItem, product?.Rewards, _drops);
        if (txtPrice is not null) txtPrice.Text = product is not null && StoreMgr.Current is { } store ? store.GetLocalizedPrice(product) : "";
        if (titleHero is not null && product is not null && product.NameId != 0) titleHero.Text = UIExtension.GetString(product.NameId);
        // A group without an end time counts down to the default date, which ends the countdown at once.
        var end = PushPackModel.Current?.GetEndTime(row, out var e) == true ? e : default;
        txtTime?.SceneObject.SetActive(true);
        _timer.Start(txtTime, end, UIExtension.GetString(StringID_Refresh), true, null);
        if (product is not null) UIExtension.SetIcon(imgHero, product.IconId);
        ProductId = row.StoreItemId;
    }

    protected override void OnUpdate() => _timer.Tick();

    public override void OnHidden()
    {
        ConfigTable.Value = null;
        _timer.Stop();
        _wait?.Dispose();
        base.OnHidden();
    }

    public override void OnDestroyed()
    {
        _purchases?.Dispose();
        _wait?.Dispose();
        base.OnDestroyed();
    }
}
