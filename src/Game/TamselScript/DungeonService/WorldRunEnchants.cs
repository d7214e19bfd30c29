using R3;
using TamselScript.Command;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.WorldModule;

namespace TamselScript.DungeonService;

/// <summary>The node-map rewards on the player's enchantments, the run's collection and the world's treasure boxes.</summary>
public sealed class WorldRunEnchants(WorldManager world) : IRunEnchants
{
    public int LevelOf(int enchantId) => EnchantService.Instance.GetEnchant(enchantId) is { Fragments: >= 0 } e ? e.Level.Value : -1;

    // Raised for the run and not restored yet: their raised level's effects are on the leader.
    private readonly HashSet<int> _raised = [];

    public bool Raise(int enchantId, int level)
    {
        var enchants = EnchantService.Instance;
        // What is on the leader comes off first: a level may bring another skill.
        var worn = enchants.GetEnchant(enchantId) is { } held && (enchants.IsEnchantEquipped(enchantId) || _raised.Contains(enchantId))
            ? held.AtCurrentLevel()
            : null;
        if (enchants.EnsureLevel(enchantId, level) is not { } e) return false;
        RoleEquipService.Instance.SwapEnchantEffects(worn, e);
        _raised.Add(enchantId);
        return true;
    }

    public void Restore(int enchantId, int level)
    {
        _raised.Remove(enchantId);
        if (EnchantService.Instance.GetEnchant(enchantId) is not { } e) return;
        RoleEquipService.Instance.SwapEnchantEffects(e, null);
        e.Level = new ReactiveProperty<int>(Math.Max(0, level));
        // An enchantment the player owned before goes back on at its own level.
        if (level > 0 && EnchantService.Instance.IsEnchantEquipped(enchantId)) RoleEquipService.Instance.SwapEnchantEffects(null, e);
    }

    public void CreateTreasureBox(int configId) => new CmdCreateTreasureBox(configId, world.LeaderPosition, null).Execute();

    public void CollectRunDrops(IReadOnlyDictionary<int, int> items) => ItemTools.CollectRunDrops(items, null);
}
