namespace TamselScript.ServerModule;

/// <summary>
/// One request of the HTTP client: method, URI, header lists, raw body or form fields and time-outs. It can
/// be sent again after it ended; every send goes out exactly as set up.
/// </summary>
public sealed class ClientRequest
{
    // A game request carries about seven headers.
    private readonly List<KeyValuePair<string, List<string>>> _headers = new(8);
    private volatile int _state;

    public ClientRequest(Uri uri, HttpMethod method)
    {
        Uri = uri ?? throw new ArgumentNullException(nameof(uri));
        Method = method;
    }

    public Uri Uri { get; }
    public HttpMethod Method { get; }
    public byte[]? RawBody { get; set; }
    public WebForm? Form { get; set; }
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(8);
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Called on the main thread, from the client's per-frame update, when a send ends in any final state.</summary>
    public Action<ClientRequest, ClientResponse?>? OnFinished { get; set; }

    public HTTPRequest.HttpRequestState State
    {
        get => (HTTPRequest.HttpRequestState)_state;
        internal set => _state = (int)value;
    }

    /// <summary>The reply of the last send; null after a failed transfer.</summary>
    public ClientResponse? Response { get; internal set; }

    /// <summary>The failure of the last send in state Error.</summary>
    public Exception? Exception { get; internal set; }

    /// <summary>The URI requested now: the redirection target after a redirection, else the URI.</summary>
    public Uri CurrentUri { get; internal set; } = null!;

    public IReadOnlyList<KeyValuePair<string, List<string>>> Headers => _headers;

    internal int SendCount;

    public List<string> HeaderValues(string name)
    {
        foreach (var h in _headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        var list = new List<string>(1); // almost every header has one value
        _headers.Add(new(name, list));
        return list;
    }

    public void SetHeader(string name, string value)
    {
        var list = HeaderValues(name);
        list.Clear();
        list.Add(value);
    }

    public void AddHeader(string name, string value) => HeaderValues(name).Add(value);

    public bool IsFinal => State is not (HTTPRequest.HttpRequestState.Initial or HTTPRequest.HttpRequestState.Queued or HTTPRequest.HttpRequestState.Processing);
}
