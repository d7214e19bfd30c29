using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The small panel over a tapped enchantment card: equip (asking first when it does not suit the weapon; replace when the group is full), take off, info.</summary>
public sealed class EnchantSelector : Behaviour
{
    public const int RaisedSortingOrder = 2000;

    [Serialized] public UIAnimButton? _addButton;
    [Serialized] public UIAnimButton? _delButton;
    [Serialized] public UIAnimButton? _infoButton;
    [Serialized] public EnchantDetail? _detail;
    [Serialized] public Canvas? _parent;
    [Serialized] public SceneObject[] _visibleObjects = [];
    [Serialized] public List<I18NText> i18NTexts = new();
    [Serialized] public int i18Dialog = 42009;

    public Action<int, RectTransform?>? OnReplace;
    public Action<EnchantDetail?>? OnShowInfo;

    private IDisposable? _language;

    public int Id { get; private set; }

    protected override void OnCreate()
    {
        _addButton?.SetClickAction(OnAdd);
        _delButton?.SetClickAction(OnDelete);
        _infoButton?.SetClickAction(OnInfo);
        _language = GameEntry.CurrLanguage.Subscribe(_ => UIFormBase.LocalizeTexts(i18NTexts));
    }

    protected override void OnDestroy() => _language?.Dispose();

    public void SetEnchant(int id)
    {
        Id = id;
        var equipped = EnchantService.Instance.IsEnchantEquipped(id);
        _addButton?.SceneObject.SetActive(!equipped);
        _delButton?.SceneObject.SetActive(equipped);
    }

    public void Show()
    {
        foreach (var o in _visibleObjects) o.SetActive(true);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        foreach (var o in _visibleObjects) o.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void RaiseSorting()
    {
        if (_parent is null) return;
        _parent.OverrideSorting = true;
        _parent.SortingOrder = RaisedSortingOrder;
    }

    public void ResetSorting()
    {
        if (_parent is not null) _parent.OverrideSorting = false;
    }

    public void SetGuideLock(bool locked)
    {
        foreach (var b in new[] { _delButton, _infoButton })
            if (b?.SceneObject.GetComponent<Button>() is { } button) button.Interactable = !locked;
    }

    public UIAnimButton? GetButton(bool add) => add ? _addButton : _delButton;

    public void OnAdd()
    {
        Hide();
        ResetSorting();
        var enchants = EnchantService.Instance;
        if (enchants.IsEnchantEquipped(Id)) return;
        if (!enchants.HasFreeSlot(Id))
        {
            OnReplace?.Invoke(Id, Transform as RectTransform);
            return;
        }
        var id = Id;
        if (!RoleEquipService.EnchantFitsWeapon(id)) FormCommonWindow.Show(i18Dialog, () => EnchantService.Instance.EquipEnchant(id), null);
        else enchants.EquipEnchant(id);
    }

    public void OnDelete()
    {
        if (EnchantService.Instance.IsEnchantEquipped(Id)) EnchantService.Instance.UnequipEnchant(Id);
        Hide();
        ResetSorting();
    }

    public void OnInfo()
    {
        Hide();
        ResetSorting();
        if (OnShowInfo is not null) OnShowInfo(_detail);
        else _detail?.OpenPreview(null);
    }
}
