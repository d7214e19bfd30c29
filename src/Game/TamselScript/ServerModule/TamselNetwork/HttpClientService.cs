using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// The request layer's <see cref="ClientRequest"/>s: plain-HTTP GETs and POSTs go on connections kept to the game server
/// (<see cref="ServerLinks"/>), anything else out as a transfer of the game's HTTP client (<see cref="HttpTransferClient"/>,
/// one instance of its own, so the layer's abort leaves downloads alone). Either way its end comes back on the main
/// thread through <see cref="Update"/>.
/// </summary>
public sealed class HttpClientService : IDisposable
{
    private readonly HttpTransferClient _transfers;
    private readonly ServerLinks _links;

    /// <param name="resolve">Host name to addresses; the machine's DNS unless given (tests keep every name on loopback).</param>
    public HttpClientService(Func<string, CancellationToken, Task<System.Net.IPAddress[]>>? resolve = null)
    {
        _transfers = new HttpTransferClient(resolve, TimeSpan.FromSeconds(NetworkServiceCenter.HttpConnectTimeout));
        _links = new ServerLinks(resolve ?? System.Net.Dns.GetHostAddressesAsync, SendAsTransfer);
    }

    /// <summary>Transfers under way.</summary>
    public int RunningCount => _transfers.RunningCount + _links.RunningCount;

    /// <summary>Connections kept open to servers and free for a call (tests).</summary>
    internal int KeptConnections => _links.IdleCount;

    /// <summary>How long a kept connection may stay unused before the update closes it.</summary>
    internal TimeSpan IdleLimit
    {
        get => _links.IdleLimit;
        set => _links.IdleLimit = value;
    }

    /// <summary>Whether a send of <paramref name="request"/> now would go out on this thread, on a connection kept free for it.</summary>
    internal bool CanSendNow(ClientRequest request) => _links.CanSendNow(request);

    /// <summary>Starts the transfer of <paramref name="request"/>; returns at once.</summary>
    public void Send(ClientRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.State is HTTPRequest.HttpRequestState.Queued or HTTPRequest.HttpRequestState.Processing)
        {
            EngineLog.Warning("A request still under way was sent again; the second send is ignored.");
            return;
        }
        request.Response = null;
        request.Exception = null;
        request.CurrentUri = request.Uri;
        request.State = HTTPRequest.HttpRequestState.Queued;
        if (_links.Carries(request, out var target)) _links.Send(request, target);
        else SendAsTransfer(request, request.Uri, request.Method);
    }

    // The general client's road: form fields, https, and where a redirection leads (then from the reply's thread).
    private void SendAsTransfer(ClientRequest request, Uri uri, HttpMethod method)
    {
        var asGet = method != request.Method;
        var transfer = new HttpTransferRequest(uri, method, s_finish, _transfers)
        {
            ConnectTimeout = request.ConnectTimeout,
            Timeout = request.RequestTimeout,
            DecodeReply = request.DecodeReply,
            Tag = request,
        };
        // A redirection that asks again with GET leaves the body behind.
        if (request.RawBodyLength > 0 && !asGet) transfer.SetRawData(request.RawBody, request.RawBodyLength);
        if (transfer.RawData is null && !asGet && request.Form is { } form)
        {
            using var encoded = new FormUrlEncodedContent(form.Fields);
            transfer.RawData = encoded.ReadAsByteArrayAsync().GetAwaiter().GetResult();
            transfer.Headers.Add(new("Content-Type", "application/x-www-form-urlencoded"));
        }
        var headers = request.Headers;
        transfer.Headers.EnsureCapacity(transfer.Headers.Count + headers.Count);
        for (var i = 0; i < headers.Count; i++)
        {
            var (name, value) = headers[i];
            // The request's own content type replaces the form's (the first of its values does the removing).
            var first = i == 0 || !string.Equals(headers[i - 1].Key, name, StringComparison.OrdinalIgnoreCase);
            if (first && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) RemoveHeader(transfer.Headers, name);
            transfer.Headers.Add(new(name, value));
        }
        transfer.Send();
    }

    private static void RemoveHeader(List<KeyValuePair<string, string>> headers, string name)
    {
        for (var i = headers.Count - 1; i >= 0; i--)
            if (string.Equals(headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) headers.RemoveAt(i);
    }

    // One handler for every transfer: its client request rides as its tag.
    private static readonly Action<HttpTransferRequest, HttpTransferResponse?> s_finish = static (t, reply) => Finish((ClientRequest)t.Tag!, t.State, reply, t.Exception);
    private static readonly Action<ClientRequest, HTTPRequest.HttpRequestState, HttpTransferResponse?, Exception?> s_finishCall = Finish;

    private static void Finish(ClientRequest request, HTTPRequest.HttpRequestState state, HttpTransferResponse? reply, Exception? exception)
    {
        request.Exception = exception;
        if (state == HTTPRequest.HttpRequestState.Finished && reply is not null)
        {
            if (reply.FinalUri is { } final) request.CurrentUri = final;
            request.Response = request.ReplyOver(reply.StatusCode, reply.Message, reply.Data, reply.Headers, reply.Decoded);
        }
        request.State = state;
        try { request.OnFinished?.Invoke(request, request.Response); }
        catch (Exception e) { EngineLog.Exception(e, "HTTP completion"); }
    }

    /// <summary>Aborts every queued and running transfer of the layer; they end in state Aborted.</summary>
    public void AbortAll()
    {
        _links.AbortAll();
        _transfers.AbortAll();
    }

    /// <summary>Hands finished transfers to their callbacks. Call on the main thread, once per frame.</summary>
    public void Update()
    {
        _links.Update(s_finishCall);
        _transfers.Update();
    }

    public void Dispose()
    {
        _links.Dispose();
        _transfers.Dispose();
    }
}
