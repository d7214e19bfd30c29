namespace TamselScript.ServerModule;

/// <summary>
/// One request of the streaming HTTP client. It can be sent again once it ended. Its notification handler
/// runs on the main thread (from <see cref="HttpTransferClient.Update"/>): with streaming on, once per full
/// fragment while the body arrives (state Processing), and once at the end.
/// </summary>
public sealed class HttpTransferRequest
{
    private readonly HttpTransferClient _client;
    internal HttpTransferClient.TransferAbort? Abort;
    internal int Generation;

    public HttpTransferRequest(Uri uri, HttpMethod method, Action<HttpTransferRequest, HttpTransferResponse?>? onFinished, HttpTransferClient? client = null)
    {
        Uri = uri;
        MethodType = method;
        OnFinished = onFinished;
        _client = client ?? HttpTransferClient.Shared;
    }

    public Uri Uri { get; }
    public HttpMethod MethodType { get; }
    public Action<HttpTransferRequest, HttpTransferResponse?>? OnFinished { get; set; }
    public bool UseStreaming { get; set; }
    public int StreamFragmentSize { get; set; } = 1 << 20;
    /// <summary>Adds "Cache-Control: no-cache" so no cache between answers for the server.</summary>
    public bool DisableCache { get; set; }
    private byte[]? _rawData;
    private int _rawLength;

    /// <summary>The body, sent whole.</summary>
    public byte[]? RawData
    {
        get => _rawData;
        set
        {
            _rawData = value;
            _rawLength = value?.Length ?? 0;
        }
    }

    /// <summary>How many bytes of <see cref="RawData"/> go out: all of a body set whole.</summary>
    public int RawDataLength => _rawLength;

    /// <summary>The body is the first <paramref name="length"/> bytes of <paramref name="buffer"/> (a buffer its owner keeps).</summary>
    public void SetRawData(byte[]? buffer, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (buffer is not null) ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        _rawData = buffer;
        _rawLength = buffer is null ? 0 : length;
    }
    public List<KeyValuePair<string, string>> Headers { get; } = new();
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Run on the transfer's own thread once a whole reply (no streaming) has come; what it returns rides with the reply
    /// as <see cref="HttpTransferResponse.Decoded"/>, so work on the body need not wait for the main thread. It must
    /// not throw; it touches nothing the main thread holds.
    /// </summary>
    public Func<HttpTransferResponse, object?>? DecodeReply { get; set; }

    /// <summary>Whatever the caller keeps with the request (a download's open file).</summary>
    public object? Tag { get; set; }

    /// <summary>The state as the last notification delivered it.</summary>
    public HTTPRequest.HttpRequestState State { get; internal set; } = HTTPRequest.HttpRequestState.Initial;

    public HttpTransferResponse? Response { get; internal set; }
    public Exception? Exception { get; internal set; }

    public void SetHeader(string name, string value)
    {
        Headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        Headers.Add(new(name, value));
    }

    public HttpTransferRequest Send()
    {
        _client.Send(this);
        return this;
    }

    /// <summary>Stops the transfer; it ends in state Aborted.</summary>
    public void AbortTransfer()
    {
        if (Abort is not { } abort) return;
        abort.ByRequest = true;
        abort.Cancel();
    }
}
