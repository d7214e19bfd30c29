using System.Net.Sockets;
using System.Threading.Channels;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Cuts the received stream into packages by their headers and sends whole packages in the order given.
/// Receiving reuses one 1024-byte buffer; each package gets one buffer of its own. A header that announces
/// more than <see cref="SocketSettings.MaxPackageLength"/> closes the connection; a package that its handler
/// cannot take is dropped and reported, and receiving goes on.
/// </summary>
public sealed class Transporter
{
    private enum TransportState { readHead, readBody, closed }

    private const int ReceiveBufferSize = 1024;

    private readonly Socket _socket;
    private readonly Action<byte[]> _onPackage;
    private readonly Action _onClosed;
    private readonly byte[] _receiveBuffer = new byte[ReceiveBufferSize];
    private readonly byte[] _header = new byte[PackageProtocol.HeaderLength];
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly int _maxPackage;
    private volatile TransportState _state = TransportState.readHead;
    private byte[]? _package;
    private int _buffered;
    private int _bodyLength;

    internal Transporter(Socket socket, Action<byte[]> onPackage, Action onClosed)
    {
        _socket = socket;
        _onPackage = onPackage;
        _onClosed = onClosed;
        _maxPackage = SocketSettings.MaxPackageLength;
    }

    public bool IsClosed => _state == TransportState.closed;

    /// <summary>Starts receiving and the sender.</summary>
    public void start()
    {
        _ = ReceiveLoop();
        _ = SendLoop();
    }

    /// <summary>Queues <paramref name="bytes"/> for sending whole; nothing once closed.</summary>
    public void send(byte[] bytes)
    {
        if (_state == TransportState.closed) return;
        _outgoing.Writer.TryWrite(bytes);
    }

    /// <summary>Marks the transporter closed; the socket itself is closed by its client.</summary>
    public void close()
    {
        _state = TransportState.closed;
        _outgoing.Writer.TryComplete();
    }

    private async Task ReceiveLoop()
    {
        try
        {
            while (_state != TransportState.closed)
            {
                var n = await _socket.ReceiveAsync(_receiveBuffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (_state == TransportState.closed) return;
                if (n <= 0) break;
                consume(_receiveBuffer, 0, n);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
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
