using System.Net.Sockets;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Cuts the received stream into packages by their headers and sends whole packages in the order given: at
/// once from the sending thread when nothing waits before it, the peer has answered since the last such write and
/// the socket takes the bytes without blocking; else behind the waiting bytes, which a writer thread takes all at
/// once, so a burst of sends goes out in a few large writes (the sending thread writes a whole part itself while the
/// writer is not writing, and what waited while the peer answered goes with the next send after its answer). The
/// connection's threads sleep in the socket or the queue as soon as nothing is there: a thread that watched for work
/// would take a core from the threads that make it whenever the machine is busy; a sending thread that wrote gives its
/// core up once, for the peer its write woke. Between <see cref="hold"/> and
/// <see cref="flush"/> sends only gather, and the flush writes them in one go from its own thread, as a frame's sends
/// are best sent once. Receiving reuses one 64 KiB buffer, so a burst of replies takes few reads; a package that lies
/// whole in it is handed on where it lies, one cut across two reads gets a buffer of its own. A header that announces more than
/// <see cref="SocketSettings.MaxPackageLength"/> closes the connection; a package that its handler cannot take is
/// dropped and reported, and receiving goes on.
/// </summary>
public sealed class Transporter
{
    /// <summary>Gets one whole package, header included; the bytes are valid during the call only.</summary>
    internal delegate void PackageHandler(ReadOnlySpan<byte> package);

    private enum TransportState { readHead, readBody, closed }

    private const int ReceiveBufferSize = 64 * 1024;
    private const int PollMicroseconds = 500_000;
    // Bursts go out in writes of this size: a few large writes cost far less than one per package, and writes much
    // larger than a small receive window stall in the stack's segment deferral.
    private const int WritePartBytes = 4 * 1024;

    private readonly Socket _socket;
    private readonly PackageHandler _onPackage;
    private readonly Action _onClosed;
    private readonly byte[] _receiveBuffer = new byte[ReceiveBufferSize];
    private readonly byte[] _header = new byte[PackageProtocol.HeaderLength];
    private readonly int _maxPackage;
    private volatile TransportState _state = TransportState.readHead;
    // Guards the bytes waiting for the writer and the writer's state; the writer waits on it.
    private readonly object _sendGate = new();
    // Bytes handed over and not yet taken by the writer, in order; while any wait, or the writer is writing, new
    // ones go behind them.
    private byte[] _pending = new byte[4096];
    private int _pendingLength;
    private byte[] _writing = new byte[4096];
    private bool _writerBusy;
    private bool _writerWaiting;
    // Between hold and flush: sends gather and nothing is written, by this thread or the writer.
    private bool _held;
    // Something arrived since the sending thread last wrote: the peer answers what went before, so the next send is
    // not part of a burst.
    private volatile bool _heardSinceDirect = true;
    private byte[]? _package;
    private int _buffered;
    private int _bodyLength;

    /// <param name="onPackage">Gets each whole package, header included; the bytes are valid during the call only.</param>
    internal Transporter(Socket socket, PackageHandler onPackage, Action onClosed)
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
        new Thread(WriteLoop) { IsBackground = true, Name = "socket send" }.Start();
    }

    /// <summary>Queues <paramref name="bytes"/> for sending whole; nothing once closed.</summary>
    public void send(byte[] bytes) => send(bytes, default);

    /// <summary>Queues <paramref name="head"/> and <paramref name="body"/> as one whole, in that order; nothing once closed.</summary>
    internal void send(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        if (_state == TransportState.closed) return;
        if (Queue(head, body)) YieldToPeer();
    }

    // True when this thread wrote to the socket itself (the caller holds no lock).
    private bool Queue(ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        lock (_sendGate)
        {
            // The direct write saves the hop to the writer, most of a small round trip's time. A send right after
            // another, with no answer between, is a burst: one write for all of it costs the peer and the answers far
            // fewer reads and wake-ups than one per package.
            var direct = !_held && _pendingLength == 0 && !_writerBusy && _heardSinceDirect;
            // Copied once, behind what waits (nothing, for a direct write): no array of its own per package.
            Append(head);
            Append(body);
            if (_held) return false;
            var before = _pendingLength;
            var sent = 0;
            if (direct)
            {
                // Cleared first: on loopback the answer can arrive before the write returns.
                _heardSinceDirect = false;
                sent = SendNow(_pending, 0, _pendingLength);
                Drop(sent);
                if (_pendingLength == 0) return true;
            }
            // Bytes that waited while the peer was answering go out with these as soon as it has answered, from here,
            // rather than after the writer's wake-up.
            if (!_writerBusy && sent == 0 && _heardSinceDirect)
            {
                _heardSinceDirect = false;
                WriteParts(wholeOnly: false);
            }
            // Whole parts waiting while the writer is not writing go out from here: the writer may still be asleep,
            // and on a busy machine its wake-up can take a scheduler tick, while the peer could already be answering.
            else if (!_writerBusy && _pendingLength >= WritePartBytes) WriteParts(wholeOnly: true);
            if (_pendingLength > 0 && _writerWaiting) Monitor.Pulse(_sendGate);
            return _pendingLength < before;
        }
    }

    // The peer's thread, woken by a write from here, is often put on this core, where it would wait for this thread's
    // turn to end (a whole scheduler slice on a busy machine) unless this thread lets it run now.
    private static void YieldToPeer() => Thread.Yield();

    /// <summary>Sends from here on gather until <see cref="flush"/>.</summary>
    public void hold()
    {
        lock (_sendGate) _held = true;
    }

    /// <summary>
    /// Ends a <see cref="hold"/>: everything gathered goes out in one write from this thread while the socket takes it,
    /// the rest through the writer. Without a hold it only hands the writer what waits.
    /// </summary>
    public void flush()
    {
        if (_state == TransportState.closed) return;
        var wrote = false;
        lock (_sendGate)
        {
            _held = false;
            if (_pendingLength == 0) return;
            if (!_writerBusy)
            {
                _heardSinceDirect = false;
                var sent = SendNow(_pending, 0, _pendingLength);
                Drop(sent);
                wrote = sent > 0;
            }
            if (_pendingLength > 0 && _writerWaiting) Monitor.Pulse(_sendGate);
        }
        if (wrote) YieldToPeer();
    }

    // Behind what waits (the caller holds the gate).
    private void Append(ReadOnlySpan<byte> bytes)
    {
        var needed = _pendingLength + bytes.Length;
        if (needed > _pending.Length) Array.Resize(ref _pending, Math.Max(needed, _pending.Length * 2));
        bytes.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength = needed;
    }

    // The first bytes that waited are gone (the caller holds the gate).
    private void Drop(int count)
    {
        if (count == 0) return;
        _pending.AsSpan(count, _pendingLength - count).CopyTo(_pending);
        _pendingLength -= count;
    }

    // Part by part, as the writer writes, until the socket takes less than a part or (with wholeOnly) less than a
    // whole part waits; the rest stays for the writer.
    private void WriteParts(bool wholeOnly)
    {
        var taken = 0;
        while (_pendingLength - taken >= (wholeOnly ? WritePartBytes : 1))
        {
            var part = Math.Min(_pendingLength - taken, WritePartBytes);
            var n = SendNow(_pending, taken, part);
            taken += n;
            if (n < part) break;
        }
        Drop(taken);
    }

    // What the socket took at once; an error leaves the bytes to the sender, which reports it.
    private int SendNow(byte[] bytes, int offset, int length)
    {
        try
        {
            // Would block or failed: nothing, or the part that went out before it stopped.
            return Math.Max(0, _socket.Send(bytes, offset, length, SocketFlags.None, out _));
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
        lock (_sendGate) Monitor.PulseAll(_sendGate);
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

    // A thread of its own, as receiving is: it takes every byte waiting and writes them out whole.
    private void WriteLoop()
    {
        try
        {
            while (true)
            {
                int length;
                lock (_sendGate)
                {
                    while (_pendingLength == 0 || _held)
                    {
                        if (_state == TransportState.closed) return;
                        _writerWaiting = true;
                        Monitor.Wait(_sendGate);
                        _writerWaiting = false;
                    }
                    if (_state == TransportState.closed) return;
                    (_writing, _pending) = (_pending, _writing);
                    length = _pendingLength;
                    _pendingLength = 0;
                    _writerBusy = true;
                }
                for (var sent = 0; sent < length;)
                {
                    var part = Math.Min(length - sent, WritePartBytes);
                    var n = _socket.Send(_writing, sent, part, SocketFlags.None, out var error);
                    if (_state == TransportState.closed) return;
                    // A full buffer: the runtime's wait for room (a poll for writing can miss the moment room is made).
                    if (error == SocketError.WouldBlock) n = _socket.SendAsync(_writing.AsMemory(sent, part), SocketFlags.None).AsTask().GetAwaiter().GetResult();
                    else if (error != SocketError.Success) throw new SocketException((int)error);
                    sent += n;
                }
                lock (_sendGate) _writerBusy = false;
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
            // A whole package between reads' ends is handed on where it lies: no buffer of its own.
            if (_state == TransportState.readHead && _buffered == 0 && limit - offset >= PackageProtocol.HeaderLength)
            {
                var length = PackageProtocol.BodyLength(bytes.AsSpan(offset));
                if (length <= limit - offset - PackageProtocol.HeaderLength)
                {
                    if (length > _maxPackage)
                    {
                        OverLimit(length);
                        return;
                    }
                    var whole = bytes.AsSpan(offset, PackageProtocol.HeaderLength + length);
                    offset += whole.Length;
                    // Written only when it changes: the sending thread reads it, and a write a package would move its
                    // line between the two cores on every reply of a burst.
                    if (!_heardSinceDirect) _heardSinceDirect = true;
                    Deliver(whole);
                    continue;
                }
            }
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
            OverLimit(_bodyLength);
            return false;
        }
        _package = new byte[_bodyLength + PackageProtocol.HeaderLength];
        _header.CopyTo(_package, 0);
        _buffered = PackageProtocol.HeaderLength;
        _state = TransportState.readBody;
        return true;
    }

    private void OverLimit(int length)
    {
        EngineLog.Warning($"[socket] A package of {length} bytes is over the limit of {_maxPackage}; closing the connection.");
        Closed();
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
        if (!_heardSinceDirect) _heardSinceDirect = true;
        Deliver(package);
        return offset < limit;
    }

    private void Deliver(ReadOnlySpan<byte> package)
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
