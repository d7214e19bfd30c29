namespace TamselScript.ItemModule;

/// <summary>What the item code needs of the enchantment service (EnchantService).</summary>
public interface IEnchantService
{
    /// <summary>Whether the player has the enchantment (EnchantService.FindEnchant).</summary>
    bool HasEnchant(int enchantId);

    /// <summary>Adds copies to an owned enchantment (EnchantService.AddCopies).</summary>
    void AddCopies(int enchantId, int count);

    /// <summary>Grants a new enchantment (EnchantService.AddEnchant).</summary>
    void AddEnchant(int enchantId, int count);
}
