using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// The request layer's <see cref="ClientRequest"/>s on the game's HTTP client (<see cref="HttpTransferClient"/>,
/// one instance of its own, so the layer's abort leaves downloads alone): each send goes out as a transfer,
/// and its end comes back on the main thread through <see cref="Update"/>.
/// </summary>
public sealed class HttpClientService : IDisposable
{
    private readonly HttpTransferClient _transfers;

    /// <param name="resolve">Host name to addresses; the machine's DNS unless given (tests keep every name on loopback).</param>
    public HttpClientService(Func<string, CancellationToken, Task<System.Net.IPAddress[]>>? resolve = null) =>
        _transfers = new HttpTransferClient(resolve, TimeSpan.FromSeconds(NetworkServiceCenter.HttpConnectTimeout));

    /// <summary>Transfers under way.</summary>
    public int RunningCount => _transfers.RunningCount;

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
        var transfer = new HttpTransferRequest(request.Uri, request.Method, s_finish, _transfers)
        {
            ConnectTimeout = request.ConnectTimeout,
            Timeout = request.RequestTimeout,
            DecodeReply = request.DecodeReply,
            Tag = request,
        };
        if (request.RawBodyLength > 0) transfer.SetRawData(request.RawBody, request.RawBodyLength);
        if (transfer.RawData is null && request.Form is { } form)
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
    private static readonly Action<HttpTransferRequest, HttpTransferResponse?> s_finish = static (t, reply) => Finish((ClientRequest)t.Tag!, t, reply);

    private static void Finish(ClientRequest request, HttpTransferRequest transfer, HttpTransferResponse? reply)
    {
        request.Exception = transfer.Exception;
        if (transfer.State == HTTPRequest.HttpRequestState.Finished && reply is not null)
        {
            if (reply.FinalUri is { } final) request.CurrentUri = final;
            request.Response = request.ReplyOver(reply.StatusCode, reply.Message, reply.Data, reply.Headers, reply.Decoded);
        }
        request.State = transfer.State;
        try { request.OnFinished?.Invoke(request, request.Response); }
        catch (Exception e) { EngineLog.Exception(e, "HTTP completion"); }
    }

    /// <summary>Aborts every queued and running transfer of the layer; they end in state Aborted.</summary>
    public void AbortAll() => _transfers.AbortAll();

    /// <summary>Hands finished transfers to their callbacks. Call on the main thread, once per frame.</summary>
    public void Update() => _transfers.Update();

    public void Dispose() => _transfers.Dispose();
}
