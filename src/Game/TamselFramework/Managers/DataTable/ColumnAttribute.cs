namespace TamselFramework;

/// <summary>
/// Marks a public field of a row class as a column of the table file. Columns follow <c>Id</c> in the order the
/// fields are declared; the field's type gives the column type (int, float, bool, string or byte).
/// Keep every column of a row class in one file: the declaration order is the file's column order.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class ColumnAttribute : Attribute { }

/// <summary>The five column types of table files.</summary>
public enum ColumnType : byte
{
    /// <summary>Signed 32-bit, 4 bytes.</summary>
    Int,
    /// <summary>IEEE single, 4 bytes.</summary>
    Float,
    /// <summary>1 byte; true only when it is 1.</summary>
    Bool,
    /// <summary>Unsigned 16-bit byte count, then UTF-8.</summary>
    String,
    /// <summary>One unsigned byte.</summary>
    Byte,
}
