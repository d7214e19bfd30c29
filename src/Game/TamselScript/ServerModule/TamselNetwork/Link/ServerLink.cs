using System.Buffers.Text;
using System.Net.Sockets;

namespace TamselScript.ServerModule;

/// <summary>
/// One kept connection to a game server: it carries one call at a time. The request is written by whichever thread
/// sends it; a receive always waits on the connection, so its reply (or the server closing it while it is kept) is read
/// as it arrives.
/// </summary>
internal sealed class ServerLink : IThreadPoolWorkItem
{
    private readonly ServerLinks _links;
    private readonly Socket _socket;
    private readonly SocketAsyncEventArgs _receive = new();
    private readonly byte[] _in = new byte[16 * 1024];
    private readonly HttpReplyParser _parser = new();
    // Room for a kept request's largest save of play (its plain room, sealed) and its headers.
    private byte[] _out = new byte[AESEncryption.CipherLength(HttpRequestImpl.KeptPlainSize) + 2048];
    private int _closing;

    public ServerLink(ServerLinks links, ServerLinks.Endpoint endpoint, Socket socket)
    {
        _links = links;
        Endpoint = endpoint;
        _socket = socket;
        _receive.SetBuffer(_in);
        _receive.Completed += static (_, e) => ((ServerLink)e.UserToken!).Arrived();
        _receive.UserToken = this;
    }

    public ServerLinks.Endpoint Endpoint { get; }

    /// <summary>The call waiting for its reply here; null while the connection is kept for the next (under the lock).</summary>
    public ServerExchange? Current;

    /// <summary>Closed, or about to be: never used again.</summary>
    public volatile bool Closed;

    /// <summary>It has carried a reply to its end: a close before the next reply's first byte may be the server's idle close.</summary>
    public bool Used;

    public long IdleSince;

    /// <summary>Starts reading the connection.</summary>
    public void Start() => Receive();

    // A close handed to the pool.
    void IThreadPoolWorkItem.Execute() => Close();

    public void Close()
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        Closed = true;
        try { _socket.Shutdown(SocketShutdown.Both); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        _socket.Dispose();
    }

    /// <summary>Writes the request of <paramref name="exchange"/> (attached to this link) on this thread.</summary>
    public void Write(ServerExchange exchange)
    {
        int length;
        try { length = Compose(exchange.Request, exchange.Target); }
        catch (HttpRequestException e)
        {
            // Nothing went out: the connection stays good for the next call.
            int generation;
            bool kept;
            lock (_links.Lock)
            {
                generation = exchange.Generation;
                kept = _links.Release(this, exchange, keep: true);
            }
            if (!kept) Close();
            _links.End(exchange, generation, HTTPRequest.HttpRequestState.Error, null, e);
            return;
        }
        try
        {
            var sent = 0;
            while (sent < length) sent += _socket.Send(_out.AsSpan(sent, length - sent), SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Failed(e);
        }
    }

    // The request line and Host (made once per address), the request's headers, its length, then the body.
    private int Compose(ClientRequest request, ServerLinks.Target target)
    {
        var post = request.Method == HttpMethod.Post;
        var head = post ? target.PostHead : target.GetHead;
        var bodyLength = request.RawBodyLength;
        var at = 0;
        Put(head, ref at);
        var headers = request.Headers;
        for (var i = 0; i < headers.Count; i++)
        {
            var (name, value) = headers[i];
            if (IsOwnHeader(name) || (!post && bodyLength == 0 && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))) continue;
            CheckHeader(name, value);
            Room(at + name.Length + value.Length + 4);
            at += System.Text.Encoding.ASCII.GetBytes(name, _out.AsSpan(at));
            _out[at++] = (byte)':';
            _out[at++] = (byte)' ';
            at += System.Text.Encoding.ASCII.GetBytes(value, _out.AsSpan(at));
            _out[at++] = (byte)'\r';
            _out[at++] = (byte)'\n';
        }
        if (post || bodyLength > 0)
        {
            Put("Content-Length: "u8, ref at);
            Room(at + 20);
            Utf8Formatter.TryFormat(bodyLength, _out.AsSpan(at), out var digits);
            at += digits;
            Put("\r\n"u8, ref at);
        }
        Put("\r\n"u8, ref at);
        if (bodyLength > 0) Put(request.RawBody.AsSpan(0, bodyLength), ref at);
        return at;
    }

    // The connection's own: the road writes these itself.
    private static bool IsOwnHeader(string name) =>
        name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) || name.Equals("Connection", StringComparison.OrdinalIgnoreCase);

    // A header's text goes out as it stands: a line break in it would start a header of the caller's making.
    private static void CheckHeader(string name, string value)
    {
        if (name.Length == 0 || name.AsSpan().IndexOfAnyExcept(TokenChars) >= 0)
            throw new HttpRequestException($"The request header name \"{name}\" is not a valid header name.");
        foreach (var c in value)
        {
            if (c is '\r' or '\n' or '\0') throw new HttpRequestException($"The value of the request header \"{name}\" holds a line break.");
            if (c is > '\x7e' or (< ' ' and not '\t')) throw new HttpRequestException("Request headers must contain only ASCII characters.");
        }
    }

    private static readonly System.Buffers.SearchValues<char> TokenChars =
        System.Buffers.SearchValues.Create("!#$%&'*+-.^_`|~0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");

    private void Put(ReadOnlySpan<byte> bytes, ref int at)
    {
        Room(at + bytes.Length);
        bytes.CopyTo(_out.AsSpan(at));
        at += bytes.Length;
    }

    private void Room(int length)
    {
        if (length > _out.Length) Array.Resize(ref _out, Math.Max(length, _out.Length * 2));
    }

    private void Receive()
    {
        try
        {
            while (!_socket.ReceiveAsync(_receive))
                if (!Received()) return;
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException)
        {
            Failed(e);
        }
    }

    private void Arrived()
    {
        if (Received()) Receive();
    }

    // A read came back: answers whether to read again.
    private bool Received()
    {
        if (_receive.SocketError != SocketError.Success)
        {
            Failed(new SocketException((int)_receive.SocketError));
            return false;
        }
        var n = _receive.BytesTransferred;
        ServerExchange? exchange;
        lock (_links.Lock) exchange = Current;
        if (exchange is null)
        {
            // Kept and idle: the server closed it, or sent what nobody asked for.
            Failed(new IOException("The server closed a kept connection."));
            return false;
        }
        try
        {
            if (n == 0)
            {
                if (!_parser.Started) throw new IOException("The server closed the connection before it replied.");
                _parser.End();
                Complete(exchange, keep: false);
                return false;
            }
            var used = _parser.Feed(_in.AsSpan(0, n));
            if (!_parser.IsDone) return true;
            // Bytes past the reply were not asked for: the connection is not to be trusted with another call.
            return Complete(exchange, keep: _parser.KeepAlive && used == n);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Failed(e);
            return false;
        }
    }

    // The whole reply is here: it goes to its request, and the connection is kept for the next call when it may be.
    private bool Complete(ServerExchange exchange, bool keep)
    {
        var status = _parser.StatusCode;
        var headers = new ReplyHeaders([.. _parser.Headers]);
        var reply = new HttpTransferResponse(status, _parser.Message, _parser.TakeBody(), new List<byte[]>(), true, headers, exchange.Request.Uri);
        _parser.Reset();
        int generation;
        HTTPRequest.HttpRequestState? cut;
        bool kept;
        lock (_links.Lock)
        {
            generation = exchange.Generation;
            cut = exchange.CutState;
            Used = true;
            kept = _links.Release(this, exchange, keep);
        }
        if (!kept) Close();
        if (cut is { } state)
        {
            _links.End(exchange, generation, state, null, null);
            return kept;
        }
        if (RedirectionOf(exchange.Request, status, headers) is { } to)
        {
            _links.Redirect(exchange, to.Uri, to.Method);
            return kept;
        }
        if (exchange.Request.DecodeReply is { } decode)
        {
            // A decoder that fails leaves the reply as it came: the main thread reads it whole.
            try { reply.Decoded = decode(reply); }
            catch (Exception e) { Engine.Logging.EngineLog.Exception(e, "HTTP reply decode"); }
        }
        _links.End(exchange, generation, HTTPRequest.HttpRequestState.Finished, reply, null);
        return kept;
    }

    // Where a redirection sends the request, and how: a 303 (and a POST's 301 or 302) asks again with GET.
    private static (Uri Uri, HttpMethod Method)? RedirectionOf(ClientRequest request, int status, ReplyHeaders headers)
    {
        if (status is not (301 or 302 or 303 or 307 or 308) || headers.First("Location") is not { } location) return null;
        if (!Uri.TryCreate(request.Uri, location, out var to) || (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)) return null;
        var method = status == 303 || (status is 301 or 302 && request.Method == HttpMethod.Post) ? HttpMethod.Get : request.Method;
        return (to, method);
    }

    // The connection broke, closed or read something that is not a reply.
    private void Failed(Exception e)
    {
        ServerExchange? exchange;
        int generation = 0;
        HTTPRequest.HttpRequestState? cut = null;
        var again = false;
        lock (_links.Lock)
        {
            var reused = Used;
            exchange = _links.Drop(this);
            if (exchange is not null)
            {
                generation = exchange.Generation;
                cut = exchange.CutState;
                // A kept connection the server closed as the request went out: the request goes once more on a new one.
                again = cut is null && reused && !_parser.Started && !exchange.Retried;
                if (again) exchange.Retried = true;
            }
        }
        Close();
        if (exchange is null) return;
        if (cut is { } state) _links.End(exchange, generation, state, null, null);
        else if (again) ThreadPool.UnsafeQueueUserWorkItem(exchange, preferLocal: false);
        else _links.End(exchange, generation, HTTPRequest.HttpRequestState.Error, null, e);
    }
}
