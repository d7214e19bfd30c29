/*
 * Shows one enchantment view model at a time and lets the player equip, take off, upgrade or page
 * to another. SetEnchant stores the view model and the card list, follows its CanUpgrade value and
 * calls Redraw, which refills the card, skill rows, costs, arrows and buttons. Redraw does nothing
 * until a view model is set, so OnFirstFrame may run before SetEnchant. The skill scroller calls
 * back into CellCount, CellSize and CellView, which read the same view model. Changes in the
 * service's two equipped maps refresh the equip buttons until OnDestroyed ends the subscriptions.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The detail of one enchantment: its card, every level's skill (reached levels highlighted), the next level's
/// costs with bars, equip / take off / upgrade, and paging through the cards of the list that opened it.
/// </summary>
public class FormEnchantPreview : UIFormBase, IRecyclingScrollerDelegate
{
    public const string UpgradeClip = "UI_Upgrade";
    public const int MaxLevelTextId = 30037;

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? _upgradeBtn;
    [Serialized] public UIAnimButton? _unEquipBtn;
    [Serialized] public UIAnimButton? _equipBtn;
    [Serialized] public UIAnimButton? _pre;
    [Serialized] public UIAnimButton? _next;
    [Serialized] public Label? _title;
    [Serialized] public Label? _info;
    [Serialized] public Label? _level;
    [Serialized] public Label? _txtWeaponType;
    [Serialized] public Label? _txtElementType;
    [Serialized] public Label? _maxLevelTxt;
    [Serialized] public Label? _quanlityTxt;
    [Serialized] public Image? _iconWeaponType;
    [Serialized] public Image? _iconElementType;
    [Serialized] public Image? _quanlityIcon;
    [Serialized] public SceneObject? _maxLevelFlag;
    [Serialized] public RecyclingScroller? _skillList;
    [Serialized] public EnchantSkillCellView? _cellViewPrefabUnlock;
    [Serialized] public EnchantSkillCellView? _cellViewPrefab;
    [Serialized] public EnchantDetail? _enchant;
    [Serialized] public Slider[] _upgradeCostSlider = [];
    [Serialized] public FormBagRowCellView[] _upgradeCostItem = [];
    [Serialized] public Image[] _upgradeCostSliderFillImg = [];
    [Serialized] public Label[] _upgradeCostTxt = [];
    [Serialized] public Sprite[] _qualityBg = [];
    [Serialized] public Color[] _qualityTxtColor = [];
    /// <summary>
    /// Text id of the question OnEquip asks when the enchantment does not fit the weapon.
    /// </summary>
    [Serialized] public int i18Dialog = 42009;
    [Serialized] public float CellHeight = 212;

    private EnchantDetailVM? _vm;
    private IReadOnlyList<EnchantDetail>? _cards;
    /// <summary>
    /// Level whose row plays the unlock effect the next time it is built, or -1 for none. Redraw
    /// sets it after an upgrade and CellView clears it.
    /// </summary>
    private int _highlight = -1;
    /// <summary>
    /// Belongs to the current view model and is replaced in SetEnchant, while the two watches below
    /// follow the service's maps for the life of the form.
    /// </summary>
    private IDisposable? _upgradable;
    private IDisposable? _activeWatch;
    private IDisposable? _passiveWatch;

    public EnchantDetailVM? ViewModel => _vm;
    /// <summary>
    /// Number of cost lines in use, the fragment line included: an upgrade with two materials gives
    /// 3.
    /// </summary>
    public int ShownCostLines { get; private set; }

    private static EnchantService Enchants => EnchantService.Instance;

    public override void BindComponents()
    {
        base.BindComponents();
        if (_enchant is not null)
        {
            // The card draws into the form's own texts and icons.
            _enchant._title = _title;
            _enchant._info = _info;
            _enchant._level = _level;
            _enchant._iconWeaponType = _iconWeaponType;
            _enchant._txtWeaponType = _txtWeaponType;
            _enchant._quanlityTxt = _quanlityTxt;
        }
        _upgradeBtn?.SetClickAction(OnUpgrade);
        _unEquipBtn?.SetClickAction(() => { if (_vm is not null) Enchants.UnequipEnchant(_vm.Id); });
        // The buttons follow the maps rather than the click, so they also change when an
        // enchantment is equipped or taken off elsewhere.
        _activeWatch = EquipScreens.CountChanges(Enchants.ActiveEnchants).Subscribe(_ => RefreshEquipButtons());
        _passiveWatch = EquipScreens.CountChanges(Enchants.PassiveEnchants).Subscribe(_ => RefreshEquipButtons());
        _equipBtn?.SetClickAction(OnEquip);
        _pre?.SetClickAction(() => Page(-1));
        _next?.SetClickAction(() => Page(1));
        if (_skillList is not null) _skillList.Delegate = this;
        // Both cells serve only as templates for the scroller, so they are hidden here and
        // CellView switches on each cell it gets.
        _cellViewPrefab?.SceneObject.SetActive(false);
        _cellViewPrefabUnlock?.SceneObject.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
        btnClose?.SetClickAction(Close);
        if (_maxLevelTxt is not null) _maxLevelTxt.Text = UIExtension.GetString(MaxLevelTextId);
        Redraw(false);
    }

    /// <summary>
    /// The subscriptions hold callbacks into this form; left open, they would go on calling it
    /// after its destruction.
    /// </summary>
    public override void OnDestroyed()
    {
        _upgradable?.Dispose();
        _activeWatch?.Dispose();
        _passiveWatch?.Dispose();
        base.OnDestroyed();
    }

    public void SetEnchant(EnchantDetailVM vm, IReadOnlyList<EnchantDetail>? cards)
    {
        _vm = vm;
        _cards = cards;
        // Brings CanUpgrade up to date before the subscription and Redraw read it. Disposing the
        // old subscription stops the previous view model from driving this form's upgrade button.
        vm.RefreshUpgradable();
        _upgradable?.Dispose();
        _upgradable = vm.CanUpgrade.Subscribe(OnUpgradable);
        Redraw(false);
    }

    private void Redraw(bool animate)
    {
        if (_upgradeBtn is null || _vm is null) return;
        var row = DataTableManager.Instance?.Equip_Enchantment?.Get(_vm.ConfigId.Value, log: false);
        if (row is not null && DataTableManager.Instance?.Element_Config?.Get(row.ElementId, log: false) is { } element)
        {
            UIExtension.SetIcon(_iconElementType, element.IconId);
            if (_txtElementType is not null) _txtElementType.Text = UIExtension.GetString(element.NameTextId);
        }
        else
        {
            // Without an element row the icon is shown only if the enchantment names an element id
            // above 0; a missing enchantment row hides it.
            _iconElementType?.SceneObject.SetActive(row?.ElementId is > 0);
            if (_txtElementType is not null) _txtElementType.Text = "";
        }
        if (animate)
        {
            // Must be set before the list reloads below, because CellView reads it while building
            // the rows.
            _highlight = _vm.Level.Value;
            PlayAnim(UpgradeClip, true);
        }
        _skillList?.ReloadData(0f);
        _skillList?.RefreshActiveCellViews();
        // Without a record there is no level or upgrade to show, so the card is drawn from the
        // config id alone and the level and cost lines are hidden.
        if (_vm.Record is { } record)
        {
            _enchant?.SetRecord(record, true);
            _level?.SceneObject.SetActive(true);
            FillCosts(record);
        }
        else
        {
            _enchant?.SetConfigId(_vm.ConfigId.Value);
            _level?.SceneObject.SetActive(false);
            HideCostsFrom(0);
        }
        RefreshEquipButtons();
        // Both arrows start hidden and come back by position: of 3 cards, index 0 shows only next,
        // 1 shows both and 2 only previous. Index -1, when no card holds this view model, shows
        // neither.
        _pre?.SceneObject.SetActive(false);
        _next?.SceneObject.SetActive(false);
        if (_cards is { Count: > 1 })
        {
            var i = CurrentIndex();
            _pre?.SceneObject.SetActive(i > 0);
            _next?.SceneObject.SetActive(i >= 0 && i < _cards.Count - 1);
        }
        if (row is not null && _quanlityIcon is not null && _qualityBg.Length > 0)
        {
            // Quality counts from 1 and the arrays from 0, so quality 3 takes entry 2. A quality
            // outside the array leaves the sprite and colour as they were.
            var q = row.Quality - 1;
            if (q >= 0 && q < _qualityBg.Length)
            {
                _quanlityIcon.Sprite = _qualityBg[q];
                if (_quanlityTxt is not null && q < _qualityTxtColor.Length) _quanlityTxt.Color = _qualityTxtColor[q];
            }
        }
        // Runs last so the upgrade button and the maximum mark match the current state even if
        // CanUpgrade has not changed.
        OnUpgradable(_vm.CanUpgrade.Value);
    }

    /// <summary>
    /// Finds the position by view model identity, not by id. Returns -1 without a list or when no
    /// card holds the shown view model.
    /// </summary>
    private int CurrentIndex()
    {
        if (_cards is null) return -1;
        for (var i = 0; i < _cards.Count; i++)
            if (ReferenceEquals(_cards[i].ViewModel, _vm)) return i;
        return -1;
    }

    private void FillCosts(EnchantData record)
    {
        if (record.Level.Value >= EnchantService.MaxLevel)
        {
            HideCostsFrom(0);
            return;
        }
        record.UpgradeCost(out var costs, out var needed);
        if (costs is null)
        {
            HideCostsFrom(0);
            return;
        }
        ShowCost(0, record.ConfigId, record.Fragments, needed);
        for (var i = 0; i < costs.Count; i++) ShowCost(i + 1, costs[i].ItemId, EquipScreens.Held(costs[i].ItemId), costs[i].Count);
        HideCostsFrom(costs.Count + 1);
    }

    /// <summary>
    /// Each widget array is checked on its own, so arrays of different lengths are allowed and a
    /// line beyond an array's end is skipped there.
    /// </summary>
    private void ShowCost(int line, int itemId, int owned, int needed)
    {
        if (line < _upgradeCostSlider.Length)
        {
            var slider = _upgradeCostSlider[line];
            slider.MinValue = 0;
            // Keeps the slider range above zero when nothing is needed; the text still shows the
            // real number.
            slider.MaxValue = Math.Max(1, needed);
            slider.SetValueWithoutNotify(owned);
            slider.SceneObject.SetActive(true);
        }
        if (line < _upgradeCostItem.Length)
        {
            _upgradeCostItem[line].SetItem(new ItemDataObj(itemId, itemId, needed, 0));
            _upgradeCostItem[line].SceneObject.SetActive(true);
        }
        if (line < _upgradeCostTxt.Length)
        {
            _upgradeCostTxt[line].Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, needed);
            _upgradeCostTxt[line].SceneObject.SetActive(true);
        }
        if (line < _upgradeCostSliderFillImg.Length)
        {
            var fill = _upgradeCostSliderFillImg[line];
            // A covered cost gets the full-bar sprite. It arrives through a callback, which may
            // come after the image is gone, hence the alive check.
            if (owned >= needed)
                UIExtension.LoadSprite(EnchantDetail.FullBarAtlas, EnchantDetail.FullBarSprite, s => { if (EngineObject.IsAlive(fill)) fill.OverrideSprite = s; });
            else fill.OverrideSprite = null;
        }
        ShownCostLines = line + 1;
    }

    private void HideCostsFrom(int line)
    {
        ShownCostLines = Math.Min(ShownCostLines, line);
        if (line == 0) ShownCostLines = 0;
        // Runs to the longest of the three arrays, so leftovers from a previous enchantment with
        // more costs are hidden in each of them.
        var n = Math.Max(_upgradeCostSlider.Length, Math.Max(_upgradeCostItem.Length, _upgradeCostTxt.Length));
        for (var i = line; i < n; i++)
        {
            if (i < _upgradeCostSlider.Length) _upgradeCostSlider[i].SceneObject.SetActive(false);
            if (i < _upgradeCostItem.Length) _upgradeCostItem[i].SceneObject.SetActive(false);
            if (i < _upgradeCostTxt.Length) _upgradeCostTxt[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// An enchantment found in either map counts as equipped and offers only taking off. Equipping
    /// is offered only when there is a record, since OnEquip needs its uid.
    /// </summary>
    private void RefreshEquipButtons()
    {
        if (_unEquipBtn is null || _vm is null) return;
        var equipped = Enchants.ActiveEnchants.ContainsKey(_vm.Id) || Enchants.PassiveEnchants.ContainsKey(_vm.Id);
        _unEquipBtn.SceneObject.SetActive(equipped);
        _equipBtn?.SceneObject.SetActive(!equipped && _vm.Record is not null);
    }

    /// <summary>
    /// Without a record, both the upgrade button and the maximum mark are hidden. With one, the
    /// button shows, greyed while the upgrade is not possible; at the maximum level with the flag
    /// false, the mark replaces it.
    /// </summary>
    private void OnUpgradable(bool flag)
    {
        if (_vm is null) return;
        if (_vm.Record is null)
        {
            _upgradeBtn?.SceneObject.SetActive(false);
            _maxLevelFlag?.SetActive(false);
            return;
        }
        _upgradeBtn?.SceneObject.SetActive(true);
        _upgradeBtn?.SetGrayed(!flag);
        _maxLevelFlag?.SetActive(false);
        if (flag || _vm.Level.Value < EnchantService.MaxLevel) return;
        _upgradeBtn?.SceneObject.SetActive(false);
        _maxLevelFlag?.SetActive(true);
    }

    public void OnUpgrade()
    {
        if (_vm is null || !_vm.TryUpgrade()) return;
        Redraw(true);
        // Rows count from 0 and levels from 1, so reaching level 3 scrolls to row 2.
        var row = Math.Max(0, _vm.Level.Value - 1);
        // The jump waits a frame after the list reload in Redraw. The form may be closed in
        // between, so the scroller is checked first.
        MainThread.NextFrame(() => { if (EngineObject.IsAlive(_skillList)) _skillList!.JumpToDataIndex(row); });
    }

    public void OnEquip()
    {
        if (_vm?.Record is not { } record) return;
        // The uid is taken before the dialog opens, so the confirmation equips this enchantment
        // even if the form shows another by then.
        var id = record.Uid;
        if (RoleEquipService.EnchantFitsWeapon(id)) EquipStep(id);
        else FormCommonWindow.Show(i18Dialog, () => EquipStep(id), null);
    }

    /// <summary>
    /// With a free slot the enchantment is equipped at once and the form stays open. Otherwise the
    /// form closes and the ReplaceEnchant event carries the uid to whoever handles the choice of a
    /// card to replace.
    /// </summary>
    private void EquipStep(int id)
    {
        if (Enchants.HasFreeSlot(id))
        {
            Enchants.EquipEnchant(id);
            return;
        }
        Close();
        GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.ReplaceEnchant, id);
    }

    private void Page(int step)
    {
        if (_cards is null) return;
        var i = CurrentIndex() + step;
        // Steps past either end, or onto a card without a view model, do nothing. The same list is
        // passed on, so paging can continue from the new card.
        if (i < 0 || i >= _cards.Count || _cards[i].ViewModel is not { } vm) return;
        SetEnchant(vm, _cards);
    }

    // ---- skill rows ----

    public int CellCount(RecyclingScroller scroller)
    {
        var row = _vm is null ? null : DataTableManager.Instance?.Equip_Enchantment?.Get(_vm.ConfigId.Value, log: false);
        // One row per entry of the active skill list; when that is missing or empty, the passive
        // list gives the count. No view model or no table row gives 0.
        if (row?.SkillIdList is { Count: > 0 } skills) return skills.Count;
        return row?.PassiveSkillIdList?.Count ?? 0;
    }

    public float CellSize(RecyclingScroller scroller, int dataIndex) => CellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var level = dataIndex + 1;
        // With a record at level 3, indexes 0 to 2 use the unlocked template and later ones the
        // plain one. Without a record, no level counts as reached.
        var reached = _vm?.Record is { } r && r.Level.Value >= level;
        var template = reached ? _cellViewPrefabUnlock : _cellViewPrefab;
        var cell = scroller.GetCellView(template!);
        cell.SceneObject.SetActive(true);
        cell.SetLevel(_vm?.ConfigId.Value ?? 0, level);
        if (level == _highlight)
        {
            cell.PlayUnlock();
            // Cleared after one use, so the effect does not play again when the row is scrolled
            // out and rebuilt.
            _highlight = -1;
        }
        return cell;
    }
}
