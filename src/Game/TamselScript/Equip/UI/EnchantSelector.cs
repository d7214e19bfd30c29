using Engine.Serialization;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The small panel over a tapped enchantment card: equip (asking first when it does not suit the weapon; replace when the group is full), take off, info.</summary>
public sealed class EnchantSelector : CardSelector
{
    [Serialized] public EnchantDetail? _detail;
    [Serialized] public int i18Dialog = 42009;

    public Action<EnchantDetail?>? OnShowInfo;

    public int Id { get; private set; }

    public void SetEnchant(int id)
    {
        Id = id;
        ShowButtonsFor(EnchantService.Instance.IsEnchantEquipped(id));
    }

    public override void OnAdd()
    {
        Close();
        var enchants = EnchantService.Instance;
        if (enchants.IsEnchantEquipped(Id)) return;
        if (!enchants.HasFreeSlot(Id))
        {
            OnReplace?.Invoke(Id, Transform as Engine.UI.RectTransform);
            return;
        }
        var id = Id;
        if (!RoleEquipService.EnchantFitsWeapon(id)) FormCommonWindow.Show(i18Dialog, () => EnchantService.Instance.EquipEnchant(id), null);
        else enchants.EquipEnchant(id);
    }

    public override void OnDelete()
    {
        if (EnchantService.Instance.IsEnchantEquipped(Id)) EnchantService.Instance.UnequipEnchant(Id);
        Close();
    }

    public override void OnInfo()
    {
        Close();
        if (OnShowInfo is not null) OnShowInfo(_detail);
        else _detail?.OpenPreview(null);
    }
}
