namespace TamselFramework;

/// <summary>
/// A table that can read a file's rows alone, without its post-load step (on a pool thread, into a table of its own
/// class), and take such a table's rows as a load of its own file: the post-load step, the loaded flag and the
/// rollback of a failed load as <see cref="IDataTable.LoadFromBytes"/> has them.
/// </summary>
internal interface IRowsOnlyReader
{
    void ReadRowsOnly(byte[] bytes);

    /// <summary>False for a table that reads its file its own way (keeping more than the rows): it loads from its bytes only.</summary>
    bool CanLoadFromRead { get; }

    /// <summary>Loads the rows <paramref name="read"/> gives (a table of this class after <see cref="ReadRowsOnly"/>); its failure is this load's.</summary>
    void LoadFromRead(Task<IRowsOnlyReader> read);
}
