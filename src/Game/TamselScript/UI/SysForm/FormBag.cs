using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The bag: a grid of item slots (four per row) under four tabs (all, resources, equipment, selectable hero
/// cards) and an item tip beside a tapped slot: above or below by where the row sits in the view, right of
/// columns 0 and 1 and left of the others. A second tap on the same slot closes the tip; a selectable hero
/// card opens the card exchange instead. It reads the counts and never changes them. The first tab is the
/// one switched on when the bag opens.
/// </summary>
public class FormBag : UIFormBase, IRecyclingScrollerDelegate
{
    public const int NumberOfCellsPerRow = 4;
    public const string ClickKey = "OnCellViewClick";

    [Serialized] public FormBagCellView? bagItem;
    [Serialized] public RecyclingScroller? bagScroller;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnAniClose;
    [Serialized] public UIToggle[] _toggles = [];
    [Serialized] public Label[] _togglesTxts = [];
    [Serialized] public FormPopupTrans? _itemTips;
    [Serialized] public float CellHeight = 212;
    [Serialized] public int[] TabKinds = [0, (int)ItemDefine.ItemType.Resources, (int)ItemDefine.ItemType.Equip, (int)ItemDefine.ItemType.RoleCardSelect];

    private readonly List<ItemDataObj> _shown = new();
    private readonly List<FormBagTabBinding> _tabs = new();
    private readonly CompositeDisposable _toggleWatch = new();
    private OnActionHandler? _onCostItem;
    private CommonEvent? _listening;
    private bool _tipShown;
    private int _tipIndex;
    private int _dismissCounter;

    public IReadOnlyList<ItemDataObj> Shown => _shown;
    public int CurrentKind { get; private set; }
    public bool TipShown => _tipShown;
    public int TipIndex => _tipIndex;

    /// <summary>Rows of the grid: the bag's 90 slots (23 rows) at least, more when more records are shown.</summary>
    public static int RowCount(int shown) => Math.Max((ItemFactory.BagSlotCountValue + NumberOfCellsPerRow - 1) / NumberOfCellsPerRow, (shown + NumberOfCellsPerRow - 1) / NumberOfCellsPerRow);

    /// <summary>
    /// Where the tip of a slot opens: upward when the end of the slot's row lies lower in the view than the
    /// view's size less a slot's height; to the right of columns 0 and 1, to the left of the others.
    /// </summary>
    public static (bool Upward, int Side) TipPlacement(int column, float rowEnd, float scrollPosition, float visibleSize, float slotHeight) =>
        (rowEnd - scrollPosition > visibleSize - slotHeight, column < 2 ? 1 : -1);

    public override void BindComponents()
    {
        base.BindComponents();
        _onCostItem = OnCostItem;
        _listening = ItemServices.Events();
        _listening?.AddListener(CommonEventDefine.CostItem, _onCostItem);
        btnClose?.SetClickAction(Close);
        btnAniClose?.SetClickAction(Close);
        if (SceneObject.GetComponentInChildren<Gem.OnButtonPressed>(true) is { } hold) hold.OnBtnUp = _ => Close();
        if (bagScroller is not null) bagScroller.Delegate = this;
        bagItem?.SceneObject.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _toggleWatch.Clear();
        _tabs.Clear();
        foreach (var toggle in _toggles)
        {
            var binding = new FormBagTabBinding(toggle, this);
            _tabs.Add(binding);
            toggle.onValueChanged.AddListener(binding.OnToggle);
            _toggleWatch.Add(Disposable.Create(() => toggle.onValueChanged.RemoveListener(binding.OnToggle)));
        }
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _tipShown = false;
        _tipIndex = 0;
        _itemTips?.SetVisible(false);
        // The select boxes the bag shows count as seen: their red dot goes out.
        GameEntry.Bag?.MarkGiftBoxesSeen();
        if (_toggles.Length > 0 && !_toggles.Any(static t => t.IsOn)) _toggles[0].IsOn = true;
        for (var i = 0; i < _toggles.Length; i++)
        {
            if (!_toggles[i].IsOn) continue;
            if (i < TabKinds.Length) RefreshList(TabKinds[i]);
            break;
        }
    }

    public override void OnDestroyed()
    {
        _listening?.RemoveListener(CommonEventDefine.CostItem, _onCostItem);
        _toggleWatch.Dispose();
        base.OnDestroyed();
    }

    public void ShowTab(int kind) => RefreshList(kind);

    /// <summary>
    /// The counted resources and selectable cards held, then the bag's entries in its order; a tab other than
    /// "all" keeps only its own kind (the equipment tab lists equipment only).
    /// </summary>
    public void RefreshList(int kind)
    {
        _shown.Clear();
        CurrentKind = kind;
        var filter = new FormBagKindFilter(kind);
        var rows = DataTableManager.Instance?.Sys_ItemId?.GetList() ?? new List<Sys_ItemIdEntity>();
        foreach (var row in rows)
        {
            if (!filter.Matches(row) || row.ShowInBag != 1 || !IsCounted(row.Kind)) continue;
            var count = GameEntry.Item?.GetItemCount(row.Id) ?? 0;
            if (count > 0) _shown.Add(new ItemDataObj(row.Id, 0, count, _shown.Count));
        }
        if (kind != (int)ItemDefine.ItemType.Resources && kind != (int)ItemDefine.ItemType.RoleCardSelect && GameEntry.Bag?.Items is { } bag)
        {
            foreach (var entry in bag.Values)
            {
                var row = DataTableManager.Instance?.Sys_ItemId?.Get(entry.ItemId, log: false);
                if (row is null || IsCounted(row.Kind) || row.ShowInBag != 1 || !filter.Matches(row)) continue;
                _shown.Add(new ItemDataObj(entry.ItemId, entry.Uid, entry.Count, _shown.Count));
            }
        }
        bagScroller?.ReloadData(0f);
    }

    private static bool IsCounted(int kind) => kind is (int)ItemDefine.ItemType.Resources or (int)ItemDefine.ItemType.RoleCardSelect;

    private void OnCostItem(object? argument)
    {
        if (argument is not ValueTuple<int, int>(var itemId, _) || itemId < 1) return;
        if (DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false)?.Kind == (int)ItemDefine.ItemType.RoleCardSelect) RefreshList(CurrentKind);
    }

    /// <summary>A slot's click (its index, then -1).</summary>
    public void OnCellViewClick(int index)
    {
        if ((_tipShown && (index < 0 || index == _tipIndex)) || (!_tipShown && index < 0))
        {
            if (_dismissCounter++ == 1)
            {
                _tipIndex = -1;
                _tipShown = false;
            }
            return;
        }
        if (index >= _shown.Count) return;
        var record = _shown[index];
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(record.ItemId, log: false);
        if (row is null) return;
        if (row.Kind == (int)ItemDefine.ItemType.RoleCardSelect)
        {
            _tipShown = false;
            GameEntry.UI?.OpenFormByName("FormSelectExchange", record.ItemId);
            return;
        }
        _tipIndex = index;
        var text = ItemTools.TipText(row);
        var (x, y, upward, side) = (0f, 0f, false, 0);
        if (bagScroller?.GetCellViewAtDataIndex(index / NumberOfCellsPerRow) is FormBagCellView cell && cell.GetSlot(index % NumberOfCellsPerRow) is { } slot)
        {
            var row0 = index / NumberOfCellsPerRow;
            var rowEnd = bagScroller.GetScrollPositionForDataIndex(row0, CellViewPosition.After);
            var slotHeight = (slot.SlotRect ?? slot.Transform as RectTransform)?.Size.Y ?? CellHeight;
            (upward, side) = TipPlacement(index % NumberOfCellsPerRow, rowEnd, bagScroller.ScrollPosition, bagScroller.ScrollRectSize, slotHeight);
            var anchor = (upward ? slot.UpPoint : slot.DownPoint) ?? slot.Transform;
            (x, y) = (anchor.Position.X, anchor.Position.Y);
        }
        _itemTips?.ShowAt(text, x, y, upward, side);
        _tipShown = true;
        _dismissCounter = 0;
    }

    public int CellCount(RecyclingScroller scroller) => RowCount(_shown.Count);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => CellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(bagItem!);
        view.SceneObject.SetActive(true);
        view.BindItemsFromSmallList(_shown, dataIndex * NumberOfCellsPerRow);
        if (!view.ClickSubscribe.ContainsKey(ClickKey)) view.ClickSubscribe[ClickKey] = view.CellClickable.Subscribe(OnCellViewClick);
        return view;
    }
}
