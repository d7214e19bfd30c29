using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Server.Socket;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// Messages per second over loopback: a batch of small JSON requests through the socket client to the local
/// peer's echo route and back (framing, message encoding, id bookkeeping, JSON both ways), against the same
/// messages through a bare client and server written by hand that do the same work (<see cref="BareSocketPair"/>),
/// and against equally sized packages bounced off a raw socket echo that does none of it (bytes only, no receive
/// thread of a client's). Messages per second are 1 / Mean.
/// </summary>
[MemoryDiagnoser]
public class SocketRoundTripBench
{
    private const int Batch = 1000;

    private LocalSocketPeer _peer = null!;
    private SocketClient _client = null!;
    private readonly JsonObject _message = new() { ["seq"] = 1, ["text"] = "hello" };
    private int _answered;
    private Action<JsonObject> _onReply = null!;

    private BareSocketPair _bare = null!;
    private int _bareAnswered;
    private Action<JsonObject> _onBareReply = null!;

    private TcpListener _echo = null!;
    private Socket _raw = null!;
    private byte[] _rawBatch = [];
    private byte[] _rawReceive = [];

    [GlobalSetup]
    public void Setup()
    {
        _peer = new LocalSocketPeer(new SocketPeerOptions { Heartbeat = null }).Start();
        _peer.Handle("echo", r =>
        {
            Served?.Invoke();
            return PeerReply.Json(r.Json!);
        });
        _client = new SocketClient(3000);
        _client.openSocket("127.0.0.1", _peer.Port, null);
        var handshaken = new ManualResetEventSlim();
        _client.connect(_ => handshaken.Set());
        if (!handshaken.Wait(5000)) throw new InvalidOperationException("no handshake");
        _onReply = _ => Interlocked.Increment(ref _answered);

        _bare = new BareSocketPair();
        _onBareReply = _ => Interlocked.Increment(ref _bareAnswered);

        // The raw baseline: packages of the same size as one request message, echoed byte for byte.
        var oneMessage = PackageProtocol.encode(PackageType.PKG_DATA,
            [0x00, 0x01, 4, .. "echo"u8.ToArray(), .. Encoding.UTF8.GetBytes(_message.ToJsonString())]);
        _rawBatch = Enumerable.Repeat(oneMessage, Batch).SelectMany(p => p).ToArray();
        _rawReceive = new byte[_rawBatch.Length];
        _echo = new TcpListener(IPAddress.Loopback, 0);
        _echo.Start();
        _ = Task.Run(async () =>
        {
            using var peer = await _echo.AcceptSocketAsync();
            peer.NoDelay = true;
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = await peer.ReceiveAsync(buffer, SocketFlags.None)) > 0)
                await peer.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
        });
        _raw = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _raw.Connect(new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)_echo.LocalEndpoint).Port));
    }

    /// <summary>The connected socket client, for timing its parts alone.</summary>
    public SocketClient Client => _client;

    /// <summary>The local peer, for timing its parts alone.</summary>
    public LocalSocketPeer Peer => _peer;

    /// <summary>The bare pair, for timing its parts alone.</summary>
    public BareSocketPair Bare => _bare;

    /// <summary>Called where a request is answered, on either server; for tracing the hops of a round trip.</summary>
    public static Action? Served { get; set; }

    /// <summary>One round trip each way, with the times it was sent, answered and called back.</summary>
    public (long Sent, long Served, long Back) TraceOne(bool bare)
    {
        long served = 0, back = 0;
        Served = () => served = System.Diagnostics.Stopwatch.GetTimestamp();
        var sent = System.Diagnostics.Stopwatch.GetTimestamp();
        var done = 0;
        if (bare)
        {
            _bare.Request("echo", _message, _ => { back = System.Diagnostics.Stopwatch.GetTimestamp(); Volatile.Write(ref done, 1); });
            _bare.Flush();
        }
        else _client.request("echo", _message, _ => { back = System.Diagnostics.Stopwatch.GetTimestamp(); Volatile.Write(ref done, 1); });
        AwaitCount(() => Volatile.Read(ref done), 1, "a traced reply");
        Served = null;
        return (sent, served, back);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void RawSocketEcho()
    {
        var sent = 0;
        var receiving = Task.Run(() =>
        {
            var got = 0;
            while (got < _rawReceive.Length) got += _raw.Receive(_rawReceive, got, _rawReceive.Length - got, SocketFlags.None);
        });
        // Written one package per send, as the client sends them.
        var size = _rawBatch.Length / Batch;
        while (sent < _rawBatch.Length)
            sent += _raw.Send(_rawBatch, sent, size, SocketFlags.None);
        AwaitCount(() => receiving.IsCompleted ? 1 : 0, 1, "the raw echo");
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void SocketClientRequests()
    {
        SendClientBatch();
        AwaitClientBatch();
    }

    /// <summary>The sending half of <see cref="SocketClientRequests"/>, to be timed apart from the wait.</summary>
    public void SendClientBatch()
    {
        _answered = 0;
        // Gathered and sent in one go, as the bare client's burst and its flush.
        _client.hold();
        for (var i = 0; i < Batch; i++) _client.request("echo", _message, _onReply);
        _client.flush();
    }

    public void AwaitClientBatch() => AwaitCount(() => Volatile.Read(ref _answered), Batch, "replies");

    /// <summary>The bare client's batch, waited for as the socket client's is.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void BareRequests()
    {
        SendBareBatch();
        AwaitBareBatch();
    }

    public void SendBareBatch()
    {
        _bareAnswered = 0;
        for (var i = 0; i < Batch; i++) _bare.Request("echo", _message, _onBareReply);
        _bare.Flush();
    }

    public void AwaitBareBatch() => AwaitCount(() => Volatile.Read(ref _bareAnswered), Batch, "bare replies");

    /// <summary>The bare client one at a time: each request waits for its reply before the next goes out.</summary>
    public void BareOneAtATime(int count)
    {
        _bareAnswered = 0;
        for (var i = 0; i < count; i++)
        {
            _bare.Request("echo", _message, _onBareReply);
            _bare.Flush();
            AwaitCount(() => Volatile.Read(ref _bareAnswered), i + 1, "bare replies");
        }
    }

    /// <summary>Requests one at a time: each waits for its reply before the next goes out.</summary>
    public void SocketClientOneAtATime(int count)
    {
        _answered = 0;
        for (var i = 0; i < count; i++)
        {
            _client.request("echo", _message, _onReply);
            AwaitCount(() => Volatile.Read(ref _answered), i + 1, "replies");
        }
    }

    /// <summary>The raw baseline one at a time: one package out, its echo back.</summary>
    public void RawSocketOneAtATime(int count)
    {
        var size = _rawBatch.Length / Batch;
        for (var i = 0; i < count; i++)
        {
            var sent = 0;
            while (sent < size) sent += _raw.Send(_rawBatch, sent, size - sent, SocketFlags.None);
            var got = 0;
            while (got < size) got += _raw.Receive(_rawReceive, got, size - got, SocketFlags.None);
        }
    }

    // Waited for as the game's frame loop waits for its replies: the calling thread polls, it never blocks, so no road
    // pays a wake-up of the caller (a tick of the scheduler on a busy machine) that the game does not.
    private static void AwaitCount(Func<int> count, int expected, string what)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (count() < expected)
        {
            Thread.SpinWait(20);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > 30) throw new TimeoutException($"{what} missing: {expected - count()}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _peer.Dispose();
        _bare.Dispose();
        _raw.Dispose();
        _echo.Stop();
    }
}
