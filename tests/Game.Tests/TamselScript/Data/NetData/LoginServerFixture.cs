using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Main;
using Microsoft.Extensions.Logging;
using Server;
using Server.Api;
using Server.Protocol;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>What the server saw of one call: its path, command and headers.</summary>
public sealed record SeenCall(string Path, string Command, Dictionary<string, string> Headers);

/// <summary>
/// The real game server on 127.0.0.1 (temporary store, random port) with a probe module beside the game's:
/// it records the headers of every login and of its own commands, answers "test/answer" with the body it
/// was sent, refuses "test/refuse" with the code it names, and can add members to the login data.
/// </summary>
public sealed class LoginServerFixture : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-login-" + Guid.NewGuid().ToString("N"));

    public LocalGameServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseUrl;
    public ConcurrentQueue<SeenCall> Seen { get; } = new();

    /// <summary>Members the next logins carry besides the game's (nick name, avatar, privileges...).</summary>
    public ConcurrentDictionary<string, string> ExtraLoginData { get; } = new();

    public async Task InitializeAsync()
    {
        Server = await LocalGameServer.StartAsync(new global::Server.ServerSettings { DataPath = _dir, MinimumLogLevel = LogLevel.None },
            registry => registry.AddModule(new ProbeModule(this)));
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public SeenCall[] Calls(string command) => Seen.Where(c => c.Command == command).ToArray();

    private static Dictionary<string, string> Copy(Microsoft.AspNetCore.Http.IHeaderDictionary headers) =>
        headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());

    private sealed class ProbeModule(LoginServerFixture fixture) : global::Server.Api.ServerModule
    {
        public override string Name => "test_probe";

        public override void Register(ServerRegistry registry)
        {
            registry.AddBizHandler("test/answer", ctx =>
            {
                fixture.Seen.Enqueue(new SeenCall("/usr/biz", ctx.Command, Copy(ctx.Headers)));
                return BizResult.Ok(ctx.Body?.DeepClone() as JsonObject);
            });
            registry.AddBizHandler("test/refuse", ctx =>
            {
                fixture.Seen.Enqueue(new SeenCall("/usr/biz", ctx.Command, Copy(ctx.Headers)));
                return BizResult.Fail(ctx.BodyObject["code"]!.GetValue<int>(), "refused on purpose");
            });
        }

        public override void FillLoginData(LoginContext context, JsonObject data)
        {
            fixture.Seen.Enqueue(new SeenCall("/usr/login", "login", Copy(context.Headers)));
            // An account named "fail-..." makes the login fail on the server.
            if (context.Headers["loginToken"].ToString().StartsWith("fail-", StringComparison.Ordinal))
                throw new InvalidOperationException("probe: this login fails");
            foreach (var (name, json) in fixture.ExtraLoginData) data[name] = JsonNode.Parse(json);
        }
    }
}

[CollectionDefinition(Name)]
public sealed class LoginServerCollection : ICollectionFixture<LoginServerFixture>
{
    public const string Name = "login server";
}

/// <summary>
/// A headless engine with throwaway preferences, a fresh HTTP layer and a fresh request hub pointed at the
/// fixture's server, and the login singletons of an earlier test forgotten.
/// </summary>
public abstract class NetDataTestBase : IDisposable
{
    protected readonly LoginServerFixture Fixture;
    internal readonly TestHost Host;
    internal readonly LogCapture Log = new();
    protected readonly HttpNetworkSystem Net;
    protected readonly RecordingAnalytics Analytics = new();
    protected NetDataManager Hub;

    protected NetDataTestBase(LoginServerFixture fixture)
    {
        Fixture = fixture;
        Host = new TestHost();
        NetDataRun.Reset();
        PlatformServices.Clear();
        PlatformSdks.Analytics = Analytics;
        AESEncryption.SetKey(fixture.Server.PayloadKey);
        NetworkConst.SetCommonParams(null, "123", "com.norvix.skirmora", "10000");
        Net = HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        });
        Net.SetFactory(new HttpFactoryImpl());
        Hub = NewHub(fixture.BaseUrl);
    }

    /// <summary>A hub of its own (a new run of the game, same device and preferences).</summary>
    protected NetDataManager NewHub(string baseUrl)
    {
        Net.CommonHeaders.Clear();
        return new NetDataManager(Net, () => baseUrl);
    }

    /// <summary>Runs frames (engine and HTTP layer) until <paramref name="condition"/> holds.</summary>
    protected void Pump(Func<bool> condition, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The login road did not get there in time.");
            Frame();
            Thread.Sleep(1);
        }
    }

    protected void Frame()
    {
        Host.Step(1);
        Net.Update();
    }

    /// <summary>Logs <see cref="Hub"/> in as the start-up does and waits for the login data.</summary>
    protected JsonObject LogIn()
    {
        var loaded = false;
        Hub.LoginAndLoad(() => loaded = true);
        Pump(() => loaded);
        return Hub.LoginData.CurrentValue!;
    }

    /// <summary>Sends a command and waits for its outcome: (succeeded, answer).</summary>
    protected (bool Ok, JsonObject? Answer) Send(string command, JsonObject? body)
    {
        (bool, JsonObject?)? outcome = null;
        Hub.Request(command, body, (_, _, a) => outcome = (true, a), (_, _, a) => outcome = (false, a), HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => outcome is not null);
        return outcome!.Value;
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        NetDataRun.Reset();
        PlatformServices.Clear();
        SecretScrubber.Clear();
        Host.Dispose();
    }
}

/// <summary>Analytics events as the SDK receives them: name and properties.</summary>
public sealed class RecordingAnalytics : IAnalyticsSdk
{
    public List<(string Name, IReadOnlyDictionary<string, object?>? Properties)> Events { get; } = new();

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null) => Events.Add((eventName, properties));

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>Every event with its properties as one text, to look for leaks.</summary>
    public string AllText => string.Join("\n", Events.Select(e => e.Name + " " + string.Join(",", e.Properties?.Select(p => $"{p.Key}={p.Value}") ?? [])));
}
