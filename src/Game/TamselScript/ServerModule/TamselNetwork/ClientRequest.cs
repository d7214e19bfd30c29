namespace TamselScript.ServerModule;

/// <summary>
/// One request of the HTTP client: method, URI, header lists, raw body or form fields and time-outs. It can
/// be sent again after it ended; every send goes out exactly as set up.
/// </summary>
public sealed class ClientRequest
{
    // One pair per value, the values of a name side by side in the order they were added, the names in the order they
    // first came: the order they go out in. Made as large as the largest request so far, so a game request (a dozen
    // headers once signed in) fills its list without growing it.
    private static int s_headerRoom = 8;
    private readonly List<KeyValuePair<string, string>> _headers = new(Volatile.Read(ref s_headerRoom));
    private volatile int _state;

    private byte[]? _rawBody;
    private int _rawLength;
    private ClientResponse? _reply;

    public ClientRequest(Uri uri, HttpMethod method)
    {
        Uri = uri ?? throw new ArgumentNullException(nameof(uri));
        Method = method;
    }

    public Uri Uri { get; private set; }
    public HttpMethod Method { get; private set; }

    /// <summary>The body as it goes out; set whole.</summary>
    public byte[]? RawBody
    {
        get => _rawBody;
        set
        {
            _rawBody = value;
            _rawLength = value?.Length ?? 0;
        }
    }

    /// <summary>The bytes of <see cref="RawBody"/> that go out: all of a body set whole, the start of a kept buffer.</summary>
    internal int RawBodyLength => _rawLength;

    /// <summary>The body is the first <paramref name="length"/> bytes of a buffer the request keeps for its sends.</summary>
    internal void SetRawBody(byte[]? buffer, int length)
    {
        _rawBody = length > 0 ? buffer : null;
        _rawLength = _rawBody is null ? 0 : length;
    }
    public WebForm? Form { get; set; }
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(8);
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Work on a whole reply done on the transfer's thread; its result is <see cref="ClientResponse.Decoded"/>.</summary>
    public Func<HttpTransferResponse, object?>? DecodeReply { get; set; }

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

    /// <summary>Every header value as a (name, value) pair; the values of one name follow each other.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    internal int SendCount;

    /// <summary>The layer's request this one carries out (its completion goes there).</summary>
    internal HttpRequestImpl? Owner;

    /// <summary>Its calls on the kept-connection road, made by the first of them.</summary>
    internal ServerExchange? Exchange;

    /// <summary>
    /// Set up afresh for another call, as a new request of the URI and method would be: no headers, body, form, reply or
    /// handlers. Only for a request whose sends have all ended and that nobody sends again (the layer's reused ones).
    /// </summary>
    internal void Reset(Uri uri, HttpMethod method)
    {
        Uri = uri ?? throw new ArgumentNullException(nameof(uri));
        Method = method;
        _headers.Clear();
        RawBody = null;
        Form = null;
        ConnectTimeout = TimeSpan.FromSeconds(8);
        RequestTimeout = TimeSpan.FromSeconds(15);
        DecodeReply = null;
        OnFinished = null;
        State = HTTPRequest.HttpRequestState.Initial;
        Response = null;
        Exception = null;
        CurrentUri = null!;
        SendCount = 0;
        Owner = null;
    }

    /// <summary>The reply of a send that ended, in the one reply object this request keeps (read before its next send).</summary>
    internal ClientResponse ReplyOver(int statusCode, string? message, byte[] data, IReadOnlyDictionary<string, List<string>> headers, object? decoded)
    {
        if (_reply is null) _reply = ClientResponse.Over(statusCode, message, data, headers, decoded);
        else _reply.Refill(statusCode, message, data, headers, decoded);
        return _reply;
    }

    /// <summary>Replaces the value of the header pair that holds <paramref name="placeholder"/> (the same text object), if one still does.</summary>
    internal void FillPlaceholder(string name, string placeholder, string value)
    {
        for (var i = 0; i < _headers.Count; i++)
            if (ReferenceEquals(_headers[i].Value, placeholder) && Same(_headers[i].Key, name))
                _headers[i] = new(_headers[i].Key, value);
    }

    /// <summary>The header's values, in the order they were added.</summary>
    public List<string> HeaderValues(string name)
    {
        var values = new List<string>();
        foreach (var (key, value) in _headers)
            if (Same(key, name)) values.Add(value);
        return values;
    }

    /// <summary>Replaces the header's values with <paramref name="value"/>, where the header stands; a new header goes last.</summary>
    public void SetHeader(string name, string value)
    {
        var at = IndexOf(name);
        if (at < 0)
        {
            Append(new(name, value));
            return;
        }
        _headers[at] = new(_headers[at].Key, value);
        var after = at + 1;
        while (after < _headers.Count && Same(_headers[after].Key, name)) _headers.RemoveAt(after);
    }

    /// <summary>Adds a value after the header's others.</summary>
    public void AddHeader(string name, string value)
    {
        var at = IndexOf(name);
        if (at < 0)
        {
            Append(new(name, value));
            return;
        }
        var key = _headers[at].Key;
        while (at + 1 < _headers.Count && Same(_headers[at + 1].Key, name)) at++;
        _headers.Insert(at + 1, new(key, value));
        Remember();
    }

    private void Append(KeyValuePair<string, string> header)
    {
        _headers.Add(header);
        Remember();
    }

    private void Remember()
    {
        // Bounded: a request that piles up headers does not make every later one carry room for them.
        var room = Math.Min(_headers.Count, 64);
        if (room > Volatile.Read(ref s_headerRoom)) Volatile.Write(ref s_headerRoom, room);
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _headers.Count; i++)
            if (Same(_headers[i].Key, name)) return i;
        return -1;
    }

    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    public bool IsFinal => State is not (HTTPRequest.HttpRequestState.Initial or HTTPRequest.HttpRequestState.Queued or HTTPRequest.HttpRequestState.Processing);
}
