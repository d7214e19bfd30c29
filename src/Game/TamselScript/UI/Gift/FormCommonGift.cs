/*
 * Shows one pushed pack at a time and closes once a pack has been bought. OnOpen lays out the
 * tabs, then waits on ConfigTable; the first non-null row goes to Show, which fills the layout and
 * records the ProductId that the buy button reads. A tab press calls Show directly and leaves
 * ConfigTable as it was. OnUpdate drives the countdowns, OnHidden resets what belongs to one
 * opening, and the purchase subscription lasts until OnDestroyed.
 */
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
/// The offer form of a pushed gift pack: its rewards, price and time left, bought through the store. With packs of
/// several groups active, tabs switch between them; group 2 shows in the hero layout.
/// </summary>
public class FormCommonGift : UIFormBase
{
    /// <summary>
    /// Tabs count groups from 1, so the hero tab is toggles[1].
    /// </summary>
    public const int HeroGroup = 2;

    [Serialized] public Image? imgHead;
    [Serialized] public Image? imgHeadHero;
    [Serialized] public Image? imgTogHero;
    [Serialized] public Label? txtHead;
    [Serialized] public FormBagRowCellView? bagItem;
    [Serialized] public Transform? parent;
    [Serialized] public Transform? parentHero;
    [Serialized] public SceneObject? parentToggle;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnBuy;
    [Serialized] public Label? txtTime;
    [Serialized] public Label? txtPrice;
    [Serialized] public CanvasGroup? _canvasGroupCommon;
    [Serialized] public CanvasGroup? _canvasGroupHero;
    [Serialized] public int StringID_Refresh = 23160;
    /// <summary>One tab per group, in group order 1, 2, ...; each with its countdown text.</summary>
    [Serialized] public UIAnimButton[] toggles = [];
    [Serialized] public Label[] toggleTimes = [];

    /// <summary>
    /// Store item ids of all PushPack rows, filled once in SetUp to tell pack purchases from other
    /// store purchases.
    /// </summary>
    private readonly HashSet<int> _productIds = new();
    private readonly TimerDisplayer _timer = new();
    /// <summary>
    /// Index i belongs to toggles[i]; SetUp adds one timer per tab, and StartTabTimers relies on
    /// that match.
    /// </summary>
    private readonly List<TimerDisplayer> _tabTimers = new();
    private readonly List<DropItemStruct> _drops = new();
    private IDisposable? _purchases, _wait;
    private bool _setUp;

    /// <summary>The pack shown; the pushed-pack flow or the side-bar entry sets it after the form opened.</summary>
    public ReactiveProperty<PushPackEntity?> ConfigTable { get; } = new(null);

    /// <summary>
    /// Store item id of the pack last shown, 0 before the first Show. The buy handler reads it at
    /// the press, so it follows tab switches.
    /// </summary>
    public int ProductId { get; private set; }

    private static PushPackModel? Packs => PushPackModel.Current;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        var packs = Packs;
        var activeGroups = 0;
        for (var i = 0; i < toggles.Length; i++)
        {
            var group = i + 1;
            var active = packs?.TryGetActivePack(group, out _) == true;
            toggles[i].SceneObject.SetActive(active);
            if (active) activeGroups++;
            if (active && group == HeroGroup && packs!.TryGetActivePack(group, out var heroPack))
                UIExtension.SetIcon(imgTogHero, DataTableManager.Instance?.PushPack?.Get(heroPack, log: false)?.IconId ?? 0);
        }
        parentToggle?.SetActive(activeGroups > 1);
        _wait?.Dispose();
        // Subscribing replays the current value, so a row set earlier shows at once and a later
        // one shows on arrival. Take(1) ends the wait there: setting ConfigTable again during the
        // same opening redraws nothing.
        _wait = ConfigTable.Where(static r => r is not null).Take(1).Subscribe(row =>
        {
            Show(row!);
            if (activeGroups > 1) StartTabTimers();
        });
    }

    private void SetUp()
    {
        // The form can open many times, but a second pass would subscribe to purchases again and
        // add surplus tab timers.
        if (_setUp) return;
        _setUp = true;
        foreach (var row in DataTableManager.Instance?.PushPack?.GetList() ?? []) _productIds.Add(row.StoreItemId);
        btnClose?.SetClickAction(Close);
        btnBuy?.SetClickAction(() => StoreMgr.Current?.TryPurchase(ProductId));
        // A purchase of any listed pack closes the form, not just the one on show.
        _purchases = StoreMgr.Current?.PurchaseSucceeded.Where(id => id != 0 && _productIds.Contains(id)).Subscribe(_ => Close());
        for (var i = 0; i < toggles.Length; i++)
        {
            // A fresh local for each pass: the handler runs after the loop, when a captured i
            // would equal toggles.Length for every tab.
            var group = i + 1;
            toggles[i].SetClickAction(() =>
            {
                if (Packs?.TryGetActivePack(group, out var id) == true && DataTableManager.Instance?.PushPack?.Get(id, log: false) is { } row) Show(row);
            });
            _tabTimers.Add(new TimerDisplayer());
        }
    }

    private void StartTabTimers()
    {
        for (var i = 0; i < toggles.Length && i < toggleTimes.Length; i++)
        {
            var group = i + 1;
            // A tab whose pack is already bought or has no end time is hidden here, although
            // OnOpen had shown it.
            if (Packs is { } packs && packs.TryGetActivePack(group, out var id) && !packs.IsBought(id) && packs.GetEndTimeById(id, out var end))
                _tabTimers[i].Start(toggleTimes[i], end, "", true, null);
            else toggles[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>One copy of <paramref name="template"/> under <paramref name="cells"/> per item of a reward text.</summary>
    public static void FillRewardCells(Transform? cells, FormBagRowCellView? template, string? rewards, List<DropItemStruct> scratch)
    {
        if (cells is null || template is null) return;
        GameEntry.DestroyChildren(cells);
        // The list is reused between calls, so the previous pack's drops must go before parsing.
        scratch.Clear();
        DropHelper.ParseDropString(rewards, scratch);
        foreach (var drop in scratch)
        {
            var cell = SceneObject.Instantiate(template, cells);
            cell.SceneObject.SetActive(true);
            cell.SetItem(new ItemDataObj { ItemId = drop.DropItemId, Count = drop.DropItemNum, Index = drop.DropItemId });
        }
    }

    public void Show(PushPackEntity row)
    {
        var hero = row.GroupId == HeroGroup;
        // Both layouts stay active; only their alpha changes, 1 for the one in use and 0 for the
        // other.
        if (_canvasGroupHero is not null) _canvasGroupHero.Alpha = hero ? 1 : 0;
        if (_canvasGroupCommon is not null) _canvasGroupCommon.Alpha = hero ? 0 : 1;
        var cells = hero ? parentHero : parent;
        var head = hero ? imgHeadHero : imgHead;
        var product = DataTableManager.Instance?.Mall_ShopResources?.Get(row.StoreItemId, log: false);
        FillRewardCells(cells, bagItem, product?.Rewards, _drops);
        // Without a product row the price is blanked, while the icon and title keep what they
        // showed before.
        if (txtPrice is not null) txtPrice.Text = product is not null && StoreMgr.Current is { } store ? store.GetLocalizedPrice(product) : "";
        if (product is not null && product.IconId != 0) UIExtension.SetIcon(head, product.IconId);
        if (txtHead is not null && product is not null && product.NameId != 0)
        {
            var name = UIExtension.GetString(product.NameId);
            // The common title is a format pattern whose {0} takes TagText, so a literal brace in
            // that text must be doubled; the hero title is used unformatted.
            txtHead.Text = hero ? name : string.Format(System.Globalization.CultureInfo.InvariantCulture, name, product.TagText);
        }
        if (Packs?.GetEndTime(row, out var end) == true)
        {
            txtTime?.SceneObject.SetActive(true);
            _timer.Start(txtTime, end, UIExtension.GetString(StringID_Refresh), true, null);
        }
        else
        {
            txtTime?.SceneObject.SetActive(false);
            // Switching from a timed pack to one without an end would otherwise leave the old
            // countdown running.
            _timer.Stop();
        }
        ProductId = row.StoreItemId;
    }

    protected override void OnUpdate()
    {
        _timer.Tick();
        foreach (var t in _tabTimers) t.Tick();
    }

    public override void OnHidden()
    {
        // Cleared so that the next opening waits for its own row instead of replaying this one.
        ConfigTable.Value = null;
        _timer.Stop();
        foreach (var t in _tabTimers) t.Stop();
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
