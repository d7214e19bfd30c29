using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Server.Protocol;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// One small "/usr/biz" round trip through the whole client stack (request manager, worker queue, HTTP
/// client, per-frame drain, decrypt, parse, callback) against a bare HttpClient call doing the same work a person
/// would write by hand: the body to JSON text, a fresh IV, encrypt, POST with the same headers, read the reply,
/// decrypt it under its "Authiv" and parse it to its data object. The frame loop is a tight loop of Update calls,
/// so the figure is the stack's own cost.
/// </summary>
[MemoryDiagnoser]
public partial class HttpRoundTripBench
{
    private BenchServer _server = null!;
    private HttpClient _bare = null!;
    private HttpNetworkSystem _net = null!;
    private string _uid = null!;
    private string _token = null!;
    private readonly JsonObject _callBody = JsonNode.Parse("""{"cmd":"bench/ping","body":{"n":1}}""")!.AsObject();
    private JsonObject? _reply;

    [GlobalSetup]
    public void Setup()
    {
        _server = BenchServer.StartAsync().GetAwaiter().GetResult();
        _bare = new HttpClient();
        (_uid, _token) = _server.LoginAsync(_bare, "bench-device").GetAwaiter().GetResult();

        AESEncryption.SetKey(_server.Server.PayloadKey);
        NetworkConst.SetCommonParams(null, "123", "com.norvix.skirmora", "10000");
        _net = HttpNetworkSystem.Create(new HttpNetworkOptions());
        _net.SetFactory(new HttpFactoryImpl());
        _net.CommonHeaders["uid"] = _uid;
        _net.CommonHeaders["token"] = _token;

        // Both roads must reach the handler.
        if (BareHttpClientPost()?["pong"]?.GetValue<int>() != 1) throw new InvalidOperationException("The bare POST was not answered.");
        if (FullClientStack()!["pong"]?.GetValue<int>() != 1) throw new InvalidOperationException("The client stack was not answered.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true)]
    public JsonObject? BareHttpClientPost()
    {
        var post = BarePostAsync();
        // Waited for as the game's frame loop waits for its own calls: the calling thread polls, it never blocks, so
        // neither road pays a wake-up the other does not.
        while (!post.IsCompleted) Thread.SpinWait(20);
        return post.GetAwaiter().GetResult();
    }

    private async Task<JsonObject?> BarePostAsync()
    {
        var iv = AESEncryption.RandomString(16);
        var body = AESEncryption.Encrypt(Encoding.UTF8.GetBytes(((JsonObject)_callBody.DeepClone()).ToJsonString()), iv)!;
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.Server.BaseUrl + "/usr/biz") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        request.Headers.TryAddWithoutValidation("did", "123");
        request.Headers.TryAddWithoutValidation("pkg", "com.norvix.skirmora");
        request.Headers.TryAddWithoutValidation("pkgver", "10000");
        request.Headers.TryAddWithoutValidation("authiv", iv);
        request.Headers.TryAddWithoutValidation("uid", _uid);
        request.Headers.TryAddWithoutValidation("token", _token);
        using var response = await _bare.SendAsync(request).ConfigureAwait(false);
        var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        if (!response.IsSuccessStatusCode || !response.Headers.TryGetValues("Authiv", out var replyIv)) return null;
        var plain = AESEncryption.Decrypt(bytes, replyIv.First())!;
        return JsonNode.Parse(plain)?["data"] as JsonObject;
    }

    /// <summary>
    /// <paramref name="clients"/> bare POSTs in flight together, started from the calling thread and polled like the
    /// client stack's (no pooled thread blocked per call, which starved the pool at 64).
    /// </summary>
    public void BarePosts(int clients)
    {
        var calls = new Task<JsonObject?>[clients];
        for (var i = 0; i < clients; i++) calls[i] = BarePostAsync();
        foreach (var call in calls)
            while (!call.IsCompleted) Thread.SpinWait(20);
    }

    /// <summary><paramref name="clients"/> calls through the client stack in flight together, drained by the frame loop.</summary>
    public void ClientStackPosts(int clients)
    {
        var answered = 0;
        for (var i = 0; i < clients; i++)
            _net.PostJson(_server.Server.BaseUrl, "/usr/biz", (JsonObject)_callBody.DeepClone(), HttpNetworkSystem.RetryPolicy.Ignore, _ => answered++, null);
        while (answered < clients)
        {
            _net.Update();
            Thread.SpinWait(20);
        }
    }

    /// <summary>Starts one call through the client stack; the answer is there once the returned check (a frame) says so.</summary>
    public Func<bool> StartClientStackPost()
    {
        var answered = false;
        _net.PostJson(_server.Server.BaseUrl, "/usr/biz", (JsonObject)_callBody.DeepClone(), HttpNetworkSystem.RetryPolicy.Ignore, _ => answered = true, null);
        return () =>
        {
            _net.Update();
            return answered;
        };
    }

    /// <summary>Starts one bare POST; the returned check says when it is answered.</summary>
    public Func<bool> StartBarePost()
    {
        var post = BarePostAsync();
        return () => post.IsCompleted;
    }

    [Benchmark]
    public JsonObject? FullClientStack()
    {
        _reply = null;
        _net.PostJson(_server.Server.BaseUrl, "/usr/biz", (JsonObject)_callBody.DeepClone(), HttpNetworkSystem.RetryPolicy.Ignore, r => _reply = r, null);
        // The frame loop, as tight as it goes: no yield, so the figure has no scheduler pause of our own in it.
        while (_reply is null)
        {
            _net.Update();
            Thread.SpinWait(20);
        }
        return _reply;
    }
}
