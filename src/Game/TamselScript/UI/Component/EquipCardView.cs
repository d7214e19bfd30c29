using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// What the cards of the equip lists (enchantments, gems) show alike: name, level and icon, the weapon type the
/// piece suits, its element and its quality's name, and the press that raises the list's selector over the card.
/// A weapon type, element or quality the card has no icon or text for shows nothing, not a stale or empty one.
/// </summary>
public abstract class EquipCardView : Behaviour
{
    [Serialized] public Label? _title;
    [Serialized] public Label? _level;
    [Serialized] public Image? _icon;
    [Serialized] public Image? _iconWeaponType;
    [Serialized] public Label? _txtWeaponType;
    [Serialized] public Sprite[] _weaponTypeIconCandidates = [];
    [Serialized] public int[] _weaponTypeTxtCandidates = [];
    [Serialized] public Transform? _selector;
    [Serialized] public Image? elementIcon;
    [Serialized] public Image? _quanlityIcon;
    [Serialized] public Label? _quanlityTxt;
    [Serialized] public int[] _qualityTxtCandidates = [];
    [Serialized] public UIAnimButton? _btn;
    [Serialized] public UIAnimButton? _btnBackup;

    /// <summary>Set by the list: called with the selector anchor and the card's id.</summary>
    public Action<Transform?, int>? OnClick;

    /// <summary>The main button when its object is active, else the backup one (guide steps point at it).</summary>
    public UIAnimButton? ActiveButton => _btn is not null && _btn.SceneObject.ActiveSelf ? _btn : _btnBackup;

    /// <summary>The id a press reports; none while the card shows nothing.</summary>
    protected abstract int? PressedId { get; }

    protected void ConnectButtons()
    {
        _btn?.SetClickAction(Pressed);
        _btnBackup?.SetClickAction(Pressed);
    }

    private void Pressed()
    {
        if (PressedId is { } id) OnClick?.Invoke(_selector, id);
    }

    /// <summary>The weapon type's icon and name (types count from 1).</summary>
    protected void ShowWeaponType(int weaponType)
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

    /// <summary>The element's icon; no element (0, -1 or an id without a row) hides it rather than show an empty white square.</summary>
    protected void ShowElement(int elementId)
    {
        if (elementIcon is null) return;
        var element = elementId > 0 ? DataTableManager.Instance?.Element_Config?.Get(elementId, log: false) : null;
        elementIcon.SceneObject.SetActive(element is not null);
        if (element is not null) UIExtension.SetIcon(elementIcon, element.IconId);
    }

    /// <summary>The quality's name (qualities count from 1).</summary>
    protected void ShowQualityText(int quality)
    {
        var i = quality - 1;
        if (_quanlityTxt is not null && _qualityTxtCandidates.Length > 0)
            _quanlityTxt.Text = i >= 0 && i < _qualityTxtCandidates.Length ? UIExtension.GetString(_qualityTxtCandidates[i]) : "";
    }
}
