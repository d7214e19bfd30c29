namespace TamselScript.ServerModule;

/// <summary>Settings of the socket client, fixed per build; tests may change them.</summary>
public static class SocketSettings
{
    /// <summary>The client kind sent in the handshake; the server decides which kinds it accepts.</summary>
    public static string ClientType { get; set; } = "csharp-desktop";

    /// <summary>
    /// The largest package body accepted from the server, in bytes. A header announcing more closes the
    /// connection, so a broken or hostile peer cannot make the client allocate up to 16 MiB per package.
    /// </summary>
    public static int MaxPackageLength { get; set; } = 1 << 20;
}
