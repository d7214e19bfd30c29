using System.Text.Json.Nodes;

namespace Server.Tests.Modules;

/// <summary>
/// The game server on 127.0.0.1 with a temporary store, a clock the test moves and a tables folder of the
/// test's own rows, for the world-side modules.
/// </summary>
public sealed class WorldServer : IAsyncDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-world-" + Guid.NewGuid().ToString("N"));

    private readonly bool _sandbox;

    private WorldServer(TestClock clock, bool sandbox)
    {
        Clock = clock;
        _sandbox = sandbox;
    }

    public TestClock Clock { get; }

    /// <summary>The mail a new account finds (the server's own welcome mail unless a test sets another).</summary>
    public global::Server.Modules.Mail.MailTemplate? WelcomeMail { get; set; } = global::Server.Modules.Mail.MailTemplate.Welcome;
    public LocalGameServer Server { get; private set; } = null!;
    public ServerTestClient Client { get; private set; } = null!;
    public string TablesPath => Path.Combine(_dir, "tables");

    /// <param name="tables">File name (without ".tsv") → the table's lines, header first, cells split by tabs.</param>
    /// <param name="sandbox">Whether the server issues and takes sandbox store receipts.</param>
    public static async Task<WorldServer> StartAsync(TestClock clock, IReadOnlyDictionary<string, string[]>? tables = null, bool sandbox = false)
    {
        var world = new WorldServer(clock, sandbox);
        Directory.CreateDirectory(world.TablesPath);
        foreach (var (name, lines) in tables ?? new Dictionary<string, string[]>())
            await File.WriteAllLinesAsync(Path.Combine(world.TablesPath, name + ".tsv"), lines);
        await world.RestartAsync();
        return world;
    }

    /// <summary>Stops the server (when running) and starts it again on the same store.</summary>
    public async Task RestartAsync()
    {
        if (Server is not null)
        {
            Client.Dispose();
            await Server.DisposeAsync();
        }
        Server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(_dir, "data"), Clock = Clock, TablesPath = TablesPath, SandboxPurchases = _sandbox, WelcomeMail = WelcomeMail });
        Client = new ServerTestClient(Server);
    }

    public async Task<JsonObject> LoginDataAsync(string account) => (await Client.LoginAsync(account))["data"]!.AsObject();

    /// <summary>A business command that must succeed; its data.</summary>
    public async Task<JsonObject> OkAsync(string cmd, JsonNode? body)
    {
        var envelope = await Client.BizAsync(cmd, body);
        Assert.True(Result(envelope) == 2000, cmd + ": " + envelope.ToJsonString());
        return envelope["data"]?.AsObject() ?? new JsonObject();
    }

    public static int Result(JsonObject envelope) => envelope["result"]!.GetValue<int>();

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
