using System.Text.Json.Nodes;
using Game.Tests.Support;
using Microsoft.Data.Sqlite;
using Server;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>A server clock (and time zone) the test sets and moves.</summary>
internal sealed class ManualTime(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now = start;
    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => Now;

    public static TimeZoneInfo FixedZone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");
}

/// <summary>
/// The game's client stack against the real game server on 127.0.0.1 (temporary store, a clock the test
/// moves): a headless host whose frames the test steps, and, per app run, a new HTTP layer, request hub,
/// local copies and world stores that log in as one device. A new run logs in again on the same store, so
/// what a run saved comes back the way a restart brings it back.
/// </summary>
internal sealed class WorldStateFixture : IAsyncDisposable
{
    private readonly string _serverDir = Path.Combine(Path.GetTempPath(), "tamsel-worldstate-" + Guid.NewGuid().ToString("N"));

    private WorldStateFixture(ManualTime clock)
    {
        ServerClock = clock;
        Host = new TestHost();
        Host.Host.NextFrameDelta = 0;
        Tables = WorldTables.Install();
    }

    public TestHost Host { get; }
    public ManualTime ServerClock { get; }
    public LocalGameServer Server { get; private set; } = null!;
    public DataTableManager Tables { get; }
    public string Account { get; } = "device-" + Guid.NewGuid().ToString("N");

    public HttpNetworkSystem Net { get; private set; } = null!;
    public NetDataManager Hub { get; private set; } = null!;
    public WorldStores Stores { get; private set; } = null!;

    /// <summary>What the server ticks clock of the stores answers (the timer marks).</summary>
    public long ServerTicks { get; set; } = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;

    /// <param name="tables">Rule tables of the server's own (file name without ".tsv" → lines); none: the checkout's content.</param>
    public static async Task<WorldStateFixture> StartAsync(DateTimeOffset? serverNow = null, TimeZoneInfo? serverZone = null,
        IReadOnlyDictionary<string, string[]>? tables = null, Action<Microsoft.AspNetCore.Routing.IEndpointRouteBuilder>? mapEndpoints = null)
    {
        var fixture = new WorldStateFixture(new ManualTime(serverNow ?? new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero), serverZone));
        string? tablesPath = null;
        if (tables is not null)
        {
            tablesPath = Path.Combine(fixture._serverDir, "tables");
            Directory.CreateDirectory(tablesPath);
            foreach (var (name, lines) in tables) await File.WriteAllLinesAsync(Path.Combine(tablesPath, name + ".tsv"), lines);
        }
        fixture.Server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(fixture._serverDir, "data"), Clock = fixture.ServerClock, TablesPath = tablesPath, MapEndpoints = mapEndpoints });
        return fixture;
    }

    /// <summary>A new app run: fresh stores that log in and take the login data. <paramref name="setUp"/> runs before the login.</summary>
    public WorldStores NewRun(Action<WorldStores>? setUp = null)
    {
        Settle();
        Net = HttpNetworkSystem.Create(new HttpNetworkOptions());
        Net.SetFactory(new HttpFactoryImpl());
        AESEncryption.SetKey(Server.PayloadKey);
        NetworkConst.SetCommonParams(null, "123", "com.norvix.skirmora", "10000");
        Hub = new NetDataManager(Net, () => Server.BaseUrl);
        Hub.Login.DeviceId = () => Account;
        Hub.Login.SignIn = static () => null;
        Stores = new WorldStores(Hub, () => ServerTicks);
        Stores.Register(new LocalStorageMgr());
        setUp?.Invoke(Stores);
        var loaded = false;
        Hub.LoginAndLoad(() => loaded = true);
        Pump(() => loaded);
        Settle();
        return Stores;
    }

    /// <summary>Runs frames, the game clock held, until <paramref name="condition"/> holds.</summary>
    public void Pump(Func<bool> condition, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The client did not get there in time.");
            Frame(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until no request is under way.</summary>
    public void Settle()
    {
        if (Net is null) return;
        Pump(() => Net.InFlightCount == 0);
        for (var i = 0; i < 3; i++) Frame(0);
    }

    /// <summary>One frame that moves the game's clocks by <paramref name="seconds"/>.</summary>
    public void Frame(double seconds)
    {
        Net?.Update();
        Host.Host.NextFrameDelta = seconds;
        Host.Step();
        Host.Host.NextFrameDelta = 0;
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass in steps of at most 0.1 s.</summary>
    public void Wait(double seconds)
    {
        while (seconds > 1e-9)
        {
            var step = Math.Min(0.1, seconds);
            Frame(step);
            seconds -= step;
        }
    }

    /// <summary>A value read from the server's store (read-only; the server keeps writing).</summary>
    public T? Query<T>(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        var value = command.ExecuteScalar();
        return value is null or DBNull ? default : (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The login data the current run was given.</summary>
    public JsonObject LoginData => Hub.LoginData.CurrentValue ?? throw new InvalidOperationException("The run has not logged in.");

    public async ValueTask DisposeAsync()
    {
        try { Settle(); } catch (TimeoutException) { }
        await Server.DisposeAsync();
        Host.Dispose();
        DataTableManager.Instance = null;
        try { Directory.Delete(_serverDir, recursive: true); } catch (IOException) { }
    }
}
