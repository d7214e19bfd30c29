/*
 * Draws one enchantment on a card, from a record or from a config id alone. SetEnchant and
 * SetConfigId create the view model on first use, hand it the new subject and then call Refresh,
 * which reads the state back from the view model and the enchantment table. Later changes of
 * level, equipped state, upgradability or language reach Refresh through subscriptions that last
 * until the card is destroyed. The same two calls set DisplayOnly, which Refresh uses to hold back
 * the red point.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// An enchantment card: name, description, level, icon, quality, weapon type, element, the copies toward the next
/// level and a red point when it can be upgraded. The card subscribes to its view model when that is created,
/// whenever that happens, so a card bound after its first frame redraws on changes and its buttons work.
/// </summary>
public sealed class EnchantDetail : EquipCardView
{
    public const string FullBarAtlas = "UI_Main_1024";
    public const string FullBarSprite = "UI_Main_1024_4";
    public const int LevelZeroTextId = 30036;

    [Serialized] public Label? _info;
    [Serialized] public SceneObject? _skillMatch;
    [Serialized] public SceneObject? _activeSkill;
    [Serialized] public SceneObject? _passiveSkill;
    [Serialized] public Sprite[] _qualityBg = [];
    [Serialized] public Slider? levelSlider;
    [Serialized] public Label? levelProgressTxt;
    [Serialized] public SceneObject? _redPoint;

    private readonly CompositeDisposable _subscriptions = new();
    private EnchantDetailVM? _vm;
    private Image? _fill;
    private bool _fillLooked;

    public bool DisplayOnly { get; private set; }
    public EnchantDetailVM? ViewModel => _vm;
    public EnchantData? Record => _vm?.Record;
    public int ConfigId => _vm?.ConfigId.Value ?? 0;

    /// <summary>The index of the quality sprite the last redraw chose; -1 for none.</summary>
    public int QualitySpriteIndex { get; private set; } = -1;

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _vm?.Dispose();
    }

    /// <summary>Creates the view model once, with the card's subscriptions and click actions.</summary>
    private EnchantDetailVM EnsureViewModel()
    {
        if (_vm is not null) return _vm;
        _vm = new EnchantDetailVM();
        // A reactive property emits its current value on subscribing; Skip(1) drops that one, so
        // only later changes redraw. The callers draw the first state themselves.
        _subscriptions.Add(_vm.Level.Skip(1).Subscribe(_ => Refresh()));
        _subscriptions.Add(_vm.IsEquipped.Skip(1).Subscribe(_ => Refresh()));
        _subscriptions.Add(_vm.EquipChanged.Skip(1).Subscribe(_ => Refresh()));
        _subscriptions.Add(_vm.CanUpgrade.Skip(1).Subscribe(_ => Refresh()));
        _subscriptions.Add(GameEntry.CurrLanguage.Skip(1).Subscribe(_ => Refresh()));
        ConnectButtons();
        return _vm;
    }

    /// <summary>A press reports the record's enchant id (or the bound config id).</summary>
    protected override int? PressedId => _vm?.Id;

    public void SetEnchant(EnchantData? record, bool displayOnly)
    {
        EnsureViewModel().SetEnchant(record);
        DisplayOnly = displayOnly;
        // The view model emits while it is being filled, so redraws may already have run with the
        // previous config id and the old DisplayOnly. This last call draws the finished state, and
        // it is also needed because a change of ConfigId alone has no subscription.
        Refresh();
    }

    public void SetRecord(EnchantData? record, bool displayOnly) => SetEnchant(record, displayOnly);

    public void SetConfigId(int configId)
    {
        var vm = EnsureViewModel();
        // Clearing the record first makes the view model's Id fall back to the config id, so a
        // press does not report the former record.
        vm.SetEnchant(null);
        vm.SetConfigId(configId);
        DisplayOnly = false;
        Refresh();
    }

    public void SetGray(bool on) => UIExtension.SetGray(_icon, on);

    public void OpenPreview(IReadOnlyList<EnchantDetail>? cards)
    {
        if (_vm is null) return;
        if (GameEntry.UI?.OpenFormByName(nameof(FormEnchantPreview)) is FormEnchantPreview preview) preview.SetEnchant(_vm, cards);
    }

    public void ShowInfo(IReadOnlyList<EnchantDetail>? cards) => OpenPreview(cards);

    public void Refresh()
    {
        // Without a view model or a table row the card keeps what it last drew.
        if (_vm is null || DataTableManager.Instance?.Equip_Enchantment?.Get(_vm.ConfigId.Value, log: false) is not { } row) return;
        var owned = EnchantService.Instance.HasEnchant(_vm.Id);
        var active = EnchantService.IsActiveEnchant(row.Id);
        if (_title is not null) _title.Text = UIExtension.GetString(row.NameId);
        if (_info is not null) _info.Text = UIExtension.GetString(row.DescId);
        if (_level is not null) _level.Text = _vm.Level.Value != 0 ? UIExtension.LevelShort(_vm.Level.Value) : UIExtension.GetString(LevelZeroTextId);
        UIExtension.SetIcon(_icon, row.IconId);
        if (_redPoint is not null)
        {
            _redPoint.SetActive(!DisplayOnly && _vm.CanUpgrade.Value);
            if (ActiveButton?.SceneObject.GetComponent<Button>() is { } button) button.Interactable = !DisplayOnly;
        }
        // The mark shows only for an owned enchantment that does not fit the weapon; one that is
        // not owned never gets it.
        _skillMatch?.SetActive(owned && !RoleEquipService.EnchantFitsWeapon(_vm.Id));
        _activeSkill?.SetActive(active);
        _passiveSkill?.SetActive(!active);
        // Active sprites take indices from 0 and passive ones start four later: quality 3 gives 2
        // when active and 6 when passive. The index is stored even when the array is too short for
        // it, in which case the sprite stays unchanged.
        QualitySpriteIndex = row.Quality - 1 + (active ? 0 : 4);
        if (_quanlityIcon is not null && _qualityBg.Length > 0 && QualitySpriteIndex >= 0 && QualitySpriteIndex < _qualityBg.Length)
            _quanlityIcon.Sprite = _qualityBg[QualitySpriteIndex];
        ShowQualityText(row.Quality);
        DrawProgress(row.Quality);
        ShowWeaponType(row.WeaponType);
        ShowElement(row.ElementId);
    }

    private void DrawProgress(int quality)
    {
        if (levelSlider is null) return;
        var record = _vm!.Record;
        // There is no next level to count toward without a record or at the top level, so the
        // whole bar is hidden.
        if (record is null || record.Level.Value >= EnchantService.MaxLevel)
        {
            levelSlider.SceneObject.SetActive(false);
            return;
        }
        // The requirement is looked up for the level being aimed at: a record at level 2 asks for
        // the row of level 3. A missing table gives 0.
        var needed = DataTableManager.Instance?.Enchant_Upgrade?.GetUpgradeRequirement(record.Level.Value + 1, quality, out _) ?? 0;
        levelSlider.SceneObject.SetActive(true);
        levelSlider.MinValue = 0;
        // At least 1 keeps the slider's range from collapsing to 0..0 when nothing is needed. With
        // 3 fragments of 5 the range is 0..5, the value 3 and the text "3/5".
        levelSlider.MaxValue = Math.Max(1, needed);
        levelSlider.SetValueWithoutNotify(record.Fragments);
        // The fill image is looked up once; the flag, not a null test, records that, so a slider
        // without one is not searched again on each redraw.
        if (!_fillLooked)
        {
            _fillLooked = true;
            _fill = levelSlider.FillRect?.SceneObject.GetComponent<Image>();
        }
        if (_fill is not null)
        {
            if (record.Fragments >= needed) UIExtension.LoadSprite(FullBarAtlas, FullBarSprite, s => { if (EngineObject.IsAlive(_fill)) _fill.OverrideSprite = s; });
            else _fill.OverrideSprite = null;
        }
        if (levelProgressTxt is not null) levelProgressTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", record.Fragments, needed);
    }
}
