namespace TamselFramework;

/// <summary>A table that can read a file's rows alone, without its post-load step (the start-up's reader warm-up).</summary>
internal interface IRowsOnlyReader
{
    void ReadRowsOnly(byte[] bytes);
}
