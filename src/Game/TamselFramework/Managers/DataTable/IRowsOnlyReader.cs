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

    /// <summary>False for a table whose post-load step reads other tables or the game's state.</summary>
    bool PostLoadOffThread { get; }

    /// <summary>
    /// Runs the post-load step over the rows this table read (any thread, on a table nobody holds yet), leaving the
    /// loaded flag down; a failure clears the rows and is reported as a load's.
    /// </summary>
    void CompleteRead();

    /// <summary>Raises the loaded flag of a table <see cref="CompleteRead"/> finished (its followers run on the caller's thread).</summary>
    void MarkLoaded();

    /// <summary>
    /// Loads what <paramref name="completed"/> gives (a table of this class after <see cref="ReadRowsOnly"/> and
    /// <see cref="CompleteRead"/>) into this table, which others may hold: its rows and post-load indexes, then the loaded
    /// flag. Its failure is this load's, with the rollback of a failed load.
    /// </summary>
    void TakeCompleted(Task<IRowsOnlyReader> completed);
}
