using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;
using Filter = TamselScript.Equip.FormRoleInfoVM.EquipFilter;
using Slot = TamselScript.ItemModule.ItemDefine.EquipSlot;

namespace TamselScript.Equip;

/// <summary>
/// The hero equipment screen: the three worn slots, the player level and the leader's power, HP and attack, the
/// equipped enchantments with the entry to their list, and the grid of unworn equipment with its four filters.
/// A tap opens the piece's detail. Closing marks every piece seen.
/// </summary>
public class FormRoleInfo : UIFormBase, IRecyclingScrollerDelegate
{
    public const string SlotClip = "EquipBoxRock";
    public const int MinRows = 5;

    [Serialized] public RecyclingScroller? _equopmentScroller;
    [Serialized] public FormBagCellView? _bagItem;
    [Serialized] public int _slotNumPerRow = 4;
    [Serialized] public float _cellHeight = 156;
    [Serialized] public FormBagRowCellView? _clothes;
    [Serialized] public FormBagRowCellView? _cap;
    [Serialized] public FormBagRowCellView? _weapon;
    [Serialized] public SceneObject? enchantPointIcon;
    [Serialized] public Label? _levelTxt;
    [Serialized] public Label? _fightPower;
    [Serialized] public Label? _hpTxt;
    [Serialized] public Label? _atkTxt;
    [Serialized] public UIAnimButton? btnAniClose;
    [Serialized] public UIToggle? _toggleAll;
    [Serialized] public UIToggle? _toggleWeapon;
    [Serialized] public UIToggle? _toggleClothes;
    [Serialized] public UIToggle? _toggleelmet;
    [Serialized] public EnchantObserverView? _activeEnchants;
    [Serialized] public EnchantObserverView? _passiveEnchants;
    [Serialized] public UIAnimButton? _enchantEntry;
    [Serialized] public SceneObject? _enchantEntryBContainer;
    [Serialized] public RawImage? _teamTexture;
    [Serialized] public UIAnimButton? _btnUpgrade;
    [Serialized] public UIAnimButton? _btnStatue;

    private readonly CompositeDisposable _subscriptions = new();
    private readonly List<(UIToggle Toggle, Action<bool> Handler)> _toggleHandlers = new();
    private FormRoleInfoVM? _vm;

    public ReactiveProperty<int> CellClickable { get; } = new(-1);
    public FormRoleInfoVM? ViewModel => _vm;

    private bool _setUp;

    // Once, as the form first opens: its first frame is drawn with the hero's numbers, not before they come.
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
        btnAniClose?.SetClickAction(Close);
        Wire(_toggleAll, Filter.All);
        Wire(_toggleWeapon, Filter.Weapon);
        Wire(_toggleClothes, Filter.Clothes);
        Wire(_toggleelmet, Filter.helmet);
        _vm = new FormRoleInfoVM();
        _subscriptions.Add(_vm.level.Subscribe(v => SetText(_levelTxt, UIExtension.LevelShort(v))));
        _subscriptions.Add(_vm.fightPower.Subscribe(v => SetText(_fightPower, v.ToString(CultureInfo.InvariantCulture))));
        _subscriptions.Add(_vm.maxHp.Subscribe(v => SetText(_hpTxt, v.ToString(CultureInfo.InvariantCulture))));
        _subscriptions.Add(_vm.attack.Subscribe(v => SetText(_atkTxt, v.ToString(CultureInfo.InvariantCulture))));
        _subscriptions.Add(_vm.enchantPoint.Subscribe(on =>
        {
            if (enchantPointIcon is not { ActiveInHierarchy: true } icon) return;
            // The pulse has no stop of its own: the next value that is true plays it again.
            if (on) UIExtension.PlayAnimation(icon, "Scale");
        }));
        BindSlot(_vm.clothesSignal, Slot.Clothes, _clothes);
        BindSlot(_vm.weaponSignal, Slot.Weapon, _weapon);
        BindSlot(_vm.capSignal, Slot.Cap, _cap);
        _subscriptions.Add(_vm.listVersion.Where(static v => v != 0).Subscribe(_ => ReloadList()));
        _subscriptions.Add(RoleEquipService.Instance.NewEquipCount.Skip(1).Subscribe(_ => ReloadKeepingPosition()));
        if (_equopmentScroller is not null) _equopmentScroller.Delegate = this;
        _bagItem?.SceneObject.SetActive(false);
        _vm.RefreshAll();
        _activeEnchants?.Bind(EnchantService.Instance.ActiveEnchants);
        _passiveEnchants?.Bind(EnchantService.Instance.PassiveEnchants);
        _enchantEntry?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormEnchantmentList>());
        _btnUpgrade?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormWeaponUpgrade>());
        _btnStatue?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormWeaponStatue>());
        // The guide that unlocks the feature is not in the game yet: owning an enchantment opens the entry too.
        _enchantEntryBContainer?.SetActive(GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableEnchant) || EnchantService.Instance.Bag.Enchants.Count > 0);
    }

    public override void OnShown()
    {
        base.OnShown();
        ShowHeroPicture();
    }

    public override void OnHidden()
    {
        HideHeroPicture();
        base.OnHidden();
    }

    /// <summary>
    /// The hero texture while the screen is up: half the screen's size, the picture as tall as its place and as wide
    /// as the texture's shape, up to its place's width.
    /// </summary>
    public ITexture? HeroTexture { get; private set; }

    // The picture's room in its frame, read before the first show resizes it.
    private float _pictureRoom;

    private void ShowHeroPicture()
    {
        if (_teamTexture is null || WorldModule.WorldManager.Current?.Camera is not { } cameras) return;
        var device = Engine.EngineRuntime.Current.Rendering.Device;
        var (width, height) = device is { Width: > 0, Height: > 0 } ? (device.Width / 2, device.Height / 2) : (UISystem.Current.ScreenWidth / 2, UISystem.Current.ScreenHeight / 2);
        HeroTexture = cameras.ShowHeroPortrait(Math.Max(1, (int)width), Math.Max(1, (int)height));
        _teamTexture.Texture = HeroTexture;
        _teamTexture.SceneObject.SetActive(HeroTexture is not null);
        if (HeroTexture is null || _teamTexture.Transform is not RectTransform rect) return;
        if (_pictureRoom <= 0f) _pictureRoom = rect.Rect.Width;
        var tall = rect.Rect.Height;
        var wide = tall * HeroTexture.Width / Math.Max(1, HeroTexture.Height);
        // A landscape window gives a texture wider than the frame: the picture keeps to the frame and shows the
        // middle of the texture, where the hero stands, at the texture's own shape.
        var shown = _pictureRoom > 0f && wide > _pictureRoom ? _pictureRoom / wide : 1f;
        _teamTexture.UVRect = new RectF((1f - shown) / 2f, 0f, shown, 1f);
        rect.SizeDelta = new System.Numerics.Vector2(wide * shown, tall);
    }

    private void HideHeroPicture()
    {
        if (HeroTexture is null) return;
        WorldModule.WorldManager.Current?.Camera.HideHeroPortrait();
        if (_teamTexture is not null) _teamTexture.Texture = null;
        HeroTexture = null;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            SetUp();
            return;
        }
        _equopmentScroller?.ReloadData(0f);
        _vm?.RefreshAll();
    }

    public override void OnClose()
    {
        base.OnClose();
        var equips = RoleEquipService.Instance;
        foreach (var entry in EquipScreens.Entries().ToList())
            if (equips.GetEquip(entry.Uid) is { HaveBeenShow.Value: false }) equips.SetEquipShown(entry.Uid, true, true);
        GameEntry.Event?.CommonEvent.DispatchNoParam(Main.CommonEventDefine.EquipHaveBeenShow);
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        foreach (var (toggle, handler) in _toggleHandlers) toggle.onValueChanged.RemoveListener(handler);
        _toggleHandlers.Clear();
        _vm?.Dispose();
        CellClickable.Dispose();
        base.OnDestroyed();
    }

    private void Wire(UIToggle? toggle, Filter filter)
    {
        if (toggle is null) return;
        Action<bool> handler = on => { if (on) SetFilter(filter); };
        toggle.onValueChanged.AddListener(handler);
        _toggleHandlers.Add((toggle, handler));
    }

    public void SetFilter(Filter filter)
    {
        if (_vm is not null) _vm.filter.Value = filter;
        UIServices.PlaySound(UIAudioId.UITabCommon);
    }

    private void BindSlot(ReactiveProperty<int> signal, Slot slot, FormBagRowCellView? cell)
    {
        if (cell is null) return;
        _subscriptions.Add(signal.Where(static v => v != 0).Subscribe(_ =>
        {
            if (!RoleEquipService.Instance.Worn.TryGetValue(slot, out var record))
            {
                cell.SetItem(null);
                return;
            }
            cell.SetItem(new ItemDataObj(record.ItemId, record.Uid, 1, 0));
            if (_vm is { animateSlots: true }) MainThread.NextFrame(() => UIExtension.PlayAnimation(cell.SceneObject, SlotClip));
        }));
        cell.Clickable = _ =>
        {
            if (RoleEquipService.Instance.Worn.TryGetValue(slot, out var record)) _vm?.OpenWornEquip(record.Uid);
        };
    }

    private void ReloadList()
    {
        if (_equopmentScroller is null || _vm is null) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            Engine.Logging.EngineLog.Info("scroller not active");
            return;
        }
        var position = _equopmentScroller.ScrollPosition;
        _equopmentScroller.ReloadData(0f);
        if (!_vm.scrollToTop) _equopmentScroller.ScrollPosition = position;
    }

    private void ReloadKeepingPosition()
    {
        if (_vm is null) return;
        _vm.scrollToTop = false;
        ReloadList();
    }

    public int CellCount(RecyclingScroller scroller) =>
        Math.Max(MinRows, ((_vm?.items.Count ?? 0) + _slotNumPerRow - 1) / Math.Max(1, _slotNumPerRow));

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView(_bagItem!);
        row.SceneObject.SetActive(true);
        row.SetReddotEnabled(true);
        row.SetItems(_vm?.items ?? [], dataIndex * _slotNumPerRow);
        if (!row.ClickSubscribe.ContainsKey("OpenEquipDetail"))
            // A slot reports its entry's index in the whole list, not in its row.
            row.ClickSubscribe["OpenEquipDetail"] = row.CellClickable.Where(static i => i != -1).Subscribe(OnCellClicked);
        return row;
    }

    public void OnCellClicked(int index)
    {
        _vm?.OpenEquipDetail(index);
        CellClickable.Value = index;
        CellClickable.Value = -1;
    }

    /// <summary>The shown slot of the piece, else the last filled slot passed (the guide points at it).</summary>
    public FormBagRowCellView? FindEquipCell(int uid)
    {
        if (_equopmentScroller is null) return null;
        FormBagRowCellView? last = null;
        for (var i = _equopmentScroller.StartDataIndex; i >= 0 && i <= _equopmentScroller.EndDataIndex; i++)
        {
            if (_equopmentScroller.GetCellViewAtDataIndex(i) is not FormBagCellView row) break;
            foreach (var slot in row.rowCellViews)
            {
                if (slot?.Item is not { } item) break;
                if (item.Uid == uid) return slot;
                last = slot;
            }
        }
        return last;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
