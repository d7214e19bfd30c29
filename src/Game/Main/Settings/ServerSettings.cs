using Engine.Assets;

namespace Main;

/// <summary>
/// Server endpoints of this build (configuration, not content): the production game server, the custom
/// server used when none is stored, the content server, and whether a custom game server stored in the
/// preferences may be used at all (on in the desktop build that runs its own local server).
/// </summary>
public sealed class ServerSettings : Asset
{
    public const string ResourceName = "ServerSettings";

    public string ProductionServerUrl = "";
    public string DefaultCustomServerUrl = "";
    public string ContentServerBaseUrl = "";
    public bool AllowCustomServer;

    /// <summary>The settings of this run; the boot component loads them at its creation.</summary>
    public static ServerSettings Current { get; set; } = new();

    /// <summary>A content server the launcher runs itself (the local one); wins over the shipped setting.</summary>
    public static string? LauncherContentServerBaseUrl { get; set; }

    /// <summary>
    /// The start of the server the launcher runs itself: the login waits for it, and a server that did not start
    /// stops the start-up with its reason instead of a login that can never succeed. The launcher logs its failure.
    /// </summary>
    public static Task? LauncherServerStart { get; set; }
}
