namespace TamselFramework;

/// <summary>
/// Base of every row class. <see cref="Id"/> is the first value of every row; the columns that follow are the
/// row class's fields marked <see cref="ColumnAttribute"/>, in declaration order (see <see cref="RowSchema"/>).
/// Fields without the attribute are derived fields, filled after loading.
/// </summary>
public abstract class DataTableEntityBase
{
    public int Id;
}
