namespace Server;

/// <summary>
/// The server cannot start on its data folder: the store or the payload key file there cannot be used. The message
/// says what is wrong and names the file, which is left as it was.
/// </summary>
public sealed class ServerStartException : Exception
{
    public ServerStartException(string message, string path, Exception inner) : base(message, inner) => FilePath = path;

    /// <summary>The file that could not be used.</summary>
    public string FilePath { get; }

    internal static ServerStartException Store(string path, Exception e) =>
        new($"The game's store {path} cannot be opened ({Reason(e)}). The file was left as it is: move it away or put a good copy in its place, then start again.", path, e);

    internal static ServerStartException KeyFile(string path, Exception e) =>
        new($"The payload key file {path} cannot be used ({Reason(e)}). The file was left as it is: move it away or put a good copy in its place, then start again.", path, e);

    private static string Reason(Exception e) => e.Message.TrimEnd('.');
}
