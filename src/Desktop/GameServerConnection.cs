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
    private readonly NetworkSettings _settings;
    private readonly string? _contentBasePath;
    private bool _applied;

    private GameServerConnection(Task<LocalGameServer>? local, string baseUrl, NetworkSettings settings, string? contentBasePath)
    {
        _local = local;
        BaseUrl = baseUrl;
        _settings = settings;
        _contentBasePath = contentBasePath;
    }

    public string BaseUrl { get; }

    /// <summary>Configures the game for its server (<see cref="Prepare"/>, then <see cref="Apply"/>).</summary>
    public static GameServerConnection Open(string? serverUrl, string dataPath, string contentPath)
    {
        var connection = Prepare(serverUrl, dataPath, contentPath);
        connection.Apply();
        return connection;
    }

    /// <summary>
    /// The part of the set-up that touches none of the game's state, so it may run on a pool thread while the
    /// window opens: the network settings file, the local server's port and key, and the start of the server
    /// itself, whose first requests wait in the socket's backlog until it accepts them. A failure throws here,
    /// as <see cref="Open"/> does.
    /// </summary>
    public static GameServerConnection Prepare(string? serverUrl, string dataPath, string contentPath)
    {
        var settings = NetworkSettings.Load(Path.Combine(dataPath, "network.json"));
        if (serverUrl is not null) return new GameServerConnection(null, serverUrl, settings, null);
        // It is the content server too: the built content under "/cdn/{channel}/{version}/Android/".
        var content = new Server.Content.ContentServerSettings { ContentPath = contentPath };
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(512);
        var url = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
        var serverSettings = new ServerSettings { DataPath = Path.Combine(dataPath, "server"), PayloadKey = settings.PayloadKey, Content = content, SandboxPurchases = true };
        Directory.CreateDirectory(serverSettings.DataPath);
        Task<LocalGameServer> local;
        string? key;
        try
        {
            (key, _) = LocalGameServer.ResolvePayloadKey(serverSettings);
            var start = new ServerSettings
            {
                DataPath = serverSettings.DataPath, PayloadKey = key, Content = content, ListenSocket = socket, SandboxPurchases = true, WarmUpOnStart = true,
                TablesPath = ShippedServerTables(contentPath),
            };
            local = Task.Run(() => LocalGameServer.StartAsync(start));
        }
        catch (ServerStartException e)
        {
            // The game still opens, to say so; the login never goes out.
            socket.Dispose();
            key = settings.PayloadKey;
            local = Task.FromException<LocalGameServer>(e);
        }
        // Logged once here; the start-up shows it, and stopping a server that never ran says nothing more.
        _ = local.ContinueWith(t => LogStartFailure(t.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        // Both ends speak with the key the local server chose (or was given).
        settings.PayloadKey = key;
        return new GameServerConnection(local, url, settings, content.BasePath);
    }

    /// <summary>
    /// The tables the server's rules read: those shipped with the content beside the executable, never a checkout's
    /// that the build happens to sit in. Content without them is an incomplete build, and the server does not start.
    /// </summary>
    internal static string ShippedServerTables(string contentPath)
    {
        var tables = Path.GetFullPath(Path.Combine(contentPath, ContentBuilder.ContentBuild.ServerTablesFolder));
        // Their digest list comes with them: without it they cannot be checked, so the copy is incomplete too.
        if (Directory.Exists(tables) && Directory.EnumerateFiles(tables, "*.tsv").Any() && File.Exists(Path.Combine(tables, Shared.TableDigests.FileName))) return tables;
        throw new ServerStartException($"The shipped content {Path.GetFullPath(contentPath)} has no tables for the game server ({tables} is missing or empty): this copy of the game is incomplete; copy the whole build folder again.",
            tables, new DirectoryNotFoundException(tables));
    }

    private static void LogStartFailure(Exception e)
    {
        if (e is ServerStartException) EngineLog.Error("The local game server did not start: " + e.Message);
        else EngineLog.Exception(e, "The local game server did not start");
    }

    /// <summary>The local server's start (none with a server given on the command line).</summary>
    public Task? LocalStart => _local;

    /// <summary>Points the game at the prepared server; on the main thread, before the boot scene. Once.</summary>
    public void Apply()
    {
        if (_applied) throw new InvalidOperationException("The server connection is applied already.");
        _applied = true;
        if (_contentBasePath is not null)
        {
            global::Main.ServerSettings.LauncherContentServerBaseUrl = BaseUrl + _contentBasePath;
            global::Main.ServerSettings.LauncherServerStart = _local;
            EngineLog.Info($"Local game server on {BaseUrl}.");
        }
        else
        {
            EngineLog.Info($"Using the game server at {BaseUrl}.");
        }
        // The framework root's network start-up applies these (key, common parameters, HTTP factory).
        GameNetworkSystem.Settings = _settings;
        Prefs.SetInt(ServerTypeKey, CustomServerType);
        Prefs.SetString(ServerUrlKey, BaseUrl);
    }

    public void Dispose()
    {
        if (_local is null) return;
        if (ReferenceEquals(global::Main.ServerSettings.LauncherServerStart, _local)) global::Main.ServerSettings.LauncherServerStart = null;
        // A start that failed was logged when it failed.
        try { _local.Wait(); }
        catch (AggregateException) { }
        if (!_local.IsCompletedSuccessfully) return;
        try { _local.Result.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception e) { EngineLog.Exception(e, "Stopping the local game server"); }
    }
}
