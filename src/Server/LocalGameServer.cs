using System.Net;
using System.Security.Cryptography;
using Engine.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Server.Api;
using Server.Protocol;
using Server.Storage;

namespace Server;

/// <summary>
/// The game server on Kestrel, bound to 127.0.0.1 only. Start it in-process with <see cref="StartAsync"/>;
/// <see cref="BaseUrl"/> is where the game points its server choice, <see cref="PayloadKey"/> the key its
/// payload cipher needs.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly GameDatabase _db;

    private LocalGameServer(WebApplication app, GameDatabase db, string payloadKey, int port, string keySource)
    {
        _app = app;
        _db = db;
        PayloadKey = payloadKey;
        Port = port;
        BaseUrl = $"http://127.0.0.1:{port}";
        PayloadKeySource = keySource;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>The payload key the client must use. Never log it.</summary>
    public string PayloadKey { get; }

    /// <summary>Where the key came from ("settings", "environment" or the key file's path); safe to show.</summary>
    public string PayloadKeySource { get; }

    public string DatabasePath => _db.Path;

    public IServiceProvider Services => _app.Services;

    /// <summary>The content server, when the settings gave built content to serve.</summary>
    public Content.ContentServer? Content => _app.Services.GetService(typeof(Content.ContentServer)) as Content.ContentServer;

    /// <summary>
    /// Starts a server. <paramref name="configure"/> may add modules and handlers to the default ones before
    /// the store is migrated.
    /// </summary>
    public static async Task<LocalGameServer> StartAsync(ServerSettings settings, Action<ServerRegistry>? configure = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Directory.CreateDirectory(settings.DataPath);
        var (key, source) = ResolvePayloadKey(settings);
        PayloadCipher cipher;
        try { cipher = new PayloadCipher(key); }
        catch (ArgumentException e) when (File.Exists(source)) { throw ServerStartException.KeyFile(source, e); }
        // A listener handed over is listening already: the warm-up's loopback request goes out now and waits in its
        // backlog, so the HTTP client's first request is made while the server starts, not after.
        var warmHttp = settings.WarmUpOnStart && settings.ListenSocket?.LocalEndPoint is IPEndPoint early
            ? Task.Run(() => PostMalformedLoginAsync($"http://127.0.0.1:{early.Port}", cipher))
            : null;

        var registry = new ServerRegistry();
        try
        {
            foreach (var module in ServerModules.CreateDefault(settings)) registry.AddModule(module);
        }
        catch (Exception e) when (e is InvalidDataException or DirectoryNotFoundException)
        {
            throw ServerStartException.Tables(settings.TablesPath, e);
        }
        configure?.Invoke(registry);
        registry.Freeze();

        var db = OpenStore(settings, registry);
        try
        {

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(LocalGameServer).Assembly.GetName().Name,
                ContentRootPath = settings.DataPath,
                // The content root is the data folder, where the store writes on every call: watching it for changed
                // settings files would wake a thread for each of those writes.
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
            });
            builder.WebHost.ConfigureKestrel(k =>
            {
                if (settings.ListenSocket is { } socket) ListenOn(k, socket);
                else k.Listen(IPAddress.Loopback, settings.Port);
                k.AddServerHeader = false;
                // A little above our own limit, so an oversized body gets our error reply rather than a bare 413.
                k.Limits.MaxRequestBodySize = settings.MaxBodyBytes + 64 * 1024;
            });
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.SetMinimumLevel(settings.MinimumLogLevel);
            if (!settings.LogRequests) builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            if (settings.LogFilePath is { } logFile)
            {
                builder.Logging.AddProvider(new Logging.RotatingFileLoggerProvider(logFile, settings.MaxLogFileBytes, settings.LogFilesKept));
                // The file keeps everything within its cap; the console, which nothing rotates, only what needs a look.
                builder.Logging.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(null, LogLevel.Warning);
            }
            if (!settings.HandleShutdownSignals) builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
            builder.Services.AddSingleton(settings);
            builder.Services.AddSingleton(db);
            builder.Services.AddSingleton(registry);
            builder.Services.AddSingleton(cipher);
            builder.Services.AddSingleton<GameApi>();
            if (settings.Content is { } content)
                builder.Services.AddSingleton(sp => new Content.ContentServer(content, settings.DataPath, sp.GetRequiredService<ILoggerFactory>().CreateLogger<Content.ContentServer>()));

            var app = builder.Build();
            // The store's part of the warm-up needs no listener: it runs on the writer while the web host starts.
            var warmStore = Task.CompletedTask;
            try
            {
                var api = app.Services.GetRequiredService<GameApi>();
                api.Map(app);
                if (settings.Content is not null) app.Services.GetRequiredService<Content.ContentServer>().Map(app);
                settings.MapEndpoints?.Invoke(app);
                if (settings.WarmUpOnStart) warmStore = api.WarmUpLoginAsync();
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }

            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var port = settings.ListenSocket?.LocalEndPoint is IPEndPoint bound ? bound.Port : new Uri(address).Port;
            var server = new LocalGameServer(app, db, key, port, source);
            if (settings.WarmUpOnStart)
                server.WarmedUp = server.WarmUpAsync(warmHttp ?? Task.Run(() => PostMalformedLoginAsync(server.BaseUrl, cipher)), warmStore);
            return server;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>The store, migrated and started; a store that cannot be opened is a <see cref="ServerStartException"/> naming its file.</summary>
    private static GameDatabase OpenStore(ServerSettings settings, ServerRegistry registry)
    {
        var path = Path.Combine(settings.DataPath, GameDatabase.FileName);
        GameDatabase? db = null;
        try
        {
            db = new GameDatabase(settings.DataPath);
            db.Migrate(registry.Modules);
            new AccountStore(db.Connection).PruneReplies(settings.Clock.GetUtcNow(), null);
            db.Start();
            return db;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            db?.Dispose();
            throw ServerStartException.Store(path, e);
        }
    }

    private static void ListenOn(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel, System.Net.Sockets.Socket socket)
    {
        if (socket.LocalEndPoint is not IPEndPoint { } end || !IPAddress.IsLoopback(end.Address))
            throw new ArgumentException("the listening socket must be bound to a loopback address", nameof(socket));
        // Kestrel closes the descriptor it is handed; the extra reference keeps the socket object from closing it too.
        var added = false;
        socket.SafeHandle.DangerousAddRef(ref added);
        kestrel.ListenHandle((ulong)socket.SafeHandle.DangerousGetHandle());
    }

    /// <summary>
    /// The warm-up that <see cref="ServerSettings.WarmUpOnStart"/> asks for; completed at once without it. It never
    /// fails: whatever goes wrong there goes wrong again, and is reported, with the first real call.
    /// </summary>
    public Task WarmedUp { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// A first login's road, keeping nothing: over loopback a login without an account, answered as malformed
    /// (<paramref name="http"/>), and in the store the login of a made-up account whose work is rolled back
    /// (<paramref name="store"/>); both under way.
    /// </summary>
    private async Task WarmUpAsync(Task http, Task store)
    {
        try
        {
            await Task.WhenAll(http, store).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.LogDebug(e, "The warm-up did not finish");
        }
    }

    private static async Task PostMalformedLoginAsync(string baseUrl, PayloadCipher cipher)
    {
        var iv = PayloadCipher.NewIv();
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + GameApi.LoginPath)
        {
            Content = new ByteArrayContent(cipher.Encrypt("{\"loginType\":0}"u8, iv)),
        };
        request.Headers.TryAddWithoutValidation("authiv", iv);
        try
        {
            using var reply = await client.SendAsync(request).ConfigureAwait(false);
            await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        // A server that did not start, or stopped meanwhile: nothing to warm.
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException) { }
    }

    private ILogger Log => Services.GetRequiredService<ILoggerFactory>().CreateLogger<LocalGameServer>();

    /// <summary>Completes when the server has been told to stop (Ctrl+C, SIGTERM, <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        try { await _app.StopAsync().ConfigureAwait(false); }
        catch (ObjectDisposedException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
        _db.Dispose();
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The payload key a server with these settings speaks, and where it comes from: the settings, the environment,
    /// or the data folder's key file (made on first use). A caller that must configure the client before the server
    /// is up reads it here.
    /// </summary>
    public static (string Key, string Source) ResolvePayloadKey(ServerSettings settings)
    {
        if (!string.IsNullOrEmpty(settings.PayloadKey)) return (settings.PayloadKey, "settings");
        if (Environment.GetEnvironmentVariable(ServerSettings.PayloadKeyVariable) is { Length: > 0 } fromEnv) return (fromEnv, "environment");

        var path = Path.Combine(settings.DataPath, ServerSettings.PayloadKeyFileName);
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
            if (File.Exists(path))
            {
                // A key file left readable by others (by an older build) is closed before it is used again.
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0)
                {
                    // A key the cipher cannot take fails here, before the client is given it.
                    _ = new PayloadCipher(stored);
                    return (stored, path);
                }
            }
            var key = RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 32);
            // Owner-only from its creation: there is no moment in which another account could read it.
            AtomicFile.WriteText(path, key, durable: true, unixMode: OwnerOnly);
            return (key, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw ServerStartException.KeyFile(path, e);
        }
    }

    /// <summary>Leaves Ctrl+C and SIGTERM to the program that hosts the server.</summary>
    private sealed class InProcessLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
