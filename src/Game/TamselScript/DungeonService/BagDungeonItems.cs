/*
 * Serves a dungeon run's item needs by forwarding to the item factory, with drop rolls going to
 * the static ItemTools instead. It keeps no counts itself, so each read asks the factory afresh.
 */
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>The run's bag side over the item factory and the drop tools.</summary>
public sealed class BagDungeonItems(ItemFactory factory) : IDungeonItems
{
    public void RollAndGrantDrops(IReadOnlyList<DropItemStruct> drops) => ItemTools.RollAndGrantDrops(drops);
    public void GrantRunCollected() => factory.GrantRunCollected();
    public void ClearRunCollected() => factory.ClearRunCollected();
    public int GetItemCount(int itemId) => factory.GetItemCount(itemId);
    /// <summary>
    /// An item with no entry among the run's collected items reads as 0.
    /// </summary>
    public int RunCollectedCount(int itemId) => factory.RunCollectedItems.GetValueOrDefault(itemId);
    public int RunCollectedTotal => factory.RunCollectedItemList().Sum(static item => item.Count);
    public void Cost(int itemId, int count) => factory.CostItem(itemId, count, ItemChangeReason.EnterDungeon);
    public int PlayerLevel => factory.PlayerLevel;
    public bool HasResourceEntry(int itemId) => factory.HasResourceEntry(itemId);
}
