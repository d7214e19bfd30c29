using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// The store screen: four tabs (resources with the four-hour black market, packs, VIP cards, diamonds), each a
/// list of titled groups of goods, three a row. It always opens on the resources tab; while a purchase is in
/// flight the tabs and the close button are locked and the loading cover shows. The black market's header counts
/// down to its next four-hour slot from the server's clock, asks for the free re-roll when it ends, and offers a
/// paid re-roll. The packs tab switches between the daily and the weekly packs, offers each view's buy-all bundle
/// beside the summed price of its packs while every pack it lists is still for sale, and counts down to the view's
/// reset (the next midnight, or the next Monday's).
/// </summary>
public class FormStore : UIFormBase, IFormStore
{
    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public List<UIAnimButton> tabButtons = new();
    [Serialized] public ScrollRect? scroller;
    [Serialized] public StoreItemView? itemTemplate;
    [Serialized] public SceneObject? headerTemplate;
    [Serialized] public SceneObject? loadingAnim;
    [Serialized] public EnchantDrawCardPanel? enchantPanel;
    [Serialized] public float headerHeight = 64f;
    [Serialized] public float cellHeight = 268f;
    [Serialized] public float cellWidth = 200f;
    [Serialized] public float spacing = 12f;
    [Serialized] public CellViewResCapacityExpand? capacityTemplate;
    [Serialized] public SceneObject? packageBar;
    [Serialized] public float packageBarHeight = 150f;
    [Serialized] public UIToggle? toggleDaily;
    [Serialized] public UIToggle? toggleWeekly;
    [Serialized] public UIAnimButton? btnBuyAll;
    [Serialized] public UIAnimButton? btnBuyAllWeek;
    [Serialized] public Label? txtBuyAllPrice;
    [Serialized] public Label? txtBuyAllPriceWeek;
    [Serialized] public Label? txtBuyAllPriceOrigin;
    [Serialized] public Label? txtBuyAllPriceWeekOrigin;
    [Serialized] public Label? txtRefreshTime;

    public const int TitleResource = 23101, TitlePack = 23102, TitleVip = 23103, TitleCharge = 23104;
    public const int TextNextGoods = 23118, TextResets = 23128, TipNoDiamonds = 102;

    private static readonly Engine.Rendering.Color TabOn = new(0x28, 0x68, 0xcb);
    private static readonly Engine.Rendering.Color TabOff = new(0x3a, 0x4a, 0x6b);

    /// <summary>The tab of each tab button, in order.</summary>
    public static readonly StoreTab[] TabOrder = [StoreTab.Resource, StoreTab.Package, StoreTab.Vip, StoreTab.Charge, StoreTab.Enchant];

    private readonly List<StoreItemView> _cells = new();
    private readonly Dictionary<int, float> _groupTops = new();
    private readonly CompositeDisposable _subscriptions = new();
    private StoreTab _tab = StoreTab.Resource;
    private Label? _countdown;
    private bool _freeRerollAsked;
    private (Vector2 Position, Vector2 Size)? _listPlace;

    public StoreTab CurrentTab => _tab;
    public PackagePanelModel Package { get; } = new();
    /// <summary>The capacity expansion row under the VIP cards; none on the other tabs.</summary>
    public CellViewResCapacityExpand? CapacityRow { get; private set; }
    public IReadOnlyList<StoreItemView> Cells => _cells;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _closeBtn?.SetClickAction(Close);
        var tabs = TabOrder;
        for (var i = 0; i < tabButtons.Count && i < tabs.Length; i++)
        {
            var tab = tabs[i];
            tabButtons[i].SetClickAction(() => SelectTab(tab));
        }
        itemTemplate?.SceneObject.SetActive(false);
        headerTemplate?.SetActive(false);
        capacityTemplate?.SceneObject.SetActive(false);
        toggleDaily?.onValueChanged.AddListener(on => { if (on) ShowPackages(true); });
        toggleWeekly?.onValueChanged.AddListener(on => { if (on) ShowPackages(false); });
        btnBuyAll?.SetClickAction(static () => StoreMgr.Current?.TryPurchase(PackagePanelModel.DailyBundleId));
        btnBuyAllWeek?.SetClickAction(static () => StoreMgr.Current?.TryPurchase(PackagePanelModel.WeeklyBundleId));
        if (StoreMgr.Current is { } store)
        {
            _subscriptions.Add(store.IsPurchasing.Subscribe(SetBusy));
            _subscriptions.Add(store.PurchaseSucceeded.Where(static id => id != 0).Subscribe(id =>
            {
                RefreshCells();
                if (Package.Concerns(id)) RefreshBuyAll();
            }));
            _subscriptions.Add(store.BlackMarketRefreshed.Where(static ok => ok).Subscribe(_ => Rebuild()));
        }
        SelectTab(StoreTab.Resource);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (tabButtons.Count > 0) SelectTab(StoreTab.Resource);
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    public void SelectTab(StoreTab tab)
    {
        _tab = tab;
        for (var i = 0; i < tabButtons.Count && i < TabOrder.Length; i++)
            if (tabButtons[i].GetComponent<Image>() is { } image) image.Color = TabOrder[i] == tab ? TabOn : TabOff;
        // The enchant page is its own panel; the other tabs share the list.
        scroller?.SceneObject.SetActive(tab != StoreTab.Enchant);
        enchantPanel?.SceneObject.SetActive(tab == StoreTab.Enchant);
        PlacePackageBar(tab == StoreTab.Package);
        if (tab == StoreTab.Enchant)
        {
            _countdown = null;
            enchantPanel?.Refresh();
            return;
        }
        if (tab == StoreTab.Package)
        {
            OpenPackages();
            return;
        }
        Rebuild();
    }

    /// <summary>The packs tab opens on the daily packs, with both bundles' prices written.</summary>
    private void OpenPackages()
    {
        if (GameEntry.DataTable?.Mall_ShopResources is { } table && StoreMgr.Current is { } store)
            Package.Load(table.GetList(), store.GetLocalizedPrice, store.GetBundleOriginalPrice);
        if (txtBuyAllPrice is not null) txtBuyAllPrice.Text = Package.DailyPrice;
        if (txtBuyAllPriceWeek is not null) txtBuyAllPriceWeek.Text = Package.WeeklyPrice;
        if (txtBuyAllPriceOrigin is not null) txtBuyAllPriceOrigin.Text = Package.DailyOriginalPrice;
        if (txtBuyAllPriceWeekOrigin is not null) txtBuyAllPriceWeekOrigin.Text = Package.WeeklyOriginalPrice;
        // Turning the daily toggle on shows the daily packs; one already on is told again.
        if (toggleDaily is { IsOn: false } daily) daily.IsOn = true;
        else ShowPackages(true);
    }

    /// <summary>The daily or the weekly packs in the list, their bundle's button and their reset's countdown.</summary>
    public void ShowPackages(bool daily)
    {
        if (_tab != StoreTab.Package) return;
        Package.IsDaily = daily;
        Rebuild();
        RefreshBuyAll();
    }

    private void RefreshBuyAll()
    {
        var store = StoreMgr.Current;
        var table = GameEntry.DataTable?.Mall_ShopResources;
        bool Shown(int id, bool view) =>
            store is not null && PackagePanelModel.BuyAllShown(table?.Get(id, log: false), _tab == StoreTab.Package && view, store.IsSoldOut);
        var daily = Shown(PackagePanelModel.DailyBundleId, Package.IsDaily);
        var weekly = Shown(PackagePanelModel.WeeklyBundleId, !Package.IsDaily);
        btnBuyAll?.SceneObject.SetActive(daily);
        btnBuyAllWeek?.SceneObject.SetActive(weekly);
        // The crossed-out sums stand beside their buttons on the bar and go with them.
        txtBuyAllPriceOrigin?.SceneObject.SetActive(daily);
        txtBuyAllPriceWeekOrigin?.SceneObject.SetActive(weekly);
    }

    /// <summary>The packs' bar stands above the list, which gives up its height while the bar shows.</summary>
    private void PlacePackageBar(bool shown)
    {
        packageBar?.SetActive(shown);
        if (scroller?.Transform is not RectTransform list) return;
        _listPlace ??= (list.AnchoredPosition, list.SizeDelta);
        var (position, size) = _listPlace.Value;
        var offset = shown && packageBar is not null ? packageBarHeight : 0f;
        list.AnchoredPosition = position - new Vector2(0, offset);
        list.SizeDelta = size - new Vector2(0, offset);
    }

    public void SetBusy(bool busy)
    {
        _closeBtn?.SetInteractable(!busy);
        foreach (var tab in tabButtons) tab.SetInteractable(!busy);
        loadingAnim?.SetActive(busy);
    }

    /// <summary>The groups of the current tab, in table order: (title text id, goods, header kind).</summary>
    public List<(int Title, List<Mall_ShopResourcesEntity> Goods, int Kind)> Groups()
    {
        var groups = new List<(int, List<Mall_ShopResourcesEntity>, int)>();
        if (GameEntry.DataTable?.Mall_ShopResources is not { } table || StoreMgr.Current is not { } store) return groups;
        IEnumerable<Mall_ShopResourcesEntity> rows = _tab switch
        {
            StoreTab.Resource => table.GetList().Where(static r => r.Category == 1),
            StoreTab.Package => Package.Bars(table.GetList()),
            StoreTab.Vip => table.GetList().Where(static r => r.Category == 2 && r.PrivilegeId > 0),
            _ => table.GetList().Where(static r => r.Category == 5),
        };
        foreach (var row in rows)
        {
            // The buy-all bundle stays while every pack it lists is buyable.
            if (row.Group == 0 && row.IncludedProductIds.Length > 0)
            {
                if (StoreMgr.ParseIdList(row.IncludedProductIds).Any(store.IsSoldOut) || store.IsSoldOut(row.Id)) continue;
            }
            if (row.Group == StoreMgr.BlackMarketGroup && !store.BlackMarketPicks.Contains(row.Id)) continue;
            var key = row.Group == 0 ? 301 : row.Group;
            var index = groups.FindIndex(g => g.Item3 == key);
            if (index < 0)
            {
                groups.Add((row.GroupTitleId, new List<Mall_ShopResourcesEntity>(), key));
                index = groups.Count - 1;
            }
            if (row.Group == 0) groups[index].Item2.Insert(0, row);
            else groups[index].Item2.Add(row);
        }
        return groups;
    }

    private void Rebuild()
    {
        if (scroller?.Content is not { } content || itemTemplate is null || headerTemplate is null) return;
        StoreMgr.Current?.RollBlackMarketPicks();
        SceneObject.DestroyChildren(content);
        _cells.Clear();
        _groupTops.Clear();
        _countdown = null;
        CapacityRow = null;
        var y = 0f;
        var width = content.SizeDelta.X;
        foreach (var (title, goods, kind) in Groups())
        {
            _groupTops[kind] = y;
            var header = SceneObject.Instantiate(headerTemplate, content);
            header.SetActive(true);
            Place(header, new Vector2(0, -y), new Vector2(0, headerHeight));
            if (header.GetComponentsInChildren<Label>(true) is { Count: > 0 } labels)
            {
                labels[0].Text = UIExtension.GetString(title);
                if (labels.Count > 1)
                {
                    labels[1].Text = "";
                    if (kind == StoreMgr.BlackMarketGroup) _countdown = labels[1];
                }
            }
            if (header.GetComponentInChildren<UIAnimButton>(true) is { } refresh)
            {
                refresh.SceneObject.SetActive(kind == StoreMgr.BlackMarketGroup);
                refresh.SetClickAction(PaidReroll);
                // The price mark is the diamond's own icon.
                var mark = refresh.SceneObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.SceneObject.Name == "Diamond");
                UIExtension.SetIcon(mark, GameEntry.DataTable?.Sys_ItemId?.Get(StoreMgr.RefreshCostItem, log: false)?.IconId ?? 0);
            }
            y += headerHeight + spacing / 2;
            for (var i = 0; i < goods.Count; i++)
            {
                var cell = SceneObject.Instantiate(itemTemplate.SceneObject, content);
                cell.SetActive(true);
                var column = i % 3;
                var x = (column - 1) * (cellWidth + spacing);
                Place(cell, new Vector2(x, -(y + i / 3 * (cellHeight + spacing))), new Vector2(cellWidth, cellHeight), centred: true);
                var view = cell.GetComponent<StoreItemView>()!;
                view.Bind(goods[i]);
                _cells.Add(view);
            }
            y += (goods.Count + 2) / 3 * (cellHeight + spacing) + spacing;
        }
        // The tools tab ends with the goods that raise what a resource can hold.
        if (_tab == StoreTab.Vip && capacityTemplate is not null && GameEntry.DataTable?.Mall_ShopResources is { } table
            && CellViewResCapacityExpand.Goods(table.GetList()).Any())
        {
            var row = SceneObject.Instantiate(capacityTemplate.SceneObject, content);
            row.SetActive(true);
            var height = (capacityTemplate.Transform as RectTransform)?.SizeDelta.Y ?? 0f;
            Place(row, new Vector2(0, -y), new Vector2(0, height));
            CapacityRow = row.GetComponent<CellViewResCapacityExpand>();
            CapacityRow?.Refresh();
            y += height + spacing;
        }
        content.SizeDelta = new Vector2(width, y);
        scroller.VerticalNormalizedPosition = 1f;
        _freeRerollAsked = false;
        UpdateCountdown();
    }

    /// <summary>The group an entry kind lives in.</summary>
    public static int GroupOf(StoreItemKind kind) => kind switch
    {
        StoreItemKind.ResDiamond or StoreItemKind.ResCoin => 10,
        StoreItemKind.ResWood => 11,
        StoreItemKind.VipAd or StoreItemKind.VipDog or StoreItemKind.VipAxe => 200,
        StoreItemKind.PackDaily => 301,
        StoreItemKind.PackWeekly => 302,
        StoreItemKind.ChargeDiamond => 500,
        _ => 0,
    };

    /// <summary>Brings an entry's group to the top of the list; an entry the current tab does not have does nothing.</summary>
    public void JumpTo(StoreItemKind kind, int shopId)
    {
        if (kind is StoreItemKind.PackDaily or StoreItemKind.PackWeekly && _tab == StoreTab.Package)
        {
            var toggle = kind == StoreItemKind.PackDaily ? toggleDaily : toggleWeekly;
            if (toggle is { IsOn: false }) toggle.IsOn = true;
            else ShowPackages(kind == StoreItemKind.PackDaily);
            return;
        }
        if (scroller?.Content is not { } content || !_groupTops.TryGetValue(GroupOf(kind), out var top)) return;
        var view = (scroller.Transform as RectTransform)?.Rect.Height ?? 0;
        var range = content.SizeDelta.Y - view;
        scroller.VerticalNormalizedPosition = range <= 0 ? 1f : Math.Clamp(1f - top / range, 0f, 1f);
    }

    private static void Place(SceneObject obj, Vector2 pos, Vector2 size, bool centred = false)
    {
        if (obj.Transform is not RectTransform rt) return;
        rt.AnchorMin = new Vector2(centred ? 0.5f : 0f, 1f);
        rt.AnchorMax = new Vector2(centred ? 0.5f : 1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
    }

    private void RefreshCells()
    {
        // A bundle bought or a pack sold out changes the groups; a count changes a cell.
        if (_tab == StoreTab.Package) Rebuild();
        else foreach (var cell in _cells) cell.Refresh();
    }

    private void PaidReroll()
    {
        if (StoreMgr.Current is not { } store) return;
        if (!store.HasItems(StoreMgr.RefreshCostItem, StoreMgr.RefreshCostCount))
        {
            UIExtension.ShowFormattedTips(TipNoDiamonds, "");
            return;
        }
        store.RefreshHourlyStore(StoreMgr.RefreshCostItem, StoreMgr.RefreshCostCount);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateCountdown();
    }

    /// <summary>From the server's clock each frame, so the countdown is right at any frame rate.</summary>
    private void UpdateCountdown()
    {
        if (_tab == StoreTab.Package && txtRefreshTime is not null)
        {
            var clock = NetDataManager.Instance.SyncTime;
            var now = clock.Now();
            var reset = now.Date.AddDays(PackagePanelModel.DaysToReset(Package.IsDaily, now.DayOfWeek));
            txtRefreshTime.Text = CountdownText(TextResets, (reset - now).TotalSeconds);
        }
        if (_countdown is null || StoreMgr.Current is not { } store) return;
        if (_tab != StoreTab.Resource) return;
        if (store.CurrentSlot() != store.PickedSlot && !_freeRerollAsked)
        {
            _freeRerollAsked = true;
            store.RefreshHourlyStore(-1, 0);
        }
        _countdown.Text = CountdownText(TextNextGoods, store.SecondsToNextPickSlot());
    }

    private static string CountdownText(int textId, double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Ceiling(seconds)));
        return string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(textId),
            string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds));
    }
}
