/*
 * Drives the choice, preview and confirmation of an equipment upgrade. A tap on a cell calls
 * ViewModel.Select, and the change of selectedUid runs RefreshPanel, which fills the cost, the
 * current stats and the stats after the upgrade. OnUpgradeClicked only opens the confirm panel;
 * UpgradeConfirm sends the request, and its Done step passes the answer to OnUpgraded, which
 * rebuilds the grid and selects the piece again. The Upgrading flag spans the time between sending
 * and answer.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// Upgrades one piece by five levels: a grid to pick it (filtered by quality), its stat lines now and after, the
/// cost held over needed, and a confirm panel that warns when the result would be above the player's level. While
/// the request is out the confirm does nothing, so a double tap pays once.
/// </summary>
public class FormWeaponUpgrade : UIFormBase, IRecyclingScrollerDelegate
{
    public const string ClickKey = "FormWeaponUpgradeClick";
    public const string UpgradeClip = "UI_Upgrade";
    public const int LackTextId = 104;

    [Serialized] public FormBagCellView? bagItem;
    [Serialized] public RecyclingScroller? bagScroller;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public FormBagRowCellView[] selectItem = [];
    [Serialized] public FormBagRowCellView[] previewItem = [];
    [Serialized] public FormBagRowCellView? resItem;
    [Serialized] public Label[] equipDescriptions = [];
    [Serialized] public Label[] equipDescriptions2 = [];
    [Serialized] public Label[] equipUpgradeDescriptions = [];
    [Serialized] public Label[] equipUpgradeDescriptions2 = [];
    [Serialized] public UIAnimButton? btnUpgrade;
    [Serialized] public UIAnimButton? upgradeConfirm;
    [Serialized] public UIAnimButton? upgradeCancel;
    [Serialized] public Label? resConsumNum;
    [Serialized] public Label? previewResConsumNum;
    [Serialized] public SceneObject? DoubleCheck;
    [Serialized] public SceneObject? EquipCanWearWarning;
    [Serialized] public SceneObject? UIStar_Particle;
    [Serialized] public List<UIToggle> _toggles = new();
    [Serialized] public float cellHeight = 212;
    [Serialized] public int numberOfCellsPerRow = 5;
    [Serialized] public int resItemId = 30003;

    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// Keeps each toggle with its own delegate, since OnDestroyed can only remove the exact handler
    /// that was added.
    /// </summary>
    private readonly List<(UIToggle Toggle, Action<bool> Handler)> _toggleHandlers = new();
    private WeaponUpgradeVM? _vm;

    /// <summary>True from the confirm until the server's answer.</summary>
    public bool Upgrading { get; private set; }
    /// <summary>
    /// Created at first use. OnDestroyed goes through _vm instead, so closing an unused form does
    /// not create a view model just to dispose it.
    /// </summary>
    public WeaponUpgradeVM ViewModel => _vm ??= new WeaponUpgradeVM();

    public override void BindComponents()
    {
        base.BindComponents();
        resItem?.SetItem(new ItemDataObj(resItemId, resItemId, 0, 0));
        btnClose?.SetClickAction(Close);
        btnUpgrade?.SetClickAction(OnUpgradeClicked);
        upgradeConfirm?.SetClickAction(() => UpgradeConfirm());
        upgradeCancel?.SetClickAction(() => DoubleCheck?.SetActive(false));
        if (bagScroller is not null) bagScroller.Delegate = this;
        _subscriptions.Add(ViewModel.selectedUid.Subscribe(RefreshPanel));
        for (var i = 0; i < _toggles.Count; i++)
        {
            // A for loop has one variable shared by all its closures; without this copy every
            // handler would see the final count instead of its own position.
            var index = i;
            Action<bool> handler = on => OnToggle(index, on);
            _toggles[i].onValueChanged.AddListener(handler);
            _toggleHandlers.Add((_toggles[i], handler));
        }
        DoubleCheck?.SetActive(false);
        bagItem?.SceneObject.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The old choice is dropped before the list is rebuilt and drawn, so the form opens with
        // nothing marked.
        ViewModel.Select(0);
        ViewModel.Rebuild();
        bagScroller?.ReloadData(0f);
        UIStar_Particle?.SetActive(false);
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        foreach (var (toggle, handler) in _toggleHandlers) toggle.onValueChanged.RemoveListener(handler);
        _vm?.Dispose();
        base.OnDestroyed();
    }

    private void OnToggle(int index, bool on)
    {
        for (var j = 0; j < _toggles.Count; j++)
        {
            // The second child serves as the toggle's mark and is shown only on the one just
            // switched on; toggles with fewer than two children are passed over.
            if (_toggles[j].Transform.ChildCount > 1) _toggles[j].Transform.GetChild(1).SceneObject.SetActive(on && j == index);
        }
        // Written without notifying, or the change would call this handler again.
        _toggles[index].SetIsOnWithoutNotify(on);
        // Filters count from 1: switching on position 2 filters by 3, and switching any toggle off
        // sends 0.
        ViewModel.SetQualityFilter(on ? index + 1 : 0);
        ViewModel.Rebuild();
        bagScroller?.ReloadData(0f);
    }

    /// <summary>
    /// The cost is written before the check for a choice, so it stays current with nothing
    /// selected. Holding 30 of 50 shows "30/50" in red; holding 50 or more shows white. The uid
    /// only tells whether there is a choice, and the entry itself is looked up through vm.selected.
    /// </summary>
    private void RefreshPanel(int uid)
    {
        var vm = ViewModel;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", vm.heldCost, vm.costAmount);
        var colour = vm.heldCost >= vm.costAmount ? Color.White : Color.FromFloats(1, 0, 0);
        foreach (var label in new[] { resConsumNum, previewResConsumNum })
        {
            if (label is null) continue;
            label.Text = text;
            label.Color = colour;
        }
        if (vm.costItemId != 0) resItem?.SetItem(new ItemDataObj(vm.costItemId, vm.costItemId, 0, 0));
        // No choice, an entry missing from the list or a missing record all lead to the same blank
        // panel.
        if (uid == 0 || vm.items.FirstOrDefault(e => vm.selected.Contains(e.Uid)) is not { } entry || RoleEquipService.Instance.GetEquip(entry.Uid) is not { } record)
        {
            foreach (var cell in selectItem.Concat(previewItem)) cell.SetItem(null);
            foreach (var labels in new[] { equipDescriptions, equipDescriptions2, equipUpgradeDescriptions, equipUpgradeDescriptions2 })
                foreach (var label in labels) label.Text = "";
            return;
        }
        var next = record.WearLevel + RoleEquipService.UpgradeLevelStep;
        foreach (var cell in selectItem) cell.SetItem(entry);
        foreach (var cell in previewItem)
            cell.SetItem(new ItemDataObj(entry.ItemId, 0, 1, 0) { EquipData = new EquipItemData(next, record.Quality, record.Star, record.TemplateId) });
        WriteLines(equipDescriptions, equipDescriptions2, EquipDescription.StatLines(record.TemplateId, record.WearLevel, record.Quality));
        WriteLines(equipUpgradeDescriptions, equipUpgradeDescriptions2, EquipDescription.StatLines(record.TemplateId, next, record.Quality));
    }

    private static void WriteLines(Label[] a, Label[] b, List<(string Label, string Value)>? lines)
    {
        // Writes the same lines to both label sets. Labels beyond the last line are emptied, so a
        // piece with fewer stats leaves no text of the previous one, and null lines empty them
        // all.
        foreach (var labels in new[] { a, b })
            for (var i = 0; i < labels.Length; i++)
                labels[i].Text = lines is not null && i < lines.Count ? string.Format(CultureInfo.InvariantCulture, "{0}: {1}", lines[i].Label, lines[i].Value) : "";
    }

    public void OnUpgradeClicked()
    {
        if (ViewModel.selectedUid.Value == 0) return;
        DoubleCheck?.SetActive(true);
        var record = RoleEquipService.Instance.GetEquip(ViewModel.selectedUid.Value);
        // The warning does not block the confirm. With a step of 5 and a player at level 20, a
        // piece at 16 would reach 21 and warns, while one at 15 reaches 20 and does not.
        EquipCanWearWarning?.SetActive(record is not null && EquipScreens.PlayerLevel < record.WearLevel + RoleEquipService.UpgradeLevelStep);
    }

    /// <summary>Sends the upgrade once: false (and nothing sent) without a choice or while one is out.</summary>
    public bool UpgradeConfirm()
    {
        // Remembered now because the player can select another piece before the answer comes.
        var uid = ViewModel.selectedUid.Value;
        if (uid == 0 || Upgrading) return false;
        // Set before the request starts, so a second call returns false from then on.
        Upgrading = true;
        upgradeConfirm?.SetGrayed(true);
        var task = ViewModel.Upgrade();
        void Done()
        {
            // The flag and the button are released before the result is read, so a failing task
            // cannot leave the confirm locked. The button and the form are checked separately, as
            // either may be destroyed during the wait.
            Upgrading = false;
            if (EngineObject.IsAlive(upgradeConfirm)) upgradeConfirm!.SetGrayed(false);
            if (!EngineObject.IsAlive(this)) return;
            OnUpgraded(uid, task.GetResult());
        }
        // A task that is already finished is handled at once. The return value true means the
        // request was sent, not that it succeeded.
        if (task.IsCompleted) Done();
        else task.OnCompleted(Done);
        return true;
    }

    /// <summary>
    /// A lack of resources shows a tip and leaves the confirm panel open; any other failure changes
    /// nothing on screen.
    /// </summary>
    private void OnUpgraded(int uid, OperationResult result)
    {
        if (result == OperationResult.LackRes)
        {
            UIExtension.ShowFormattedTips(LackTextId, "");
            return;
        }
        if (result != OperationResult.Success) return;
        DoubleCheck?.SetActive(false);
        var vm = ViewModel;
        // Going through 0 makes the later Select(uid) a real change, so the panel is redrawn with
        // the new level. The filter is cleared before the rebuild so that it cannot hide the
        // upgraded piece.
        vm.Select(0);
        vm.SetQualityFilter(0);
        vm.Rebuild();
        if (vm.items.Any(e => e.Uid == uid)) vm.Select(uid);
        bagScroller?.ReloadData(0f);
        if (RoleEquipService.Instance.GetEquip(uid) is { } record) UIExtension.ShowEquipTips(record.ItemId);
        if (UIStar_Particle is not null)
        {
            // Switching off and on restarts the effect even if it is still active from an earlier
            // upgrade.
            UIStar_Particle.SetActive(false);
            UIStar_Particle.SetActive(true);
        }
        PlayAnim(UpgradeClip, true);
        UIServices.PlaySound(UIAudioId.UIEquipStore_GetEquip);
    }

    // ---- grid ----

    public int CellCount(RecyclingScroller scroller) => (ViewModel.items.Count + numberOfCellsPerRow - 1) / Math.Max(1, numberOfCellsPerRow);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => cellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView(bagItem!);
        row.SceneObject.SetActive(true);
        row.SetItemsWithSelection(ViewModel.items, ViewModel.selected, dataIndex * numberOfCellsPerRow);
        // Rows are reused, so each subscribes once; another subscription would handle the same tap
        // again.
        if (!row.ClickSubscribe.ContainsKey(ClickKey))
            row.ClickSubscribe[ClickKey] = row.CellClickable.Where(static i => i >= 0).Subscribe(OnCellViewClick);
        return row;
    }

    public void OnCellViewClick(int index)
    {
        var vm = ViewModel;
        if (index < 0 || index >= vm.items.Count) return;
        var previous = vm.selectedUid.Value;
        vm.Select(vm.items[index].Uid);
        bagScroller?.RefreshActiveCellViews();
        if (previous != 0 || vm.selectedUid.Value != 0) RefreshMarks();
    }

    /// <summary>
    /// Goes over all visible slots, because the piece that lost its mark may be in another row than
    /// the one tapped. Empty slots are unmarked, and rows that scroll in later get their marks in
    /// CellView.
    /// </summary>
    private void RefreshMarks()
    {
        if (bagScroller is null) return;
        foreach (var cell in bagScroller.ActiveCellViews)
            if (cell is FormBagCellView row)
                foreach (var slot in row.rowCellViews) slot.SetSelected(slot.Item is { } item && ViewModel.selected.Contains(item.Uid));
    }
}
