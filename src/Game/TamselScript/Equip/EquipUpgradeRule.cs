using TamselScript.Data;

namespace TamselScript.Equip;

/// <summary>
/// The one rule of an equipment upgrade, shared by the client (what it checks before asking) and the game server
/// (which charges it): the Equip_Upgrade row of the piece's current wear level names the cost, of which the first
/// (item, amount) group is charged, the amount truncated to a whole number; one upgrade raises both the level
/// and the wear level by <see cref="LevelStep"/>. A wear level without a row, or a cost that is not a positive
/// amount of a real item, cannot be upgraded.
/// </summary>
public static class EquipUpgradeRule
{
    public const int LevelStep = 5;

    /// <summary>The cost of upgrading from <paramref name="wearLevel"/>; false when there is none to charge.</summary>
    public static bool TryGetCost(Equip_UpgradeDBModel? table, int wearLevel, out int itemId, out int amount)
    {
        itemId = 0;
        amount = 0;
        var row = table?.Get(wearLevel, log: false);
        if (row is null) return false;
        List<(int Id, float Value)>? pairs = null;
        Equip_CreateDBModel.ParseIdValuePairs(row.Cost, ref pairs);
        if (pairs is not { Count: > 0 }) return false;
        itemId = pairs[0].Id;
        amount = (int)pairs[0].Value;
        return itemId > 0 && amount > 0;
    }

    /// <summary>Whether the wear level has an upgrade row at all (a row with a bad cost has one).</summary>
    public static bool HasRow(Equip_UpgradeDBModel? table, int wearLevel) => table?.Get(wearLevel, log: false) is not null;
}
