using System.Net.Sockets;
using System.Threading.Channels;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Cuts the received stream into packages by their headers and sends whole packages in the order given: at
/// once from the sending thread when nothing waits before it and the socket takes the bytes without blocking,
/// else through a queue that a sender drains. Receiving reuses one 64 KiB buffer, so a burst of replies takes few reads; each package
/// gets one buffer of its own. A header that announces
/// more than <see cref="SocketSettings.MaxPackageLength"/> closes the connection; a package that its handler
/// cannot take is dropped and reported, and receiving goes on.
/// </summary>
public sealed class Transporter
{
    private enum TransportState { readHead, readBody, closed }

    private const int ReceiveBufferSize = 64 * 1024;
    private const int PollMicroseconds = 500_000;

    private readonly Socket _socket;
    private readonly Action<byte[]> _onPackage;
    private readonly Action _onClosed;
    private readonly byte[] _receiveBuffer = new byte[ReceiveBufferSize];
    private readonly byte[] _header = new byte[PackageProtocol.HeaderLength];
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly int _maxPackage;
    private volatile TransportState _state = TransportState.readHead;
    private readonly object _sendGate = new();
    // Packages queued for the sender and not yet written out whole; while any is, new ones queue behind it.
    private int _queued;
    private byte[]? _package;
    private int _buffered;
    private int _bodyLength;

    internal Transporter(Socket socket, Action<byte[]> onPackage, Action onClosed)
    {
        _socket = socket;
        _onPackage = onPackage;
        _onClosed = onClosed;
        _maxPackage = SocketSettings.MaxPackageLength;
        // A send from the caller's thread must never wait for the peer: what the socket cannot take now is queued.
        socket.Blocking = false;
    }

    public bool IsClosed => _state == TransportState.closed;

    /// <summary>Starts receiving and the sender.</summary>
    public void start()
    {
        new Thread(ReceiveLoop) { IsBackground = true, Name = "socket receive" }.Start();
        _ = SendLoop();
    }

    /// <summary>Queues <paramref name="bytes"/> for sending whole; nothing once closed.</summary>
    public void send(byte[] bytes)
    {
        if (_state == TransportState.closed) return;
        lock (_sendGate)
        {
            // The direct write saves the hop to the sender thread, most of a small round trip's time.
            var sent = _queued == 0 ? SendNow(bytes) : 0;
            if (sent == bytes.Length) return;
            _queued++;
            _outgoing.Writer.TryWrite(sent == 0 ? bytes : bytes[sent..]);
        }
    }

    // What the socket took at once; an error leaves the bytes to the sender, which reports it.
    private int SendNow(byte[] bytes)
    {
        try
        {
            // Would block or failed: nothing, or the part that went out before it stopped.
            return Math.Max(0, _socket.Send(bytes, 0, bytes.Length, SocketFlags.None, out _));
        }
        catch (ObjectDisposedException)
        {
            return 0;
        }
    }

    /// <summary>Marks the transporter closed; the socket itself is closed by its client.</summary>
    public void close()
    {
        _state = TransportState.closed;
        _outgoing.Writer.TryComplete();
    }

    // A thread of its own, woken by the socket itself: a pooled receive completion costs one more thread hop per
    // reply, most of a small round trip's time. The socket does not block (sends from the caller's thread must not
    // wait), so the thread takes what is there and waits in a poll only when nothing is; the poll gives up now and
    // then so that a closed transporter ends the thread.
    private void ReceiveLoop()
    {
        try
        {
            while (_state != TransportState.closed)
            {
                var n = _socket.Receive(_receiveBuffer, 0, _receiveBuffer.Length, SocketFlags.None, out var error);
                if (_state == TransportState.closed) return;
                if (error == SocketError.WouldBlock)
                {
                    _socket.Poll(PollMicroseconds, SelectMode.SelectRead);
                    continue;
                }
                if (n <= 0 || error != SocketError.Success) break;
                consume(_receiveBuffer, 0, n);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            // The thread is ours: nothing may escape it and end the process. The connection goes instead.
            EngineLog.Error($"[socket] Receiving failed: {e.GetType().Name}: {e.Message}");
        }
        if (_state != TransportState.closed) Closed();
    }

    private async Task SendLoop()
    {
        try
        {
            var reader = _outgoing.Reader;
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var bytes))
                {
                    if (_state == TransportState.closed) return;
                    var sent = 0;
                    while (sent < bytes.Length)
                        sent += await _socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                    lock (_sendGate) _queued--;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (_state != TransportState.closed) Closed();
        }
    }

    private void Closed()
    {
        close();
        _onClosed();
    }

    /// <summary>Takes <paramref name="limit"/> − <paramref name="offset"/> received bytes.</summary>
    internal void consume(byte[] bytes, int offset, int limit)
    {
        while (true)
        {
            switch (_state)
            {
                case TransportState.readHead:
                    if (!readHeader(bytes, ref offset, limit)) return;
                    break;
                case TransportState.readBody:
                    if (!readBody(bytes, ref offset, limit)) return;
                    break;
                default:
                    return;
            }
        }
    }

    // True when a whole header was read and reading goes on with the body (even with no bytes left, so an
    // empty package is handed on at once).
    private bool readHeader(byte[] bytes, ref int offset, int limit)
    {
        var needed = PackageProtocol.HeaderLength - _buffered;
        var available = limit - offset;
        if (available < needed)
        {
            Array.Copy(bytes, offset, _header, _buffered, available);
            _buffered += available;
            offset = limit;
            return false;
        }
        Array.Copy(bytes, offset, _header, _buffered, needed);
        offset += needed;
        _bodyLength = PackageProtocol.BodyLength(_header);
        if (_bodyLength > _maxPackage)
        {
            EngineLog.Warning($"[socket] A package of {_bodyLength} bytes is over the limit of {_maxPackage}; closing the connection.");
            Closed();
            return false;
        }
        _package = new byte[_bodyLength + PackageProtocol.HeaderLength];
        _header.CopyTo(_package, 0);
        _buffered = PackageProtocol.HeaderLength;
        _state = TransportState.readBody;
        return true;
    }

    private bool readBody(byte[] bytes, ref int offset, int limit)
    {
        var needed = _bodyLength + PackageProtocol.HeaderLength - _buffered;
        var available = limit - offset;
        if (needed > available)
        {
            Array.Copy(bytes, offset, _package!, _buffered, available);
            _buffered += available;
            offset = limit;
            return false;
        }
        Array.Copy(bytes, offset, _package!, _buffered, needed);
        offset += needed;
        var package = _package!;
        _package = null;
        _buffered = 0;
        _bodyLength = 0;
        if (_state != TransportState.closed) _state = TransportState.readHead;
        Deliver(package);
        return offset < limit;
    }

    private void Deliver(byte[] package)
    {
        try
        {
            _onPackage(package);
        }
        catch (Exception e)
        {
            // One bad package (a malformed message, a failing listener) must not stop the receive thread.
            EngineLog.Warning($"[socket] A package of type {package[0]} and {package.Length - PackageProtocol.HeaderLength} bytes was dropped: {e.GetType().Name}: {e.Message}");
        }
    }
}
