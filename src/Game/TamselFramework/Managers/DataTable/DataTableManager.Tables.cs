using TamselScript.Data;

namespace TamselFramework;

// The catalogue of tables: add a table here, in load order, with an accessor named after it.
public sealed partial class DataTableManager
{
    /// <summary>Every table the manager holds, in load order.</summary>
    public static readonly IReadOnlyList<TableSlot> Catalogue = new[]
    {
        TableSlot.Of<Sys_ResDBModel>(),
    };

    public Sys_ResDBModel? Sys_Res => Find<Sys_ResDBModel>();
}
