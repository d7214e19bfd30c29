/*
 * Sends JSON bodies to the game server encrypted under the shared payload key and returns the
 * decrypted reply envelope. LoginAsync and BizAsync build a body, PostAsync encrypts it under a
 * new IV, and PostRawAsync sends the bytes and decrypts the answer. A login stores the uid and
 * token it was given, and later posts carry both as headers.
 */
using System.Text;
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests;

/// <summary>A bare client of the game API: encrypts a JSON body under a fresh IV and decrypts the envelope.</summary>
public sealed class ServerTestClient(string baseUrl, string payloadKey) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = new Uri(baseUrl) };
    private readonly PayloadCipher _cipher = new(payloadKey);

    public ServerTestClient(LocalGameServer server) : this(server.BaseUrl, server.PayloadKey) { }

    public string? Uid { get; set; }
    public string? Token { get; set; }

    /// <summary>
    /// The body and IV go out exactly as given, so a caller can send bytes that do not match their
    /// IV. The HTTP status must be 200 even for a refused command, since the outcome is in the
    /// envelope's result.
    /// </summary>
    public async Task<(JsonObject Envelope, string ReplyIv)> PostRawAsync(string path, byte[] body, string iv, IDictionary<string, string>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Headers.TryAddWithoutValidation("authiv", iv);
        if (Uid is not null) request.Headers.TryAddWithoutValidation("uid", Uid);
        if (Token is not null) request.Headers.TryAddWithoutValidation("token", Token);
        if (headers is not null)
            foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
        using var response = await _http.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        // The reply is encrypted under an IV of its own, not the request's; a missing or repeated
        // header fails here.
        var replyIv = response.Headers.GetValues("Authiv").Single();
        var plain = _cipher.Decrypt(await response.Content.ReadAsByteArrayAsync(), replyIv);
        return (JsonNode.Parse(plain)!.AsObject(), replyIv);
    }

    public async Task<JsonObject> PostAsync(string path, JsonObject body, IDictionary<string, string>? headers = null)
    {
        var iv = PayloadCipher.NewIv();
        return (await PostRawAsync(path, _cipher.Encrypt(Encoding.UTF8.GetBytes(body.ToJsonString()), iv), iv, headers)).Envelope;
    }

    public async Task<JsonObject> LoginAsync(string account, int loginType = 1)
    {
        var envelope = await PostAsync("/usr/login", new JsonObject { ["loginType"] = loginType, ["account"] = account });
        Assert.Equal(2000, envelope["result"]!.GetValue<int>());
        Uid = envelope["data"]!["uid"]!.GetValue<string>();
        Token = envelope["data"]!["token"]!.GetValue<string>();
        return envelope;
    }

    /// <summary>
    /// The body becomes a child of the new object, and a JsonNode takes only one parent, so the
    /// same node cannot be passed to two calls.
    /// </summary>
    public Task<JsonObject> BizAsync(string cmd, JsonNode? body = null, string? seq = null) =>
        PostAsync("/usr/biz", new JsonObject { ["cmd"] = cmd, ["body"] = body }, seq is null ? null : new Dictionary<string, string> { ["seq"] = seq });

    public HttpClient Http => _http;

    public byte[] Encrypt(string text, string iv) => _cipher.Encrypt(Encoding.UTF8.GetBytes(text), iv);

    public byte[] Encrypt(byte[] plain, string iv) => _cipher.Encrypt(plain, iv);

    public void Dispose() => _http.Dispose();
}
