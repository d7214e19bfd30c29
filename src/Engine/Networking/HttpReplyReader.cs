namespace Engine.Networking;

/// <summary>
/// Reads HTTP reply bodies into memory with a size cap, so a broken or hostile server cannot make the client allocate
/// without bound. A reply that announces or sends more than <see cref="MaxReplyLength"/> fails the request.
/// </summary>
public static class HttpReplyReader
{
    /// <summary>The largest reply body read into memory, in bytes (a file streamed to disk is not held to it); tests may change it.</summary>
    public static int MaxReplyLength { get; set; } = 16 << 20;

    /// <exception cref="InvalidDataException">The body is longer than the cap.</exception>
    public static async Task<byte[]> ReadAsync(HttpContent content, CancellationToken token)
    {
        var max = MaxReplyLength;
        if (content.Headers.ContentLength is { } announced && announced > max) throw TooLong(announced, max);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (content.Headers.ContentLength is { } length) return await ReadExactlyAsync(stream, (int)length, token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > max) throw TooLong(body.Length + n, max);
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    // A body of announced length goes straight into its own array: no growing copy, no read past its end.
    private static async Task<byte[]> ReadExactlyAsync(Stream stream, int length, CancellationToken token)
    {
        var data = new byte[length];
        var filled = 0;
        while (filled < length)
        {
            var n = await stream.ReadAsync(data.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) return data[..filled];
            filled += n;
        }
        return data;
    }

    private static InvalidDataException TooLong(long length, int max) =>
        new($"The reply body of at least {length} bytes is longer than the {max} bytes accepted.");
}
