using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// What the equipment, smithing, gem and enchantment code needs of the item facade and the bag: counts, costs,
/// grants, the player level and the bag entries of equipment. <see cref="EquipItems.Source"/> holds the one in use.
/// </summary>
public interface IEquipItems
{
    /// <summary>How many of an item the player holds (ItemFactory.GetItemCount).</summary>
    int GetItemCount(int itemId);

    /// <summary>Spends each (item, count) in order with a reason (ItemFactory.CostItems); nothing for none.</summary>
    void CostItems(IReadOnlyList<(int ItemId, int Count)>? costs, ItemChangeReason reason);

    /// <summary>Grants items (ItemFactory.AddItem).</summary>
    void AddItem(int itemId, int count, ItemChangeReason reason);

    /// <summary>The player level (ItemTools.PlayerLevel).</summary>
    int PlayerLevel { get; }

    /// <summary>Whether the bag has an entry under the uid.</summary>
    bool HasBagEntry(int uid);

    /// <summary>Adds the bag entry of an equipment record and sends it (BagMgr.AddEquipEntry); its uid, 0 when nothing was added.</summary>
    int AddEquipEntry(int templateId, int uid);

    /// <summary>Removes a bag entry and tells the server (ItemFactory.RemoveByUid).</summary>
    bool RemoveByUid(int uid);

    /// <summary>The bag entries (uid, item id) in the bag's order.</summary>
    IEnumerable<(int Uid, int ItemId)> BagEntries { get; }

    /// <summary>The next number 0 to 100 of the game's random pool (ItemTools.NextRandomPercent).</summary>
    int NextRandomPercent();
}

/// <summary>The item services the equipment code uses; the framework root sets the real one at start-up.</summary>
public static class EquipItems
{
    public static IEquipItems Source { get; set; } = new NoItems();

    public static bool HasEnough(int itemId, int count) => Source.GetItemCount(itemId) >= count;

    /// <summary>Whether every (item, count) is held; true for none.</summary>
    public static bool HasAll(IReadOnlyList<(int ItemId, int Count)>? costs)
    {
        if (costs is null) return true;
        // By index: the red dot asks this of every product at each pick-up, and the list's enumerator is a box.
        for (var i = 0; i < costs.Count; i++)
            if (!HasEnough(costs[i].ItemId, costs[i].Count)) return false;
        return true;
    }

    /// <summary>
    /// A key picked by weight (ItemTools.RandPickKey): x = total / 100 × a random percent, then the first key whose
    /// weight covers what is left of x. Weights that never cover it log "RandPick(float[]) Error" and give the first key.
    /// </summary>
    public static int RandPickKey(IReadOnlyList<(int Key, float Weight)> list)
    {
        if (list.Count == 0) return 0;
        var sum = 0f;
        foreach (var (_, w) in list) sum += w;
        var x = sum / 100f * Source.NextRandomPercent();
        foreach (var (key, w) in list)
        {
            if (x <= w) return key;
            x -= w;
        }
        Engine.Logging.EngineLog.Error("RandPick(float[]) Error");
        return list[0].Key;
    }

    internal static void Reset() => Source = new NoItems();

    /// <summary>Without an item service nothing is held and nothing changes; what was asked goes to the log.</summary>
    [Main.StandIn]
    private sealed class NoItems : IEquipItems
    {
        public int GetItemCount(int itemId) => 0;

        public void CostItems(IReadOnlyList<(int ItemId, int Count)>? costs, ItemChangeReason reason)
        {
            if (costs is { Count: > 0 }) Engine.Logging.EngineLog.Warning($"No item service: {costs.Count} costs ({reason}) were not taken.");
        }

        public void AddItem(int itemId, int count, ItemChangeReason reason) =>
            Engine.Logging.EngineLog.Warning($"No item service: {count} of item {itemId} ({reason}) were not granted.");

        public int PlayerLevel => 0;

        // Without a bag every record counts as held, so none is cleaned up as an orphan.
        public bool HasBagEntry(int uid) => true;
        public int AddEquipEntry(int templateId, int uid) => 0;
        public bool RemoveByUid(int uid) => false;
        public IEnumerable<(int Uid, int ItemId)> BagEntries => [];
        public int NextRandomPercent() => Random.Shared.Next(0, 101);
    }
}
