using System.Text.Json.Nodes;

namespace TamselScript.ItemModule;

/// <summary>
/// What the item code needs of the equipment service (RoleEquipService): records by uid, creation from a
/// template or a creation row, adding to the bag, deletion, auto-wear and the worn tools.
/// </summary>
public interface IRoleEquipService
{
    /// <summary>The record of a uid, or none.</summary>
    IEquipRecord? GetEquip(int uid);

    /// <summary>A new record of an Equip_Template row, or none for a bad row.</summary>
    IEquipRecord? CreateFromTemplate(int templateId);

    /// <summary>A new random record from an Equip_Create row, or none for a bad row.</summary>
    IEquipRecord? CreateRandomEquip(int createId, int quality, int type, int level);

    /// <summary>Puts the records into the bag and tells the server.</summary>
    void AddEquips(IReadOnlyList<IEquipRecord> records);

    /// <summary>Deletes a record; with <paramref name="notifyServer"/> the server is told.</summary>
    void DeleteEquip(int uid, bool notifyServer);

    void AutoWearIfBetter(int uid);

    /// <summary>Tells the guide about new items and equipment.</summary>
    void NotifyGuideOfNewItems(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips);

    /// <summary>The star of the tool worn in a slot, -1 when none is worn.</summary>
    int WornStar(ItemDefine.EquipSlot slot);

    /// <summary>Records made from the equipment objects of a server answer; none when there are none.</summary>
    List<IEquipRecord>? ParseEquips(JsonArray equips);
}
