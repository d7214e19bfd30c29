using System.Numerics;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.Role;
using TamselScript.UI;

namespace TamselScript.Data;

/// <summary>The leases' effects in the game: the world's team, the enchantments, the rented tools and the tool tip.</summary>
public sealed class GameLeaseEffects : ILeaseEffects
{
    private static TeamEntry? Team => GameEntry.World?.Comps.Find<TeamEntry>();

    public void AddHero(int heroConfigId)
    {
        // Without a map the hero joins when the team is next placed (the team asks the leases then); a renewed
        // rental keeps the hero it already brought.
        if (Team is not { } team || team.RentedHeroes.ContainsKey(heroConfigId)) return;
        if (heroConfigId == PrivilegeMgr.DogHeroCard) PetMgr.Instance.AddDog(heroConfigId, team);
        else team.AddRentedHero(heroConfigId, Vector2.Zero);
    }

    public void RemoveHero(int heroConfigId)
    {
        Team?.RemoveRentedHero(heroConfigId);
        if (heroConfigId == PrivilegeMgr.DogHeroCard) SetDog(false);
    }

    private static void SetDog(bool present)
    {
        PetMgr.Instance.HasDog = present;
        GameEntry.UI?.GetForm<FormTopBar>(PetMgr.TopBarFormName)?.ShowDogButton(present && PetMgr.IsDogFeatureOpen());
    }

    public void AddEnchant(int enchantId) => EnchantService.Instance.AddRentedEnchant(enchantId);

    public void RemoveEnchant(int enchantId) => EnchantService.Instance.RemoveRentedEnchant(enchantId);

    public int AddTool(int templateId) => RoleEquipService.Instance.AddRentedEquip(templateId)?.Uid ?? 0;

    public void RemoveTool(int equipUid)
    {
        if (equipUid != 0) RoleEquipService.Instance.RemoveRentedEquip(equipUid);
    }

    public void ShowTip(LeaseItem lease)
    {
        if (lease.TipId > 0) UIExtension.ShowToolNeededTip(lease.TipId, true, lease.Kind == LeaseKind.Enchant ? 2 : 1);
    }
}
