namespace Main;

/// <summary>
/// The outcome of one boot HTTP request. A routine makes one and reuses it for each of its requests: read or copy
/// <see cref="Data"/> inside the callback, since it is cleared as soon as the callback returns.
/// </summary>
public sealed class HttpCallBackArgs : EventArgs
{
    /// <summary>True when every attempt failed.</summary>
    public bool HasError { get; set; }

    /// <summary>The response body as text on success; the last attempt's error text on failure.</summary>
    public string? Value { get; set; }

    /// <summary>The response body on success.</summary>
    public byte[]? Data { get; set; }
}

/// <summary>The callback of a boot HTTP request.</summary>
public delegate void HttpSendDataCallBack(HttpCallBackArgs args);
