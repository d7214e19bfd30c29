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
    private ClientRequest _request;
    private HttpClientService? _client;

    public HttpRequestImpl(Uri uri) => _request = new ClientRequest(uri, HttpMethod.Get);

    internal ClientRequest ClientRequest => _request;

    public override HTTPRequest Post(Uri uri, string contentType, byte[] body, HTTPForm? form, HttpNetworkSystem.RetryPolicy policy, Action<JsonObject>? callback)
    {
        NewClientRequest(uri, HttpMethod.Post, policy, callback);
        AddHeader("Content-Type", contentType);
        SetCommonParams();
        if (form is not null) _request.Form = form.Form();
        var iv = AESEncryption.RandomString(16);
        SetHeader("authiv", iv);
        // An empty body encrypts to nothing: the request then has no raw body.
        _request.RawBody = AESEncryption.Encrypt(body, iv);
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
        _request = new ClientRequest(uri, method)
        {
            ConnectTimeout = TimeSpan.FromSeconds(NetworkServiceCenter.HttpConnectTimeout),
            RequestTimeout = TimeSpan.FromSeconds(NetworkServiceCenter.HttpRequestTimeout),
        };
        var record = new Completion(callback, this, policy);
        _request.OnFinished = record.Handle;
    }

    private void SetCommonParams()
    {
        if (NetworkConst.Did is { } did) SetHeader("did", did);
        if (NetworkConst.Pkg is { } pkg) SetHeader("pkg", pkg);
        if (NetworkConst.PkgVer is { } ver) SetHeader("pkgver", ver);
    }

    public override string ErrorMessage()
    {
        var e = _request.Exception;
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

    public override Uri Uri() => _request.Uri;

    public override Uri CurrentUri() => _request.CurrentUri ?? _request.Uri;

    public override HttpRequestState State() => _request.State;

    public override void Send()
    {
        var client = _client ?? HttpNetworkSystem.Instance.Client;
        client.Send(_request);
    }

    public override void SetHeader(string name, string value) => _request.SetHeader(name, value);

    public override void AddHeader(string name, string value) => _request.AddHeader(name, value);

    internal override void OverrideTimeouts(int connectSeconds, int requestSeconds)
    {
        _request.ConnectTimeout = TimeSpan.FromSeconds(connectSeconds);
        _request.RequestTimeout = TimeSpan.FromSeconds(requestSeconds);
    }

    /// <summary>What a Post or Get binds as the client request's completion.</summary>
    private sealed class Completion(Action<JsonObject>? callback, HttpRequestImpl request, HttpNetworkSystem.RetryPolicy policy)
    {
        public void Handle(ClientRequest clientRequest, ClientResponse? response)
        {
            var manager = HttpNetworkSystem.Instance;
            manager.TransferEnded(request);
            if (callback is null) return;
            manager.OnRequestFinished(request, new HttpResponseImpl(response), policy, callback);
        }
    }
}
