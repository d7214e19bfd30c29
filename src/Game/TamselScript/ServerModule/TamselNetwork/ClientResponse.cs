namespace TamselScript.ServerModule;

/// <summary>A reply of the HTTP client: status, status message, body bytes and headers (looked up without regard to case).</summary>
public sealed class ClientResponse
{
    private readonly Dictionary<string, List<string>> _headers;

    public ClientResponse(int statusCode, string? message, byte[] data, Dictionary<string, List<string>> headers)
    {
        StatusCode = statusCode;
        Message = message;
        Data = data;
        _headers = new Dictionary<string, List<string>>(headers, StringComparer.OrdinalIgnoreCase);
    }

    public int StatusCode { get; }
    public string? Message { get; }
    public byte[] Data { get; }

    public IReadOnlyDictionary<string, List<string>> Headers => _headers;

    public string? GetHeader(string name) =>
        _headers.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;
}
