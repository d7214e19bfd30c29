/*
 * Drives three exchange groups, each with a store tab and a split tab, from one FormExchangeVM
 * that both list views work on. A toggle or OnOpen picks a tab through SelectGroup or
 * SelectSubTab, and both end in SetKind, which has the view model load its list and then binds the
 * matching view. Count changes flow back through the subscriptions made in SetUp, which must run
 * before the first group is selected. Choices made in CellViewExchangeBluePrint raise SplitTotal,
 * and OnClickSplit spends them and pays them out.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.Store;
using PrefKey = TamselFramework.LocalPrefsDataMgr.PrefKey;

namespace TamselScript.UI;

/// <summary>
/// Turns surplus heroes, blueprints and enchantments into goods: three groups, each an exchange store paid in the
/// group's dismantle material and a split tab where chosen surplus is dismantled into that material.
/// </summary>
public class FormExchange : UIFormBase
{
    public const int RerollCostItem = 2, RerollCostCount = 20, TipNoDiamonds = 102, TextYield = 24473;
    public const int GoodsPerRow = 3;

    [Serialized] public Image? mainMatIcon;
    [Serialized] public Label? mainMatNum;
    [Serialized] public Image? mainBg;
    [Serialized] public Label? txtDescribeForSubView;
    [Serialized] public SceneObject? transRefreshBtn;
    [Serialized] public UIAnimButton? btnRefreshBtn;
    [Serialized] public Label? txtRefreshBtn;
    [Serialized] public UIToggle? _btnEquipmentTab;
    [Serialized] public UIToggle? _btnEquipBlueprintTab;
    [Serialized] public FormExchangeEquipmentSubView? _equipmentView;
    [Serialized] public FormExchangeBluePrintSubView? _blueprintView;
    [Serialized] public UIAnimButton? _btnBluePrintSplit;
    [Serialized] public Label? _txtBluePrintSplitNum;
    [Serialized] public Image? _imgBluePrintSplitMat;
    [Serialized] public UIToggle? _btnExchangeEquip;
    [Serialized] public UIToggle? _btnExchangeHero;
    [Serialized] public UIToggle? _btnExchangeChantment;
    [Serialized] public UIAnimButton? _btnClose;

    private readonly CompositeDisposable _subscriptions = new();
    private FormExchangeVM? _vm;
    private bool _countdownOn, _freeRerollAsked;
    private int _countdownSlot;

    public FormExchangeVM VM => _vm ??= CreateVM();

    private static FormExchangeVM CreateVM()
    {
        // The view models get tables, picks, counts and clock as functions, not values, so each
        // load reads them afresh. A missing table or store gives an empty list.
        var equipment = new SubViewEquipmentExchangeVM(
            static () => GameEntry.DataTable?.Mall_ShopResources?.GetList() ?? [],
            static () => StoreMgr.Current?.ExchangeHeroPicks ?? (IReadOnlyCollection<int>)Array.Empty<int>());
        var blueprint = new SubViewBlueprintExchangeVM(
            static () => GameEntry.DataTable?.WeaponStatue_Split?.GetList() ?? [],
            AvailableCount,
            static () => Engine.Timing.Time.TimeSinceStart);
        return new FormExchangeVM(equipment, blueprint) { RollHeroPicks = static n => StoreMgr.Current?.RollExchangeHeroPicks(n) };
    }

    /// <summary>How many of an item a split tab offers: owned enchantment copies, held blueprints or a hero's surplus fragments; -1 for none.</summary>
    public static int AvailableCount(int mode, int itemId)
    {
        // The modes are the SplitMode numbers of ExchangeGroup. The answer is either at least 1 or
        // exactly -1, and LoadItems leaves out rows below 1. SpendSplitItem branches on the same
        // numbers, so a new mode needs a case in both.
        switch (mode)
        {
            case 4:
                var e = EnchantService.Instance.FindEnchant(itemId);
                return e is null || e.Level.Value <= 0 || e.Fragments < 1 ? -1 : e.Fragments;
            case 3:
                var n = GameEntry.Item?.GetItemCount(itemId) ?? 0;
                return n >= 1 ? n : -1;
            case 2:
                if ((GameEntry.Item?.GetItemCount(itemId) ?? 0) <= 0) return -1;
                if (UserMgr.Current is not { } users || !users.TryGetHeroByItem(itemId, out var hero) || hero is null) return -1;
                var surplus = HeroManager.SurplusFragments(itemId, hero.Level);
                return surplus >= 1 ? surplus : -1;
            default:
                return -1;
        }
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetUp();
    }

    private bool _setUp;

    private void SetUp()
    {
        // OnFirstFrame and OnOpen both call this, and whichever comes first does the work; a
        // second pass would double the listeners.
        if (_setUp) return;
        _setUp = true;
        _equipmentView?._cellViewTemplate?.SceneObject.SetActive(false);
        _blueprintView?._cellViewTemplate?.SceneObject.SetActive(false);
        // Counted before a group is selected because RefreshKind passes this number to the hero
        // roll. It uses the same row test as ShowGoods, where picks are positions among the
        // matching rows: picks 0 and 2 of five show the first and third.
        VM.CountHeroGoods(GameEntry.DataTable?.Mall_ShopResources?.GetList() ?? []);
        // A list that changes while its tab is on is shown anew.
        VM.EquipmentVM.GoodsCount.Subscribe(_ => { if (_equipmentView is { Bound: true } v) { v.ResetBinding(); v.Bind(VM.EquipmentVM); } }).AddTo(_subscriptions);
        // Both counts are raised with OnNext at each showing, even when unchanged. The Bound test
        // skips the value sent on subscribing and the one after SelectGroup, where SetKind binds
        // the view itself.
        VM.BlueprintVM.ItemCount.Subscribe(_ => { if (_blueprintView is { Bound: true } v) { v.ResetBinding(); v.Bind(VM.BlueprintVM); } }).AddTo(_subscriptions);
        VM.BlueprintVM.SplitTotal.Subscribe(ShowSplitTotal).AddTo(_subscriptions);
        _btnEquipmentTab?.onValueChanged.AddListener(on => { if (on) SelectSubTab(1); });
        _btnEquipBlueprintTab?.onValueChanged.AddListener(on => { if (on) SelectSubTab(2); });
        _btnExchangeEquip?.onValueChanged.AddListener(on => { if (on) SelectGroup(ExchangeKind.Equipment); });
        _btnExchangeHero?.onValueChanged.AddListener(on => { if (on) SelectGroup(ExchangeKind.Hero); });
        _btnExchangeChantment?.onValueChanged.AddListener(on => { if (on) SelectGroup(ExchangeKind.Enchantment); });
        btnRefreshBtn?.SetClickAction(Reroll);
        _btnClose?.SetClickAction(Close);
        _btnBluePrintSplit?.SetClickAction(OnClickSplit);
        if (StoreMgr.Current is { } shop)
            // A bought good shows its new count or sold-out cover.
            shop.PurchaseSucceeded.Where(static id => id != 0).Subscribe(_ => _equipmentView?.RefreshRows()).AddTo(_subscriptions);
        if (StoreMgr.Current is { } store)
            store.ExchangeHeroRefreshed.Where(static r => r).Subscribe(_ =>
            {
                // The picks are rolled whichever tab is shown, but the list is rebuilt here only
                // on the hero store tab. ShowGoods keeps its goods while Loaded is true, so the
                // flag is cleared first.
                store.RollExchangeHeroPicks(VM.HeroGoodsCount);
                if (VM.Kind.Value != ExchangeKind.Hero) return;
                VM.EquipmentVM.Loaded = false;
                VM.EquipmentVM.ShowGoods(FormExchangeVM.HeroCategory, FormExchangeVM.HeroSubCategory);
            }).AddTo(_subscriptions);
        GameEntry.Event?.CommonEvent.AddListener(ItemEventDefine.UpdateExchangeItem, OnMaterialChanged);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        // An int picks the group: 0 heroes, 2 enchantments, while another number selects nothing
        // and leaves the tab as it was. Anything but an int, null included, opens the equipment
        // group.
        ExchangeKind? kind = userData is int i ? i switch { 0 => ExchangeKind.Hero, 2 => ExchangeKind.Enchantment, _ => null } : ExchangeKind.Equipment;
        if (kind is not { } k) return;
        // The toggle group keeps one toggle on, so the toggle is set quietly and the group shown here.
        (k switch { ExchangeKind.Hero => _btnExchangeHero, ExchangeKind.Enchantment => _btnExchangeChantment, _ => _btnExchangeEquip })?.SetIsOnWithoutNotify(true);
        SelectGroup(k);
    }

    public void SelectGroup(ExchangeKind store)
    {
        if (VM.GroupTarget(store) is not { } kind) return;
        // The Loaded flags must be cleared before SetKind, or RefreshKind would show the last
        // group's rows. With the bindings reset, the count subscriptions stand back and SetKind
        // fills the list once. The sub-tab toggles are set quietly so that SelectSubTab does not
        // run as well.
        VM.ResetAll();
        _equipmentView?.ResetBinding();
        _blueprintView?.ResetBinding();
        _btnEquipmentTab?.SetIsOnWithoutNotify(true);
        _btnEquipBlueprintTab?.SetIsOnWithoutNotify(false);
        SetKind(kind);
    }

    public void SelectSubTab(int tab)
    {
        if (VM.SubTabTarget(tab) is { } kind) SetKind(kind);
    }

    private void SetKind(ExchangeKind kind)
    {
        VM.Kind.Value = kind;
        VM.RefreshKind();
        if (txtRefreshBtn is not null) txtRefreshBtn.Text = "";
        // kind must not be None: it has no group, and reading the value would throw.
        var group = ExchangeGroup.Of(kind)!.Value;
        var store = ExchangeGroup.IsStore(kind);
        _equipmentView?.SceneObject.SetActive(store);
        _blueprintView?.SceneObject.SetActive(!store);
        // The tab turned on fills its list once; the one turned off lets its cells go.
        if (store)
        {
            // Clearing leaves the hidden view's Bound flag set. When its tab comes back,
            // RefreshKind raises the count, the subscription refills the view and Bind returns at
            // once. Bind does the filling itself only after the binding was reset, as in
            // SelectGroup.
            _blueprintView?.ReloadList();
            _equipmentView?.Bind(VM.EquipmentVM);
        }
        else
        {
            _equipmentView?.ReloadList();
            _blueprintView?.Bind(VM.BlueprintVM);
        }
        _btnBluePrintSplit?.SceneObject.SetActive(!store);
        _txtBluePrintSplitNum?.SceneObject.SetActive(!store);
        UIExtension.SetIcon(mainBg, group.BackgroundIcon);
        if (txtDescribeForSubView is not null) txtDescribeForSubView.Text = UIExtension.GetString(group.DescriptionText);
        ShowMaterial(kind);
        SetRefreshButton(kind == ExchangeKind.Hero);
    }

    private void ShowMaterial(ExchangeKind kind)
    {
        var material = ExchangeGroup.MaterialOf(kind);
        var icon = GameEntry.DataTable?.Sys_ItemId?.Get(material, log: false)?.IconId ?? 0;
        UIExtension.SetIcon(mainMatIcon, icon);
        UIExtension.SetIcon(_imgBluePrintSplitMat, icon);
        if (mainMatNum is not null) mainMatNum.Text = (GameEntry.Item?.GetItemCount(material) ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    private void OnMaterialChanged(object? argument)
    {
        if (argument is int id && id == ExchangeGroup.MaterialOf(VM.Kind.Value)) ShowMaterial(VM.Kind.Value);
    }

    private void SetRefreshButton(bool on)
    {
        _countdownOn = on;
        _freeRerollAsked = false;
        // Remembers the slot in which the tab was shown, so OnUpdate asks for new picks only when
        // the slot changes.
        _countdownSlot = StoreMgr.Current?.CurrentSlot() ?? 0;
        btnRefreshBtn?.SetInteractable(on);
        transRefreshBtn?.SetActive(on);
    }

    private void Reroll()
    {
        if (StoreMgr.Current is not { } store) return;
        if ((GameEntry.Item?.GetItemCount(RerollCostItem) ?? 0) < RerollCostCount)
        {
            UIExtension.ShowFormattedTips(TipNoDiamonds, "");
            return;
        }
        store.RefreshHourlyStore(RerollCostItem, RerollCostCount, PrefKey.ExchangeHeroToken);
    }

    /// <summary>The countdown to the next four-hour slot, from the server's clock; at a new slot the picks are rolled anew without cost.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_countdownOn || StoreMgr.Current is not { } store) return;
        // Rounded up, so 3725.2 seconds left count as 3726 and show as 01:02:06. Hours come from
        // TotalHours, which does not wrap at 24.
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Ceiling(store.SecondsToNextPickSlot())));
        if (txtRefreshBtn is not null)
            txtRefreshBtn.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);
        if (store.CurrentSlot() != _countdownSlot && !_freeRerollAsked)
        {
            // Storing the new slot before the call limits this to one request per slot, as the
            // next frame compares equal; _freeRerollAsked is true only while the call runs.
            _freeRerollAsked = true;
            _countdownSlot = store.CurrentSlot();
            store.RefreshHourlyStore(-1, 0, PrefKey.ExchangeHeroToken);
            _freeRerollAsked = false;
        }
    }

    public void OnClickSplit()
    {
        // A null answer means nothing was spent. Otherwise DoSplit has already called
        // SpendSplitItem for each chosen entry, so the drops must be granted now. Three units of
        // an item that yields 5 each arrive as one drop of 15. The list belongs to the view model
        // and is cleared at the next split.
        var drops = VM.BlueprintVM.DoSplit(SpendSplitItem);
        if (drops is null) return;
        var (items, equips) = ItemTools.RollAndGrantDrops(drops);
        GameEntry.UI?.OpenFormOfType<FormCommonGetItem>(new FormCommonGetItem.Info { Items = items ?? new(), Equipment = equips?.OfType<RoleEquipData>().ToList() ?? new() });
        VM.BlueprintVM.Loaded = false;
        // DoSplit sets Selected to 0 without going through SetSelected, which keeps the total, so
        // the total is zeroed by hand.
        VM.BlueprintVM.SplitTotal.Value = 0;
        VM.BlueprintVM.LoadItems();
        _blueprintView?.ResetBinding();
        VM.RefreshKind();
        _blueprintView?.Bind(VM.BlueprintVM);
        ShowMaterial(VM.Kind.Value);
    }

    private static void SpendSplitItem(int mode, int itemId, int n)
    {
        if (mode is 2 or 3) GameEntry.Item?.CostItem(itemId, n, ItemChangeReason.ItemExchange);
        else if (mode == 4 && EnchantService.Instance.FindEnchant(itemId) is not null) EnchantService.Instance.AddCopies(itemId, -n);
    }

    private void ShowSplitTotal(int n)
    {
        if (_txtBluePrintSplitNum is not null)
            _txtBluePrintSplitNum.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextYield), n.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnDestroyed()
    {
        // The event source and the store are not owned by the form; left connected, they would go
        // on calling it after its destruction.
        GameEntry.Event?.CommonEvent.RemoveListener(ItemEventDefine.UpdateExchangeItem, OnMaterialChanged);
        _subscriptions.Dispose();
        base.OnDestroyed();
    }
}

/// <summary>One splittable item: its bag cell, the chosen count of what is available and the buttons and slider that change it.</summary>
public class CellViewExchangeBluePrint : RecyclingCellView
{
    [Serialized] public Slider? _slider;
    [Serialized] public UIAnimButton? _btnDecrese;
    [Serialized] public UIAnimButton? _btnIncrease;
    [Serialized] public Image? _imgItem;
    [Serialized] public Label? _txtName;
    [Serialized] public Label? _choosenNum;

    private ExchangeItemVM? _entry;
    private SubViewBlueprintExchangeVM? _vm;
    private bool _bound;

    public void SetData(ExchangeItemVM? entry, SubViewBlueprintExchangeVM vm)
    {
        if (entry is null) return;
        _entry = entry;
        _vm = vm;
        if (!_bound)
        {
            // Registered once per cell: the handlers read _entry and _vm when they fire, so they
            // follow a reused cell. Adding them at each SetData would run OnSlider several times
            // per move.
            _bound = true;
            _slider?.OnValueChanged.AddListener(OnSlider);
            _btnDecrese?.SetClickAction(() => Step(-1));
            _btnIncrease?.SetClickAction(() => Step(1));
        }
        if (entry.Row is WeaponStatue_SplitEntity row && GameEntry.DataTable?.Sys_ItemId?.Get(row.ItemId, log: false) is { } item)
        {
            UIExtension.SetIcon(_imgItem, item.IconId);
            if (_txtName is not null) _txtName.Text = ItemTools.ItemName(item);
        }
        // Set quietly, or OnSlider would turn the position back into a choice. 3 chosen of 12
        // gives 0.25, and an empty stock gives 0 instead of dividing by zero.
        _slider?.SetValueWithoutNotify(entry.Selected.Value < 1 || entry.Available < 1 ? 0 : (float)entry.Selected.Value / entry.Available);
        ShowCount(entry.Selected.Value);
    }

    public override void RefreshCellView()
    {
        if (_entry is null || _vm is null || _entry.Row is not WeaponStatue_SplitEntity row) return;
        _entry.Available = Math.Max(0, _vm.AvailableCount(row.ItemId));
        ShowCount(0);
        _slider?.SetValueWithoutNotify(0);
    }

    private void ShowCount(int n)
    {
        if (_choosenNum is not null && _entry is not null)
            _choosenNum.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, _entry.Available);
    }

    private void Step(int d)
    {
        if (_entry is null || _vm is null) return;
        var n = _entry.Selected.Value + d;
        // Below zero the step is dropped, above the stock it is cut back: at 4/4 a step up gives
        // 5, then 4, and Select sees no change.
        if (n < 0) return;
        n = Math.Min(n, _entry.Available);
        Select(n);
        _slider?.SetValueWithoutNotify(_entry.Available == 0 ? 0 : (float)n / _entry.Available);
    }

    private void OnSlider(float v)
    {
        if (_entry is null || _entry.Available <= 0) return;
        Select((int)Math.Round(_entry.Available * v, MidpointRounding.ToEven));
    }

    private void Select(int n)
    {
        // Buttons and slider both come through here to SetSelected, which moves SplitTotal by the
        // difference: going from 2 to 5 units at 4 each adds 12.
        if (_entry is null || _vm is null || n == _entry.Selected.Value) return;
        _vm.SetSelected(_entry, n);
        ShowCount(n);
    }
}
