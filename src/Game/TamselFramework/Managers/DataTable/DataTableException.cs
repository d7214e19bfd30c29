namespace TamselFramework;

/// <summary>A table file that cannot be read (truncated, or not laid out as its row class says), or a row class that is not a valid schema.</summary>
public class DataTableException : Exception
{
    public DataTableException(string message, Exception? inner = null) : base(message, inner) { }
}
