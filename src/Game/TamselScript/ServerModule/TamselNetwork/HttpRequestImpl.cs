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
    // Stands in the "authiv" header from the set-up until the first send draws the IV (compared by reference).
    private static readonly string s_ivToCome = new('-', 16);
    // Stands in a numbered header until the first send writes its text (compared by reference).
    private static readonly string s_numberToCome = new('#', 1);
    // Body buffers larger than this are not kept for a later call.
    private const int KeptBodyLimit = 64 * 1024;
    // Room from the start for the saves of play (a full bag batch is about 1 KB): whichever kept request a save takes,
    // a body longer than the ones it carried before needs no new buffer on the main thread.
    internal const int KeptPlainSize = 2048;

    private Uri _uri;
    private readonly HttpFactoryImpl? _factory;
    private ClientRequest? _made;
    private HttpClientService? _client;
    // The completion record of the last Post or Get: its callback and policy.
    private Action<JsonObject>? _callback;
    private HttpNetworkSystem.RetryPolicy _policy;
    // Made over for a later call: the next Post or Get sets up the client request it keeps.
    private bool _remake;
    // A POST's plain body waits here until its first send encrypts it under a fresh IV; later sends send that cipher text.
    private byte[]? _plain;
    private int _plainLength;
    private bool _toSeal;
    private byte[]? _cipher;
    // A numbered header whose text the first send writes: set on the main thread before the send is queued.
    private NumberedHeader _numbered;
    private readonly HttpResponseImpl _reply = new(null);
    // One handler for every request: each request's own is found through its client request.
    private static readonly Action<ClientRequest, ClientResponse?> s_onFinished = static (made, response) => made.Owner!.Finished(made, response);

    public HttpRequestImpl(Uri uri) : this(uri, null) { }

    internal HttpRequestImpl(Uri uri, HttpFactoryImpl? factory)
    {
        _uri = uri ?? throw new ArgumentNullException(nameof(uri));
        _factory = factory;
    }

    // Post and Get make the request that goes out; one is made here only when neither came first.
    internal ClientRequest ClientRequest => _made ??= new ClientRequest(_uri, HttpMethod.Get);

    /// <summary>Its factory makes it over for a call to <paramref name="uri"/>.</summary>
    internal void Reuse(Uri uri)
    {
        _uri = uri;
        _remake = true;
        InFlight = false;
        AbortedByLayer = false;
        PendingByAbort = false;
        HasCallback = false;
        Deferred = false;
        _callback = null;
        _toSeal = false;
        _numbered = default;
        _plainLength = 0;
        if (_cipher is { Length: > KeptBodyLimit }) _cipher = null;
    }

    internal override void Ended() => _factory?.Return(this);

    public override HTTPRequest Post(Uri uri, string contentType, byte[] body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback) =>
        PostUtf8(uri, contentType, body, form, policy, callback);

    internal override HTTPRequest PostUtf8(Uri uri, string contentType, ReadOnlySpan<byte> body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        // A body to encrypt needs the key: refused here, at the call, as the cipher would refuse it.
        if (body.Length > 0) AESEncryption.RequireKey();
        NewClientRequest(uri, HttpMethod.Post, policy, callback);
        AddHeader("Content-Type", contentType);
        SetCommonParams();
        if (form is not null) ClientRequest.Form = form.Form();
        // The IV and the cipher text are made by the first send, off the main thread; the header keeps its place.
        SetHeader("authiv", s_ivToCome);
        if (body.Length > 0)
        {
            if (_plain is null || _plain.Length < body.Length) _plain = new byte[Math.Max(body.Length, KeptPlainSize)];
            body.CopyTo(_plain);
        }
        _plainLength = body.Length;
        _toSeal = true;
        ClientRequest.SetRawBody(null, 0);
        // The game server's reply is decrypted and read on the thread it arrives on; the judging stays on the main thread.
        ClientRequest.DecodeReply = HttpNetworkSystem.DecodeOnArrival;
        return this;
    }

    // The first send of a POST: a fresh IV text in "authiv" (unless a header set after the body replaced it) and the
    // body encrypted under it, into the buffer the request keeps. Every later send goes out with these bytes.
    private void Seal()
    {
        var iv = IvTexts.Take();
        var length = AESEncryption.CipherLength(_plainLength);
        if (length > 0 && (_cipher is null || _cipher.Length < length)) _cipher = new byte[Math.Max(length, AESEncryption.CipherLength(KeptPlainSize))];
        // A cipher that throws (the key taken away meanwhile) leaves the request as it was: a later send seals it then.
        var written = length == 0 ? 0 : AESEncryption.EncryptInto(_plain.AsSpan(0, _plainLength), iv, _cipher!);
        ClientRequest.FillPlaceholder("authiv", s_ivToCome, iv);
        ClientRequest.SetRawBody(_cipher, written);
        _toSeal = false;
        if (_plain is { Length: > KeptBodyLimit }) _plain = null;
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
        if (_remake && _made is not null) _made.Reset(uri, method);
        else _made = new ClientRequest(uri, method);
        _remake = false;
        _toSeal = false;
        _numbered = default;
        _made.ConnectTimeout = TimeSpan.FromSeconds(NetworkServiceCenter.HttpConnectTimeout);
        _made.RequestTimeout = TimeSpan.FromSeconds(NetworkServiceCenter.HttpRequestTimeout);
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
        if (_callback is not { } callback)
        {
            // Nobody waits for its outcome: its end is here.
            manager.EndedForGood(this);
            return;
        }
        manager.OnRequestFinished(this, _reply.Over(response), _policy, callback);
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

    // A request whose numbered text is still to be written makes that text as it goes out: off the main thread.
    internal override bool CanSendNow =>
        !_numbered.IsSet && _plainLength <= ServerLinks.InlineBodyLimit - 16 && (_client ?? HttpNetworkSystem.Instance.Client).CanSendNow(ClientRequest);

    public override void Send()
    {
        var client = _client ?? HttpNetworkSystem.Instance.Client;
        if (_numbered.IsSet)
        {
            // Written once: a resend carries the same text (the server answers a repeated seq from its record).
            ClientRequest.FillPlaceholder(_numbered.Name, s_numberToCome, _numbered.Text());
            _numbered = default;
        }
        if (_toSeal) Seal();
        client.Send(ClientRequest);
    }

    public override void SetHeader(string name, string value) => ClientRequest.SetHeader(name, value);

    // The text is made by the send, on the worker; a header of the name set after this replaces the stand-in and wins.
    internal override void SetNumberedHeader(NumberedHeader header)
    {
        SetHeader(header.Name, s_numberToCome);
        _numbered = header;
    }

    public override void AddHeader(string name, string value) => ClientRequest.AddHeader(name, value);

    internal override void OverrideTimeouts(int connectSeconds, int requestSeconds)
    {
        ClientRequest.ConnectTimeout = TimeSpan.FromSeconds(connectSeconds);
        ClientRequest.RequestTimeout = TimeSpan.FromSeconds(requestSeconds);
    }
}
