namespace TamselScript.ServerModule;

/// <summary>A reply of the HTTP client: status, status message, body bytes and headers (looked up without regard to case).</summary>
public sealed class ClientResponse
{
    private IReadOnlyDictionary<string, List<string>> _headers;

    public ClientResponse(int statusCode, string? message, byte[] data, Dictionary<string, List<string>> headers)
        : this(statusCode, message, data, new Dictionary<string, List<string>>(headers, StringComparer.OrdinalIgnoreCase), 0)
    {
    }

    private ClientResponse(int statusCode, string? message, byte[] data, IReadOnlyDictionary<string, List<string>> headers, int _)
    {
        StatusCode = statusCode;
        Message = message;
        Data = data;
        _headers = headers;
    }

    /// <summary>A reply over a transfer's own headers, which already ignore case and which nobody changes: no copy.</summary>
    internal static ClientResponse Over(int statusCode, string? message, byte[] data, IReadOnlyDictionary<string, List<string>> headers, object? decoded = null) =>
        new(statusCode, message, data, headers, 0) { Decoded = decoded };

    /// <summary>What the request's <see cref="ClientRequest.DecodeReply"/> made of this reply on the transfer's thread.</summary>
    public object? Decoded { get; private set; }

    public int StatusCode { get; private set; }
    public string? Message { get; private set; }
    public byte[] Data { get; private set; }

    /// <summary>The same object as the reply of a later send of its request (see <see cref="ClientRequest.ReplyOver"/>).</summary>
    internal void Refill(int statusCode, string? message, byte[] data, IReadOnlyDictionary<string, List<string>> headers, object? decoded)
    {
        StatusCode = statusCode;
        Message = message;
        Data = data;
        _headers = headers;
        Decoded = decoded;
    }

    public IReadOnlyDictionary<string, List<string>> Headers => _headers;

    public string? GetHeader(string name) =>
        _headers is ReplyHeaders reply ? reply.First(name)
        : _headers.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;
}
