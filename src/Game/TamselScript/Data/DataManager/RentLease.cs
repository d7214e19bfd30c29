using TamselFramework;

namespace TamselScript.Data;

/// <summary>What a Rent_Config row rents: the kind, the thing, its board icon, the tip shown at the start and the length.</summary>
public sealed record RentLease(LeaseKind Kind, int ItemId, int IconId, int TipId, double Seconds)
{
    /// <summary>Row types 1 tool, 2 enchantment, 3 role card, 4 pet; any other type rents nothing (kind None).</summary>
    public static RentLease Of(Rent_ConfigEntity row, Func<int, Sys_ItemIdEntity?> item, Func<int, int> heroIcon, Func<int, Equip_EnchantmentEntity?> enchant)
    {
        var (kind, thing) = Rents(row);
        return kind switch
        {
            LeaseKind.CollectTools => new RentLease(kind, thing, item(row.ToolItemId)?.IconId ?? 0, row.ToolItemId, row.DurationSeconds),
            LeaseKind.Enchant => new RentLease(kind, thing, enchant(row.EnchantId)?.IconId ?? 0, 0, row.DurationSeconds),
            LeaseKind.RoleCard or LeaseKind.Pet => new RentLease(kind, thing, heroIcon(row.HeroConfigId), 0, row.DurationSeconds),
            _ => new RentLease(LeaseKind.None, 0, 0, 0, 0),
        };
    }

    /// <summary>
    /// The kind and the thing a row rents, what a running lease is matched by: read straight off the row, with no lease
    /// made for it (the team asks each time it comes by a rental spot).
    /// </summary>
    public static (LeaseKind Kind, int ItemId) Rents(Rent_ConfigEntity row) =>
        row.RentType switch
        {
            1 => (LeaseKind.CollectTools, row.ToolTarget),
            2 => (LeaseKind.Enchant, row.EnchantId),
            3 => (LeaseKind.RoleCard, row.HeroConfigId),
            4 => (LeaseKind.Pet, row.HeroConfigId),
            _ => (LeaseKind.None, 0),
        };

    /// <summary>The row of the game's tables; none when the tables are not loaded or the row is missing.</summary>
    public static RentLease? FromTables(int rentId)
    {
        var tables = GameEntry.DataTable;
        if (tables?.Rent_Config?.Get(rentId) is not { } row) return null;
        return Of(row, id => tables.Sys_ItemId?.Get(id, log: false), id => HeroIcon(tables, id), id => tables.Equip_Enchantment?.Get(id, log: false));
    }

    public static int HeroIcon(TamselFramework.DataTableManager tables, int heroConfigId) =>
        tables.Hero_Config?.Get(heroConfigId, log: false) is { } hero && tables.Proto_RoleConfig?.Get(hero.RoleConfigId, log: false) is { } role ? role.IconId : 0;
}
