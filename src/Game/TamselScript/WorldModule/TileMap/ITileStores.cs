namespace TamselScript.WorldModule;

/// <summary>What unlocking reads and changes outside the tile map: the bag, the player's level and the map store.</summary>
public interface ITileStores
{
    int GetItemCount(int itemId);
    int PlayerLevel { get; }
    string ItemName(int itemId);
    void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs);
    bool IsTileUnlocked(string key, int mapId);
    void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send);
}
