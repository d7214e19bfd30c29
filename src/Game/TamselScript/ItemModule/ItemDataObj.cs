namespace TamselScript.ItemModule;

/// <summary>
/// One bag entry (a stack, or one piece of equipment), also the entry every item list cell shows. Uid is the
/// bag key: the item id for resources, cards, select boxes and slot items, the record's uid for equipment, -1
/// in display-only entries. Index, IsNew and EquipData are display state and are not stored.
/// </summary>
public class ItemDataObj
{
    public int Uid;
    public int ItemId;
    public int Count;
    public int Index;
    public bool IsNew;
    public EquipItemData? EquipData;

    public ItemDataObj() { }

    public ItemDataObj(int itemId, int uid, int count, int index)
    {
        ItemId = itemId;
        Uid = uid;
        Count = count;
        Index = index;
    }

    /// <summary>The kind of the entry's item as an int; -1 (with an error line) when the id has no row.</summary>
    public int Kind => ItemTools.ItemKind(ItemId);

    public void SetNum(int count) => Count = count;

    public override string ToString() => $"ItemDataObj({ItemId}, uid {Uid}, x{Count})";
}

/// <summary>A resource passed by id and amount: uid and item id are the id.</summary>
public sealed class ResourceItemObj : ItemDataObj
{
    public ResourceItemObj(int id, int value) : base(id, id, value, 0) { }
}
