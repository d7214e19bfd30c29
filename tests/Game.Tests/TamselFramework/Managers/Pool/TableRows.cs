using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Pool;

/// <summary>Fills a table of a data-table manager with rows, as if loaded from its file.</summary>
internal static class TableRows
{
    public static DataTableManager Fill<TTable>(this DataTableManager tables, params DataTableEntityBase[] rows) where TTable : IDataTable
    {
        var slot = DataTableManager.Catalogue.Single(s => s.TableType == typeof(TTable));
        var table = tables.GetOrCreate(slot);
        table.LoadFromBytes(RowSchema.Of(slot.RowType).WriteTable(rows.ToList()));
        return tables;
    }
}
