namespace TamselScript.ServerModule;

/// <summary>
/// Makes the requests of the HTTP layer on <see cref="HttpClientService"/>. A request whose end the manager found final
/// comes back here and is made over for a later call (its client request, header list, body buffers and reply
/// wrappers kept), so a call makes no new objects once the game has made its first few. Main thread only.
/// </summary>
public sealed class HttpFactoryImpl : HTTPFactory
{
    // Enough for the calls a busy frame has under way at once; beyond it an ended request is left to the collector.
    private const int KeptLimit = 32;
    private readonly Stack<HttpRequestImpl> _free = new(KeptLimit);

    public HTTPRequest CreateRequest(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        // A request sent again after it came back was taken out of the free ones: its entry is passed over.
        while (_free.TryPop(out var request))
        {
            if (!request.Free) continue;
            request.Free = false;
            request.Reuse(uri);
            return request;
        }
        return new HttpRequestImpl(uri, this);
    }

    public HTTPResponse CreateResponse() => new HttpResponseImpl(null);
    public HTTPForm CreateForm() => new HttpFormImpl();

    /// <summary>Requests free for another call (entries of requests sent again since are counted too).</summary>
    internal int FreeCount => _free.Count;

    internal void Return(HttpRequestImpl request)
    {
        if (request.Free || _free.Count >= KeptLimit) return;
        request.Free = true;
        _free.Push(request);
    }
}
