/*
 * Checks the static table catalogue of DataTableManager for clashes and bad layouts, and which
 * tables a new manager holds before a load.
 */
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.DataTable;

public class DataTableManagerCatalogueTests
{
    [Fact]
    public void Every_catalogued_table_has_a_unique_file_name_class_and_a_valid_row_layout()
    {
        var names = DataTableManager.Catalogue.Select(s => s.DataTableName).ToList();
        // Case is ignored, so names differing just in case count as a clash.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(names.Count, DataTableManager.Catalogue.Select(s => s.TableType).Distinct().Count());
        foreach (var slot in DataTableManager.Catalogue)
        {
            Assert.DoesNotContain('/', slot.DataTableName);
            Assert.DoesNotContain('.', slot.DataTableName);
            // The call is the check: RowSchema.Of throws for an unusable row class.
            _ = RowSchema.Of(slot.RowType);
        }
    }

    [Fact]
    public void Only_the_tables_created_with_the_manager_exist_before_loading()
    {
        var manager = new DataTableManager();
        // The order must match the catalogue too.
        Assert.Equal(
            DataTableManager.Catalogue.Where(s => s.CreatedWithManager).Select(s => s.TableType),
            manager.Tables.Select(t => t.GetType()));
        Assert.All(manager.Tables, t => Assert.Equal(0, t.Count));
        Assert.Null(manager.Sys_Res);
    }
}
