using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>The bag side of a run: drops, what the run collected, and the enter cost.</summary>
public interface IDungeonItems
{
    /// <summary>Rolls a drop list and grants it, or collects it into the run while drops are collected.</summary>
    void RollAndGrantDrops(IReadOnlyList<DropItemStruct> drops);

    void GrantRunCollected();

    void ClearRunCollected();

    int GetItemCount(int itemId);

    /// <summary>How many of an item the current run has collected so far.</summary>
    int RunCollectedCount(int itemId);

    /// <summary>How many things the current run has collected in all (items counted by amount, each piece of equipment once).</summary>
    int RunCollectedTotal { get; }

    void Cost(int itemId, int count);

    int PlayerLevel { get; }

    /// <summary>Whether the bag has an entry for a resource item (a resource the player has found).</summary>
    bool HasResourceEntry(int itemId);
}
