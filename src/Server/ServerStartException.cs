namespace Server;

/// <summary>
/// The server cannot start: the store or the payload key file of its data folder, or its tables, cannot be used. The message
/// says what is wrong and names the file, which is left as it was.
/// </summary>
public sealed class ServerStartException : Exception
{
    public ServerStartException(string message, string path, Exception inner) : base(message, inner) => FilePath = path;

    /// <summary>The file that could not be used.</summary>
    public string FilePath { get; }

    /// <summary>Less free space than this on the file's disk is a full disk: SQLite reports it as a bare I/O error.</summary>
    internal const long FullDiskBytes = 64 * 1024;

    internal static ServerStartException Store(string path, Exception e) =>
        FullDisk("The game's store", path, e) ?? ReadOnly("The game's store", path, e)
        ?? new($"The game's store {path} cannot be opened ({Reason(e)}). The file was left as it is: move it away or put a good copy in its place, then start again.", path, e);

    internal static ServerStartException KeyFile(string path, Exception e) =>
        FullDisk("The payload key file", path, e) ?? ReadOnly("The payload key file", path, e)
        ?? new($"The payload key file {path} cannot be used ({Reason(e)}). The file was left as it is: move it away or put a good copy in its place, then start again.", path, e);

    /// <summary>A table of the server's rules that is missing, damaged or malformed: the message names the file and line.</summary>
    internal static ServerStartException Tables(string? folder, Exception e) =>
        new($"The game server's tables cannot be used: {Reason(e)}. Install the game again (or copy the whole build again).", folder ?? "", e);

    /// <summary>
    /// A folder the server may not write to: the file in it may well be sound, so the advice is to make the folder
    /// writable, never to move the file away.
    /// </summary>
    private static ServerStartException? ReadOnly(string what, string path, Exception e)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (IsWritable(folder)) return null;
        return new($"{what} {path} cannot be written: the folder {folder} is read-only ({Reason(e)}). Nothing was changed; make the folder writable (or choose another data folder), then start again.", path, e);
    }

    /// <summary>Whether a file can be made in <paramref name="folder"/> (tried, then deleted): rights and read-only mounts alike.</summary>
    internal static bool IsWritable(string folder)
    {
        var probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId);
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        // A read-only mount says EROFS (30); a full disk or any other fault is not this one's to say.
        catch (IOException io) when ((io.HResult & 0xFFFF) == 30) { return false; }
        catch (IOException) { return true; }
    }

    /// <summary>A file that is sound but cannot be written because its disk is full: the advice is to free space, not to move the file.</summary>
    private static ServerStartException? FullDisk(string what, string path, Exception e)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        long free;
        try { free = new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        if (free >= FullDiskBytes) return null;
        return new($"{what} {path} cannot be written: the disk of {folder} is full ({free / 1024} KB free; {Reason(e)}). Free some space on it, then start again.", path, e);
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');
}
