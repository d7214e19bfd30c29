namespace TamselScript.ServerModule;

/// <summary>A reply of <see cref="HttpClientService"/> seen through the layer's contract.</summary>
public sealed class HttpResponseImpl : HTTPResponse
{
    private ClientResponse? _response;

    public HttpResponseImpl(ClientResponse? response) => _response = response;

    /// <summary>The same wrapper over the reply of a later send (a request keeps one).</summary>
    internal HttpResponseImpl Over(ClientResponse? response)
    {
        _response = response;
        return this;
    }

    public override bool IsSuccess() => _response is { } r && (r.StatusCode is >= 200 and <= 299 || r.StatusCode == 304);
    public override int StatusCode() => _response?.StatusCode ?? 0;
    public override string? GetHeader(string name) => _response?.GetHeader(name); // the reply's headers ignore case
    public override string? Message() => _response?.Message;
    public override byte[]? Data() => _response?.Data;

    /// <summary>What was made of the body on the transfer's thread (see <see cref="ClientRequest.DecodeReply"/>).</summary>
    internal object? Decoded => _response?.Decoded;
}
