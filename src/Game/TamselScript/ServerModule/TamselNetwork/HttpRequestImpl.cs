using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// A request of the HTTP layer on <see cref="HttpClientService"/>. A POST carries the common parameters, a
/// fresh IV text in "authiv" and its body encrypted under that IV; the finished transfer goes to the request
/// manager on the main thread.
/// </summary>
public sealed class HttpRequestImpl : HTTPRequest
{
    private readonly Uri _uri;
    private ClientRequest? _made;
    private HttpClientService? _client;
    // The completion record of the last Post or Get: its callback and policy.
    private Action<JsonObject>? _callback;
    private HttpNetworkSystem.RetryPolicy _policy;
    // One handler for every request: each request's own is found through its client request.
    private static readonly Action<ClientRequest, ClientResponse?> s_onFinished = static (made, response) => made.Owner!.Finished(made, response);

    public HttpRequestImpl(Uri uri) => _uri = uri ?? throw new ArgumentNullException(nameof(uri));

    // Post and Get make the request that goes out; one is made here only when neither came first.
    internal ClientRequest ClientRequest => _made ??= new ClientRequest(_uri, HttpMethod.Get);

    public override HTTPRequest Post(Uri uri, string contentType, byte[] body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback) =>
        PostUtf8(uri, contentType, body, form, policy, callback);

    internal override HTTPRequest PostUtf8(Uri uri, string contentType, ReadOnlySpan<byte> body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        NewClientRequest(uri, HttpMethod.Post, policy, callback);
        AddHeader("Content-Type", contentType);
        SetCommonParams();
        if (form is not null) ClientRequest.Form = form.Form();
        var iv = AESEncryption.RandomString(16);
        SetHeader("authiv", iv);
        // An empty body encrypts to nothing: the request then has no raw body.
        ClientRequest.RawBody = AESEncryption.Encrypt(body, iv);
        // The game server's reply is decrypted and read on the thread it arrives on; the judging stays on the main thread.
        ClientRequest.DecodeReply = HttpNetworkSystem.DecodeOnArrival;
        return this;
    }

    public override HTTPRequest Get(Uri uri, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        NewClientRequest(uri, HttpMethod.Get, policy, callback);
        SetCommonParams();
        return this;
    }

    private void NewClientRequest(Uri uri, HttpMethod method, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        _client = HttpNetworkSystem.Instance.Client;
        _made = new ClientRequest(uri, method)
        {
            ConnectTimeout = TimeSpan.FromSeconds(NetworkServiceCenter.HttpConnectTimeout),
            RequestTimeout = TimeSpan.FromSeconds(NetworkServiceCenter.HttpRequestTimeout),
        };
        _callback = callback;
        _policy = policy;
        _made.Owner = this;
        _made.OnFinished = s_onFinished;
    }

    // The completion handler: the transfer has ended; the manager hears of it when someone waits for the result.
    private void Finished(ClientRequest clientRequest, ClientResponse? response)
    {
        var manager = HttpNetworkSystem.Instance;
        manager.TransferEnded(this);
        if (_callback is not { } callback) return;
        manager.OnRequestFinished(this, new HttpResponseImpl(response), _policy, callback);
    }

    private void SetCommonParams()
    {
        if (NetworkConst.Did is { } did) SetHeader("did", did);
        if (NetworkConst.Pkg is { } pkg) SetHeader("pkg", pkg);
        if (NetworkConst.PkgVer is { } ver) SetHeader("pkgver", ver);
    }

    public override string ErrorMessage()
    {
        var e = ClientRequest.Exception;
        var text = "Request Finished with Error! " + (e is null ? "No Exception" : DescribeException(e));
        EngineLog.Error(text);
        return text;
    }

    private static string DescribeException(Exception e)
    {
        // The innermost cause says what went wrong (refused, reset, ...); the outer ones only wrap it.
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        var message = ReferenceEquals(inner, e) ? e.Message : e.Message + " (" + inner.Message + ")";
        return message + "\n" + e.StackTrace;
    }

    public override Uri Uri() => ClientRequest.Uri;

    public override Uri CurrentUri() => ClientRequest.CurrentUri ?? ClientRequest.Uri;

    public override HttpRequestState State() => ClientRequest.State;

    public override void Send()
    {
        var client = _client ?? HttpNetworkSystem.Instance.Client;
        client.Send(ClientRequest);
    }

    public override void SetHeader(string name, string value) => ClientRequest.SetHeader(name, value);

    public override void AddHeader(string name, string value) => ClientRequest.AddHeader(name, value);

    internal override void OverrideTimeouts(int connectSeconds, int requestSeconds)
    {
        ClientRequest.ConnectTimeout = TimeSpan.FromSeconds(connectSeconds);
        ClientRequest.RequestTimeout = TimeSpan.FromSeconds(requestSeconds);
    }
}
