namespace TamselScript.DungeonService;

/// <summary>The rewards a node-map room hands out: temporary enchantments on the team leader, items into the run, treasure boxes at the leader.</summary>
public interface IRunEnchants
{
    /// <summary>The level the player holds of an enchantment; -1 when not held.</summary>
    int LevelOf(int enchantId);

    /// <summary>Raises an enchantment to a level for the run and puts its effects on the leader; false when it is held that high already.</summary>
    bool Raise(int enchantId, int level);

    /// <summary>Brings an enchantment back to the level it had before the run raised it; 0 or less takes its effects off.</summary>
    void Restore(int enchantId, int level);

    void CreateTreasureBox(int configId);

    /// <summary>Items kept with the run's rewards.</summary>
    void CollectRunDrops(IReadOnlyDictionary<int, int> items);
}
