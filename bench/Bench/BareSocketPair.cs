using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Bench;

/// <summary>
/// The socket client's fair baseline: the same messages written by hand over a bare socket, doing the same work a
/// person would write for it. Requests: the JSON body, the message (flag, varint id, route) and the package header,
/// written into one buffer of waiting packages that the caller sends with one system call when its burst is done
/// (as a game sends once a frame), the callback kept by id. Replies: a receive thread of its own (a real
/// client needs one, for pushes), cutting packages, parsing the JSON with the client's refusals (invalid UTF-8, a
/// repeated member) and calling the id's callback. The server: an
/// async loop that cuts the packages of each read, parses each body, writes the answer back as JSON and sends the
/// answers of one read together.
/// </summary>
public sealed class BareSocketPair : IDisposable
{
    private const byte DataPackage = 4;
    private const int RequestType = 0;
    private const int ResponseType = 2;

    private readonly TcpListener _listener;
    private readonly Socket _socket;
    private readonly ConcurrentDictionary<uint, Action<JsonObject>> _callbacks = new();
    private readonly ArrayBufferWriter<byte> _json = new(256);
    private readonly Utf8JsonWriter _writer;
    private readonly object _sendLock = new();
    private readonly ArrayBufferWriter<byte> _pending = new(64 * 1024);
    private uint _nextId = 1;

    public BareSocketPair()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = ServeAsync();
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _socket.Connect(new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)_listener.LocalEndpoint).Port));
        _writer = new Utf8JsonWriter(_json);
        new Thread(ReceiveLoop) { IsBackground = true, Name = "bare receive" }.Start();
    }

    /// <summary>
    /// One request: encoded into the waiting packages, its callback run on the receive thread with the reply. It
    /// goes out with the next <see cref="Flush"/>, as a client that sends once per frame (or per burst) does.
    /// </summary>
    public void Request(string route, JsonObject message, Action<JsonObject> callback)
    {
        lock (_sendLock)
        {
            var id = _nextId++;
            _callbacks[id] = callback;
            _json.ResetWrittenCount();
            _writer.Reset(_json);
            message.WriteTo(_writer);
            _writer.Flush();
            var routeLength = Encoding.UTF8.GetByteCount(route);
            Span<byte> varint = stackalloc byte[5];
            var idLength = Varint(varint, id);
            var bodyLength = 1 + idLength + 1 + routeLength + _json.WrittenCount;
            var package = _pending.GetSpan(4 + bodyLength);
            Header(package, DataPackage, bodyLength);
            package[4] = RequestType << 1;
            varint[..idLength].CopyTo(package[5..]);
            package[5 + idLength] = (byte)routeLength;
            Encoding.UTF8.GetBytes(route, package[(6 + idLength)..]);
            _json.WrittenSpan.CopyTo(package[(6 + idLength + routeLength)..]);
            _pending.Advance(4 + bodyLength);
        }
    }

    /// <summary>Sends every waiting package, in one system call while the socket takes them whole.</summary>
    public void Flush()
    {
        lock (_sendLock)
        {
            var bytes = _pending.WrittenMemory;
            for (var sent = 0; sent < bytes.Length;) sent += _socket.Send(bytes.Span[sent..], SocketFlags.None);
            _pending.ResetWrittenCount();
        }
    }

    private void ReceiveLoop()
    {
        var buffer = new byte[64 * 1024];
        int start = 0, end = 0;
        try
        {
            while (true)
            {
                var n = _socket.Receive(buffer, end, buffer.Length - end, SocketFlags.None);
                if (n <= 0) return;
                end += n;
                start = Cut(buffer, start, end);
                buffer.AsSpan(start, end - start).CopyTo(buffer);
                end -= start;
                start = 0;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    // Every whole package between start and end handed on; where the first one not yet whole begins.
    private int Cut(byte[] buffer, int start, int end)
    {
        while (end - start >= 4)
        {
            var length = (buffer[start + 1] << 16) | (buffer[start + 2] << 8) | buffer[start + 3];
            if (end - start - 4 < length) break;
            OnReply(buffer.AsSpan(start + 4, length));
            start += 4 + length;
        }
        return start;
    }

    /// <summary>The receive path alone, for timing it without a socket: a callback waiting for <paramref name="id"/>.</summary>
    public void Expect(uint id, Action<JsonObject> callback) => _callbacks[id] = callback;

    /// <summary>The receive path alone: the packages in <paramref name="bytes"/> cut and answered as the receive thread does.</summary>
    public void TakeReplies(byte[] bytes) => Cut(bytes, 0, bytes.Length);

    private void OnReply(ReadOnlySpan<byte> message)
    {
        if (((message[0] >> 1) & 7) != ResponseType) return;
        var at = 1;
        var id = ReadVarint(message, ref at);
        var data = Parse(message[at..]);
        if (_callbacks.TryRemove(id, out var callback)) callback(data);
    }

    // The same refusals as the client's reply reader, in the runtime's own way: invalid UTF-8 and a repeated member
    // are an error object, not data.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private static JsonObject Parse(ReadOnlySpan<byte> body)
    {
        try
        {
            if (!Utf8.IsValid(body)) throw new JsonException("the text is not valid UTF-8");
            return JsonNode.Parse(body, documentOptions: Strict) as JsonObject ?? throw new JsonException("the body is not a JSON object");
        }
        catch (JsonException e)
        {
            return new JsonObject { ["code"] = 500, ["msg"] = e.Message };
        }
    }

    // The server: every request answered with its own body, as the client's echo route does.
    private async Task ServeAsync()
    {
        using var peer = await _listener.AcceptSocketAsync().ConfigureAwait(false);
        peer.NoDelay = true;
        var buffer = new byte[64 * 1024];
        var answers = new ArrayBufferWriter<byte>(64 * 1024);
        int start = 0, end = 0;
        try
        {
            int n;
            while ((n = await peer.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None).ConfigureAwait(false)) > 0)
            {
                end += n;
                answers.ResetWrittenCount();
                start = Serve(buffer.AsSpan(0, end), answers);
                buffer.AsSpan(start, end - start).CopyTo(buffer);
                end -= start;
                start = 0;
                if (answers.WrittenCount > 0) await peer.SendAsync(answers.WrittenMemory, SocketFlags.None).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Every whole package in <paramref name="chunk"/> answered into <paramref name="answers"/>; where the first one not yet whole begins.</summary>
    public static int Serve(ReadOnlySpan<byte> chunk, ArrayBufferWriter<byte> answers)
    {
        var start = 0;
        while (chunk.Length - start >= 4)
        {
            var length = (chunk[start + 1] << 16) | (chunk[start + 2] << 8) | chunk[start + 3];
            if (chunk.Length - start - 4 < length) break;
            Answer(chunk.Slice(start + 4, length), answers);
            start += 4 + length;
        }
        return start;
    }

    private static void Answer(ReadOnlySpan<byte> message, ArrayBufferWriter<byte> answers)
    {
        var at = 1;
        var id = ReadVarint(message, ref at);
        at += 1 + message[at];
        SocketRoundTripBench.Served?.Invoke();
        var request = JsonNode.Parse(message[at..]) as JsonObject;
        var body = Encoding.UTF8.GetBytes(request!.ToJsonString());
        Span<byte> varint = stackalloc byte[5];
        var idLength = Varint(varint, id);
        var bodyLength = 1 + idLength + body.Length;
        var package = answers.GetSpan(4 + bodyLength);
        Header(package, DataPackage, bodyLength);
        package[4] = ResponseType << 1;
        varint[..idLength].CopyTo(package[5..]);
        body.CopyTo(package[(5 + idLength)..]);
        answers.Advance(4 + bodyLength);
    }

    private static void Header(Span<byte> package, byte type, int bodyLength)
    {
        package[0] = type;
        package[1] = (byte)(bodyLength >> 16);
        package[2] = (byte)(bodyLength >> 8);
        package[3] = (byte)bodyLength;
    }

    private static int Varint(Span<byte> target, uint value)
    {
        var i = 0;
        for (; value >= 0x80; value >>= 7) target[i++] = (byte)(value | 0x80);
        target[i++] = (byte)value;
        return i;
    }

    private static uint ReadVarint(ReadOnlySpan<byte> bytes, ref int at)
    {
        uint value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
    }

    public void Dispose()
    {
        _socket.Dispose();
        _listener.Stop();
    }
}
