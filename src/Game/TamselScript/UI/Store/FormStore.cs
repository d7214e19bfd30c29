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
/// paid re-roll; the packs' header counts down to the next daily reset.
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

    public StoreTab CurrentTab => _tab;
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
        if (StoreMgr.Current is { } store)
        {
            _subscriptions.Add(store.IsPurchasing.Subscribe(SetBusy));
            _subscriptions.Add(store.PurchaseSucceeded.Where(static id => id != 0).Subscribe(_ => RefreshCells()));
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
        if (tab == StoreTab.Enchant)
        {
            _countdown = null;
            enchantPanel?.Refresh();
            return;
        }
        Rebuild();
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
            StoreTab.Package => table.GetList().Where(static r => r.Category is 3 or 4),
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
                    if (kind == StoreMgr.BlackMarketGroup || kind == 301) _countdown = labels[1];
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
        if (_countdown is null || StoreMgr.Current is not { } store) return;
        double seconds;
        int text;
        if (_tab == StoreTab.Resource)
        {
            seconds = store.SecondsToNextPickSlot();
            text = TextNextGoods;
            if (store.CurrentSlot() != store.PickedSlot && !_freeRerollAsked)
            {
                _freeRerollAsked = true;
                store.RefreshHourlyStore(-1, 0);
            }
        }
        else
        {
            var clock = NetDataManager.Instance.SyncTime;
            seconds = (clock.DateAfterDays(1) - clock.Now()).TotalSeconds;
            text = TextResets;
        }
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Ceiling(seconds)));
        _countdown.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(text),
            string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds));
    }
}
