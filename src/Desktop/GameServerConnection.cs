using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using Engine.Storage;
using Server;
using TamselScript.ServerModule;

namespace Desktop;

/// <summary>
/// Points the game at its server: the local one, started in-process on a free loopback port with its store in
/// the data folder, or a server given on the command line. The game's server choice is the custom-server
/// preference, as on a developer device.
/// </summary>
internal sealed class GameServerConnection : IDisposable
{
    public const string ServerTypeKey = "ServerManager.ServerType";
    public const string ServerUrlKey = "ServerManager.ServerType.URL";
    private const int CustomServerType = 1;

    private readonly Task<LocalGameServer>? _local;

    private GameServerConnection(Task<LocalGameServer>? local, string baseUrl)
    {
        _local = local;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Configures the game for its server. The local server's port and key are fixed here, and the server itself
    /// starts beside the window: its first requests wait in the socket's backlog until it accepts them.
    /// </summary>
    public static GameServerConnection Open(string? serverUrl, string dataPath, string contentPath)
    {
        var settings = NetworkSettings.Load(Path.Combine(dataPath, "network.json"));
        Task<LocalGameServer>? local = null;
        var url = serverUrl;
        if (url is null)
        {
            // It is the content server too: the built content under "/cdn/{channel}/{version}/Android/".
            var content = new Server.Content.ContentServerSettings { ContentPath = contentPath };
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            var serverSettings = new ServerSettings { DataPath = Path.Combine(dataPath, "server"), PayloadKey = settings.PayloadKey, Content = content, SandboxPurchases = true };
            Directory.CreateDirectory(serverSettings.DataPath);
            var (key, _) = LocalGameServer.ResolvePayloadKey(serverSettings);
            var start = new ServerSettings
            {
                DataPath = serverSettings.DataPath, PayloadKey = key, Content = content, ListenSocket = socket, SandboxPurchases = true, WarmUpOnStart = true,
            };
            local = Task.Run(() => LocalGameServer.StartAsync(start));
            _ = local.ContinueWith(t => EngineLog.Exception(t.Exception!.GetBaseException(), "The local game server did not start"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            url = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
            var address = url;
            _ = local.ContinueWith(_ => WarmUpAsync(address), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
            global::Main.ServerSettings.LauncherContentServerBaseUrl = url + content.BasePath;
            // Both ends speak with the key the local server chose (or was given).
            settings.PayloadKey = key;
            EngineLog.Info($"Local game server on {url}.");
        }
        else
        {
            EngineLog.Info($"Using the game server at {url}.");
        }
        // The framework root's network start-up applies these (key, common parameters, HTTP factory).
        GameNetworkSystem.Settings = settings;
        Prefs.SetInt(ServerTypeKey, CustomServerType);
        Prefs.SetString(ServerUrlKey, url);
        return new GameServerConnection(local, url);
    }

    /// <summary>
    /// One request through the fresh server, answered "not found": it builds its routes and request handlers
    /// before the game's login arrives, which would otherwise wait for that.
    /// </summary>
    private static async Task WarmUpAsync(string url)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var reply = await client.GetAsync(url + "/", HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        // The game's own requests report a server that does not answer.
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (_local is null) return;
        try { _local.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception e) { EngineLog.Exception(e, "Stopping the local game server"); }
    }
}
