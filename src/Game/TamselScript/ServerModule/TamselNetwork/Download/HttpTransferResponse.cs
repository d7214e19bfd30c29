using System.Text;

namespace TamselScript.ServerModule;

/// <summary>The reply of one transfer as one notification sees it.</summary>
public sealed class HttpTransferResponse
{
    private readonly List<byte[]> _fragments;

    internal HttpTransferResponse(int statusCode, string? message, byte[] data, List<byte[]> fragments, bool streamingFinished,
        IReadOnlyDictionary<string, List<string>>? headers = null, Uri? finalUri = null)
    {
        Headers = headers ?? ReplyHeaders.Empty;
        FinalUri = finalUri;
        StatusCode = statusCode;
        Message = message ?? "";
        Data = data;
        _fragments = fragments;
        IsStreamingFinished = streamingFinished;
    }

    public int StatusCode { get; }
    public string Message { get; }
    /// <summary>2xx or 304.</summary>
    public bool IsSuccess => StatusCode is >= 200 and < 300 or 304;
    /// <summary>The whole body of a transfer without streaming; empty with streaming.</summary>
    public byte[] Data { get; }
    public string DataAsText => Encoding.UTF8.GetString(Data);
    public bool IsStreamingFinished { get; }
    /// <summary>The reply's headers, looked up without regard to case.</summary>
    public IReadOnlyDictionary<string, List<string>> Headers { get; }
    /// <summary>The URI that answered: the last redirection target, or the one asked.</summary>
    public Uri? FinalUri { get; }

    /// <summary>What the request's <see cref="HttpTransferRequest.DecodeReply"/> made of the reply on the transfer's thread; null without one.</summary>
    public object? Decoded { get; internal set; }

    /// <summary>The fragments received since the previous notification, in order.</summary>
    public List<byte[]> GetStreamedFragments() => _fragments;
}
