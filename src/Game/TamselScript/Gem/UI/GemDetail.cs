using System.Globalization;
using Engine.Rendering;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.UI;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

namespace TamselScript.Gem;

/// <summary>
/// One gem card: name, level, icon, quality frame and name, weapon type, element, stars, the red dot of a new gem,
/// and a mark when an equipped leader or common gem's skill does not suit the worn weapon. Values outside the
/// candidate arrays (a weapon type or quality the card has no icon or text for) show nothing.
/// </summary>
public sealed class GemDetail : Behaviour
{
    public const string SeenEvent = "CommonEventDefine.ShowRem";

    [Serialized] public Label? _title;
    [Serialized] public Label? _level;
    [Serialized] public Image? _icon;
    [Serialized] public Image? _iconWeaponType;
    [Serialized] public Label? _txtWeaponType;
    [Serialized] public Sprite[] _weaponTypeIconCandidates = [];
    [Serialized] public int[] _weaponTypeTxtCandidates = [];
    [Serialized] public Transform? _skillUnMatch;
    [Serialized] public Transform? reddot;
    [Serialized] public Transform? _selector;
    [Serialized] public Image? elementIcon;
    [Serialized] public Image? _quanlityIcon;
    [Serialized] public Label? _quanlityTxt;
    [Serialized] public int[] _qualityTxtCandidates = [];
    [Serialized] public SceneObject[] StarObjs = [];
    [Serialized] public UIAnimButton? _btn;
    [Serialized] public UIAnimButton? _btnBackup;

    /// <summary>Set by the screen: called with the selector point and the gem's uid.</summary>
    public Action<Transform?, int>? OnClick;

    private IDisposable? _language;
    private CommonEvent? _bus;
    private readonly OnActionHandler _onSeen;

    public GemDetail() => _onSeen = OnGemSeen;

    public GemData? Data { get; private set; }

    /// <summary>Set by <see cref="SetData"/>; the card itself does not read it.</summary>
    public bool Display { get; private set; }

    /// <summary>The main button when its object is active, else the backup one (guide steps point at it).</summary>
    public UIAnimButton? ActiveButton => _btn is not null && _btn.SceneObject.ActiveSelf ? _btn : _btnBackup;

    protected override void OnCreate()
    {
        _btn?.SetClickAction(Clicked);
        _btnBackup?.SetClickAction(Clicked);
        _language = GameEntry.CurrLanguage.Subscribe(_ => Refresh());
        _bus = GameEntry.Event?.CommonEvent;
        _bus?.AddListener(SeenEvent, _onSeen);
    }

    protected override void OnDestroy()
    {
        _language?.Dispose();
        _bus?.RemoveListener(SeenEvent, _onSeen);
    }

    private void Clicked()
    {
        if (Data is not null) OnClick?.Invoke(_selector, Data.Uid);
    }

    public void SetData(GemData? gem, bool display)
    {
        Data = gem;
        Display = display;
        Refresh();
    }

    public void SetGemByUid(int uid) => SetData(GemService.Instance.GetGem(uid), true);

    public void Refresh()
    {
        if (Data is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        var tables = DataTableManager.Instance;
        var row = tables?.Equip_Enchantment?.Get(Data.ConfigId);
        var item = tables?.Sys_ItemId?.Get(Data.ConfigId);
        if (row is null || item is null) return;

        var star = ItemRowFacts.Star(item);
        if (_title is not null) _title.Text = UIExtension.GetString(row.NameId);
        if (_level is not null) _level.Text = UIExtension.LevelShort(star);
        UIExtension.SetIcon(_icon, item.IconId);

        var group = GemService.SlotGroupOf(Data.ConfigId);
        if (_skillUnMatch is not null)
        {
            _skillUnMatch.SceneObject.SetActive(false);
            if (GemService.Instance.IsGemEquipped(Data.Uid) && group is Group.Leader or Group.Common)
                _skillUnMatch.SceneObject.SetActive(!RoleEquipService.EnchantFitsWeapon(Data.ConfigId));
        }
        reddot?.SceneObject.SetActive(!Data.Seen.Value);
        ShowQuality(item.Quality, group);
        ShowWeaponType(row.WeaponType);
        ShowElement(row.ElementId);
        for (var k = 0; k < StarObjs.Length; k++) StarObjs[k].SetActive(k < star);
    }

    private void ShowQuality(int quality, Group group)
    {
        var i = quality - 1;
        if (_quanlityIcon is not null && GemService.QualityIconIds.TryGetValue(group, out var icons) && i >= 0 && i < icons.Length)
            UIExtension.SetIcon(_quanlityIcon, icons[i]);
        if (_quanlityTxt is not null && _qualityTxtCandidates.Length > 0)
            _quanlityTxt.Text = i >= 0 && i < _qualityTxtCandidates.Length ? UIExtension.GetString(_qualityTxtCandidates[i]) : "";
    }

    private void ShowWeaponType(int weaponType)
    {
        var i = weaponType - 1;
        if (_iconWeaponType is not null && _weaponTypeIconCandidates.Length > 0)
        {
            var known = i >= 0 && i < _weaponTypeIconCandidates.Length;
            _iconWeaponType.Sprite = known ? _weaponTypeIconCandidates[i] : null;
            _iconWeaponType.SceneObject.SetActive(known);
        }
        if (_txtWeaponType is not null && _weaponTypeTxtCandidates.Length > 0)
            _txtWeaponType.Text = i >= 0 && i < _weaponTypeTxtCandidates.Length ? UIExtension.GetString(_weaponTypeTxtCandidates[i]) : "";
    }

    private void ShowElement(int elementId)
    {
        if (elementIcon is null) return;
        // No element (0, -1 or an id without a row): no icon, rather than an empty white square.
        var element = elementId > 0 ? DataTableManager.Instance?.Element_Config?.Get(elementId, log: false) : null;
        elementIcon.SceneObject.SetActive(element is not null);
        if (element is not null) UIExtension.SetIcon(elementIcon, element.IconId);
    }

    /// <summary>The gem screen raises the seen event with a gem's uid when it marks the gem seen.</summary>
    public void OnGemSeen(object? argument)
    {
        if (argument is int uid && Data is not null && uid == Data.Uid) reddot?.SceneObject.SetActive(false);
    }

    /// <summary>Opens the gem preview with the card's gem.</summary>
    public void OpenPreview()
    {
        if (Data is null) return;
        if (GameEntry.UI?.OpenFormByName(GemPreview.FormName, Data.Uid) is IGemPreview preview) preview.SetGem(Data.Uid);
    }
}

/// <summary>The gem detail form of the gem screens (FormGemPreview), as the gem widgets open it.</summary>
public interface IGemPreview
{
    /// <summary>Binds the gem of the uid and redraws the form.</summary>
    void SetGem(int uid);
}

public static class GemPreview
{
    public const string FormName = "FormGemPreview";
}
