using TamselScript.Equip;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The modal list of what the player has just received: one item slot per item and per piece of equipment, five
/// slots to a row, and a confirm button that closes it. Features that grant rewards open it with an
/// <see cref="Info"/> as user data. This part holds what the list shows and how tall it grows; the form's view
/// binds the slots.
/// </summary>
public sealed partial class FormCommonGetItem
{
    public const float BaseContentHeight = 512f;
    public const int SlotsPerRow = 5;
    public const int RowsWithoutGrowing = 2;

    /// <summary>The user data of the form: the items received (item id → count) and the pieces of equipment.</summary>
    public sealed class Info
    {
        public Dictionary<int, int> Items { get; init; } = new();
        public List<RoleEquipData> Equipment { get; init; } = new();
    }

    /// <summary>
    /// The entries of the slots, in order: one per item (uid = item id, its count, display index 0) in the map's
    /// order, then one per piece of equipment (its item, count 1, with its level, quality, star and template).
    /// </summary>
    public static List<ItemDataObj> BuildSlots(Info info)
    {
        var slots = new List<ItemDataObj>(info.Items.Count + info.Equipment.Count);
        foreach (var (itemId, count) in info.Items) slots.Add(new ItemDataObj(itemId, itemId, count, 0));
        foreach (var record in info.Equipment)
        {
            slots.Add(new ItemDataObj(record.ItemId, record.Uid, 1, 0)
            {
                EquipData = new EquipItemData(record.Level, record.Quality, record.Star, record.TemplateId),
            });
        }
        return slots;
    }

    /// <summary>Rows of five: the list keeps its height up to two rows, then grows by a slot height per row.</summary>
    public static float ContentHeight(int slotCount, float slotHeight)
    {
        var rows = (slotCount + SlotsPerRow - 1) / SlotsPerRow;
        return rows <= RowsWithoutGrowing ? BaseContentHeight : BaseContentHeight + slotHeight * (rows - RowsWithoutGrowing);
    }
}
