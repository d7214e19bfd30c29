using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using Transform = Engine.Objects.Transform;

namespace TamselScript.UI;

/// <summary>
/// The item slot every screen uses: the icon on the frame of its quality, the count, the level ("Lv", red above
/// the player's level), stars, better/worse marks against the piece worn in the same slot, an unseen red dot,
/// enchantment and element marks, a selection marker and a pop for a new item. Every layout part may be
/// missing; its step is then skipped. A click reports the record's index (<see cref="Clickable"/>) or its item
/// id and the slot (<see cref="Clickable2"/>).
/// </summary>
public sealed class FormBagRowCellView : Behaviour
{
    public const string OverPlayerLevelColor = "#FF7070";
    public const float PopScale = 1.6f;
    public const float PopSeconds = 0.3f;
    public const float PopDelay = 0.1f;

    /// <summary>Sys_Icon frames by quality 1..5: the normal table and the weapon screens' table.</summary>
    public static readonly int[] FrameIcons = [90020, 90021, 90022, 90023, 90030];
    public static readonly int[] WeaponFrameIcons = [90025, 90026, 90027, 90028, 90029];
    public static readonly int[] ActiveEnchantMarks = [38, 39, 40, 41];
    public static readonly int[] PassiveEnchantMarks = [80, 81, 82, 83];

    [Serialized] public Image? _frame;
    [Serialized] public Image? _icon;
    [Serialized] public Label? _count;
    private SceneObject? _countBack;
    private SceneObject? _levelBack;
    [Serialized] public Label? _level;
    [Serialized] public Label? _name;
    [Serialized] public SceneObject[] _stars = [];
    [Serialized] public Button? _button;
    [Serialized] public SceneObject? _reddot;
    [Serialized] public Image? _equipWell;
    [Serialized] public Image? _equipBad;
    [Serialized] public Image? _elementIcon;
    [Serialized] public Image? _enchantQualityIcon;
    [Serialized] public Image? _equipEnchantIcon;
    [Serialized] public Label? _equipEnchantNum;
    [Serialized] public Transform? _selectedPart;
    [Serialized] public Transform? UpPoint;
    [Serialized] public Transform? DownPoint;
    [Serialized] public RectTransform? SlotRect;
    [Serialized] public bool isWeaponUI;
    [Serialized] public Sprite? BgEmpty;
    [Serialized] public Vector2 heroIconSize = new(0, 0);
    [Serialized] public Vector2 normalIconSize = new(0, 0);
    /// <summary>How the count is written ("{0}"; the reward lists write "x{0}").</summary>
    [Serialized] public string _countFormat = "{0}";
    /// <summary>Reward lists leave a single item without a count.</summary>
    [Serialized] public bool _hideSingleCount;

    /// <summary>The slot's column (owners put a tip right of columns 0 and 1, left of the others).</summary>
    public int ItemIndex;
    /// <summary>Called with the record's index; wins over <see cref="Clickable2"/>.</summary>
    public Action<int>? Clickable;
    /// <summary>Called with (item id, this slot) when the slot is clicked.</summary>
    public Action<int, FormBagRowCellView>? Clickable2;
    public bool EnableReddot;

    private Sys_ItemIdEntity? _row;
    private RoleEquipData? _equip;
    private bool _elementPending;
    private int _elementId;
    private Tweener<Vector3>? _pop;
    private Vector3 _popBaseScale;

    public ItemDataObj? Item { get; private set; }

    /// <summary>The item row the last refresh found; none for an empty slot.</summary>
    public Sys_ItemIdEntity? Row => _row;

    protected override void OnCreate() => _button?.OnClick.AddListener(OnClick);

    protected override void OnStart()
    {
        SlotRect ??= Transform as RectTransform;
        _countBack = BackOf(_count);
        _levelBack = BackOf(_level);
    }

    // The count and level sit on a dark backing so they read on any frame; an empty text shows no backing.
    protected override void OnLateUpdate()
    {
        ShowBack(_countBack, _count);
        ShowBack(_levelBack, _level);
    }

    private static SceneObject? BackOf(Label? label) => label?.Transform.Parent?.Find(label.Name + "Back")?.SceneObject;

    private static void ShowBack(SceneObject? back, Label? label)
    {
        if (back is null || label is null) return;
        var show = label.SceneObject.ActiveSelf && label.Text.Length > 0;
        if (back.ActiveSelf != show) back.SetActive(show);
    }

    protected override void OnDestroy()
    {
        _pop?.Kill();
        _pop = null;
    }

    private void OnClick()
    {
        if (Item is null) return;
        if (Clickable is not null) Clickable(Item.Index);
        else Clickable2?.Invoke(Item.ItemId, this);
    }

    /// <summary>Binds an entry (or none: the empty look) and redraws the slot.</summary>
    public void SetItem(ItemDataObj? item)
    {
        Item = item;
        Refresh();
    }

    public void BindItem(ItemDataObj? item) => SetItem(item);

    public void SetText(string text)
    {
        if (_count is not null) _count.Text = text;
    }

    public void SetSelected(bool selected)
    {
        if (_selectedPart is not null) _selectedPart.LocalScale = selected ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Redraws everything from the bound record; later steps may overwrite what earlier ones drew.</summary>
    public void Refresh()
    {
        var item = Item;
        DrawBase(item);
        _elementPending = false;
        _elementId = 0;
        DrawEquipment(item);
        DrawEnchantment(item);
        if (_row is { Kind: (int)ItemDefine.ItemType.Resources, TargetId: >= 301 and <= 399 }) RefreshEquipLevel();
        DrawGem();
        if (_elementIcon is not null)
        {
            var show = _elementPending && _elementId != 0;
            _elementIcon.SceneObject.SetActive(show);
            if (show) UIExtension.SetIcon(_elementIcon, DataTableManager.Instance?.Element_Config?.Get(_elementId, log: false)?.IconId ?? 0);
        }
    }

    private void DrawBase(ItemDataObj? item)
    {
        if (item is null || item.ItemId <= 0 || (_row = DataTableManager.Instance?.Sys_ItemId?.Get(item.ItemId)) is null)
        {
            _row = null;
            if (_frame is not null)
            {
                if (BgEmpty is not null) _frame.Sprite = BgEmpty;
                else UIExtension.SetIcon(_frame, EmptyFrameIcon);
                _frame.Color = Color.White;
            }
            if (_count is not null) _count.Text = "";
            if (_name is not null) _name.Text = "";
            if (_icon is not null)
            {
                _icon.Sprite = null;
                _icon.Color = Color.FromFloats(0, 0, 0, 0);
            }
            return;
        }
        if (_count is not null)
            _count.Text = item.Count < 0 || (_hideSingleCount && item.Count <= 1) ? "" : string.Format(CultureInfo.InvariantCulture, _countFormat, item.Count);
        if (_name is not null) _name.Text = UIExtension.GetString(_row.NameId);
        SetFrame(isWeaponUI ? WeaponFrameIcons : FrameIcons, _row.Quality);
        if (_icon is not null)
        {
            _icon.Color = Color.White;
            _icon.Sprite = null;
            UIExtension.SetIcon(_icon, _row.IconId);
            var size = _row.Kind == (int)ItemDefine.ItemType.RoleCard ? heroIconSize : normalIconSize;
            if (size != Vector2.Zero && _icon.Transform is RectTransform rt) rt.SizeDelta = size;
        }
        if (item.IsNew)
        {
            item.IsNew = false;
            Pop();
        }
    }

    /// <summary>The frame of a quality from a table; a quality outside the table leaves the frame as it is.</summary>
    private void SetFrame(int[] table, int quality)
    {
        if (_frame is null || quality < 1 || quality > table.Length) return;
        UIExtension.SetIcon(_frame, table[quality - 1]);
        _frame.Color = Color.White;
    }

    public const int EmptyFrameIcon = 90024;

    private void DrawEquipment(ItemDataObj? item)
    {
        _equip = RoleEquipService.Current?.GetEquip(item?.Uid ?? -1);
        if (item is not null && _equip is not null && item.Uid != item.ItemId)
        {
            SetFrame(isWeaponUI ? WeaponFrameIcons : FrameIcons, _equip.Quality);
            ShowStars(_equip.Star);
            SetEnchantCount(0);
            DrawCompare(_equip);
            if (_count is not null) _count.Text = "";
            SetLevelText(_equip.WearLevel);
            if (_reddot is not null) _reddot.SetActive(EnableReddot && !_equip.HaveBeenShow.Value);
            PendElement(_equip.TemplateRow?.ElementId ?? 0);
            return;
        }
        if (item?.EquipData is { } shown)
        {
            SetFrame(isWeaponUI ? WeaponFrameIcons : FrameIcons, shown.Quality);
            ShowStars(shown.Star);
            HideMarks();
            if (_count is not null) _count.Text = "";
            SetLevelText(shown.Level);
            PendElement(DataTableManager.Instance?.Equip_Template?.Get(shown.TemplateId, log: false)?.ElementId ?? 0);
            return;
        }
        if (_level is not null) _level.Text = "";
        ShowStars(0);
        HideMarks();
    }

    private void HideMarks()
    {
        SetEnchantCount(0);
        if (_equipWell is not null && _equipBad is not null)
        {
            _equipWell.SceneObject.SetActive(false);
            _equipBad.SceneObject.SetActive(false);
        }
        _reddot?.SetActive(false);
    }

    private void DrawEnchantment(ItemDataObj? item)
    {
        var enchant = _row?.Kind == (int)ItemDefine.ItemType.Enchant ? DataTableManager.Instance?.Equip_Enchantment?.Get(item!.ItemId, log: false) : null;
        if (enchant is null)
        {
            _enchantQualityIcon?.SceneObject.SetActive(false);
            return;
        }
        if (_enchantQualityIcon is not null)
        {
            _enchantQualityIcon.SceneObject.SetActive(true);
            var marks = EnchantService.IsActiveEnchant(enchant.Id) ? ActiveEnchantMarks : PassiveEnchantMarks;
            if (enchant.Quality >= 1 && enchant.Quality <= marks.Length) UIExtension.SetIcon(_enchantQualityIcon, marks[enchant.Quality - 1]);
        }
        PendElement(enchant.ElementId);
    }

    private void DrawGem()
    {
        if (_row?.Kind != (int)ItemDefine.ItemType.Gem) return;
        ShowStars(ItemTools.StarOf(_row));
        var group = GemService.SlotGroupOf(_row.Id);
        if (!GemService.QualityIconIds.TryGetValue(group, out var frames)) frames = GemService.QualityIconIds[GemService.GemSlotGroup.Common];
        SetFrame(frames, _row.Quality);
        if (_level is not null) _level.Text = "";
    }

    /// <summary>The first element of a refresh wins.</summary>
    private void PendElement(int elementId)
    {
        if (_elementPending) return;
        _elementPending = true;
        _elementId = elementId;
    }

    /// <summary>The better mark when this piece beats the one worn in its slot (attack, else max HP), the worse mark when it falls short.</summary>
    private void DrawCompare(RoleEquipData equip)
    {
        if (_equipWell is null || _equipBad is null) return;
        _equipWell.SceneObject.SetActive(false);
        _equipBad.SceneObject.SetActive(false);
        if (RoleEquipService.Current?.Worn.TryGetValue(equip.Slot, out var worn) != true || worn is null) return;
        var (mine, theirs) = worn.Atk != 0 ? (equip.Atk, (float)worn.Atk) : (equip.MaxHp, worn.MaxHp);
        _equipWell.SceneObject.SetActive(mine > theirs);
        _equipBad.SceneObject.SetActive(mine < theirs);
    }

    private void SetEnchantCount(int count)
    {
        if (_equipEnchantIcon is null || _equipEnchantNum is null) return;
        _equipEnchantIcon.SceneObject.SetActive(count != 0);
        _equipEnchantNum.SceneObject.SetActive(count != 0);
        if (count != 0) _equipEnchantNum.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowStars(int count)
    {
        for (var i = 0; i < _stars.Length; i++)
            if (_stars[i].ActiveSelf != i < count) _stars[i].SetActive(i < count);
    }

    /// <summary>The level of the equipment record, or of the item row when it has a sub-kind; else unchanged.</summary>
    public void RefreshEquipLevel()
    {
        if (_equip is not null) SetLevelText(_equip.WearLevel);
        else if (_row is { TargetId: > 0 }) SetLevelText(_row.Level);
    }

    /// <summary>"Lv" and the level, red when it is above the player's level; empty below 1.</summary>
    public void SetLevelText(int level)
    {
        if (_level is null) return;
        if (level < 1)
        {
            _level.Text = "";
            return;
        }
        var text = UIExtension.LevelShort(level);
        _level.Text = GameEntry.Item is { } items && level > items.PlayerLevel ? UIExtension.ColorText(text, OverPlayerLevelColor) : text;
    }

    private void Pop()
    {
        if (_pop is null)
        {
            _popBaseScale = Transform.LocalScale;
            var baseScale = _popBaseScale;
            _pop = Transform.TweenScale(baseScale * PopScale, PopSeconds).SetDelay(PopDelay).SetAutoKill(false)
                .OnComplete(() => Transform.LocalScale = baseScale);
        }
        _pop.Restart();
    }
}
