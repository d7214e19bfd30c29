// The scripted peer answers on its own threads, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Tests.Support;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.TamselNetwork;

/// <summary>
/// Calls on connections kept to the server, against a peer whose every byte the test chooses: one connection carries
/// call after call, a kept connection the server closed under a call is replaced once, and a broken reply or a header
/// that would start a line of its own ends the call as an error.
/// </summary>
public sealed class ServerLinksTests : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<string> _requests = new();
    private int _connections;
    // Connections the client closed (the peer read their end).
    private int _closedByClient;
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// What the peer does with the n-th request of the c-th connection (both from 0): the reply's bytes, or null to close
    /// (a reply made by <see cref="ThenClose"/> closes once written).
    /// </summary>
    private Func<int, int, string?> _script = (_, _) => Reply("ok");

    public ServerLinksTests()
    {
        _listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private string Base => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    private static string Reply(string body, string extra = "") => $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n{extra}\r\n{body}";

    private static string ThenClose(string reply) => reply + "\0";

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            System.Net.Sockets.Socket peer;
            try { peer = await _listener.AcceptSocketAsync(_stop.Token); }
            catch (Exception) { return; }
            var c = Interlocked.Increment(ref _connections) - 1;
            _ = Task.Run(() => Serve(peer, c));
        }
    }

    private async Task Serve(System.Net.Sockets.Socket peer, int connection)
    {
        using var _ = peer;
        using var stream = new NetworkStream(peer);
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        for (var n = 0; ; n++)
        {
            // One request: the head to its blank line, then its announced body.
            int end;
            while ((end = IndexOfBlankLine(buffer)) < 0)
            {
                var read = await stream.ReadAsync(chunk, _stop.Token);
                if (read == 0)
                {
                    if (buffer.Count == 0) Interlocked.Increment(ref _closedByClient);
                    return;
                }
                buffer.AddRange(chunk.AsSpan(0, read));
            }
            var head = Encoding.ASCII.GetString([.. buffer[..end]]);
            var length = head.Split("\r\n").Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)).Select(l => int.Parse(l[15..])).FirstOrDefault();
            while (buffer.Count < end + 4 + length)
            {
                var read = await stream.ReadAsync(chunk, _stop.Token);
                if (read == 0) return;
                buffer.AddRange(chunk.AsSpan(0, read));
            }
            _requests.Enqueue(head + "\r\n\r\n" + Encoding.UTF8.GetString([.. buffer.GetRange(end + 4, length)]));
            buffer.RemoveRange(0, end + 4 + length);
            if (_script(connection, n) is not { } reply) return;
            await stream.WriteAsync(Encoding.Latin1.GetBytes(reply.TrimEnd('\0')), _stop.Token);
            if (reply.EndsWith('\0')) return;
        }
    }

    private static int IndexOfBlankLine(List<byte> b)
    {
        for (var i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    private ClientRequest Post(string body, params (string Name, string Value)[] headers)
    {
        var request = new ClientRequest(new Uri(Base + "/usr/biz"), HttpMethod.Post) { RawBody = Encoding.UTF8.GetBytes(body) };
        request.SetHeader("Content-Type", "application/json; charset=UTF-8");
        foreach (var (name, value) in headers) request.SetHeader(name, value);
        return request;
    }

    private static void Run(HttpClientService client, ClientRequest request)
    {
        client.Send(request);
        Assert.True(RealTime.Until(() => request.IsFinal, client.Update));
    }

    private static string Text(ClientRequest request) => Encoding.UTF8.GetString(request.Response!.Data);

    [Fact]
    public void Calls_one_after_another_go_on_one_kept_connection_the_later_ones_from_the_calling_thread()
    {
        _script = (_, n) => Reply("reply " + n, "Authiv: IV" + n + "\r\n");
        using var client = new HttpClientService();
        var first = Post("""{"n":0}""", ("uid", "7"));
        Assert.False(client.CanSendNow(first));
        Run(client, first);
        Assert.Equal("reply 0", Text(first));
        Assert.Equal("IV0", first.Response!.GetHeader("authiv"));

        for (var i = 1; i < 4; i++)
        {
            var later = Post($$"""{"n":{{i}}}""", ("uid", "7"));
            Assert.True(client.CanSendNow(later));
            Run(client, later);
            Assert.Equal(HTTPRequest.HttpRequestState.Finished, later.State);
            Assert.Equal("reply " + i, Text(later));
        }
        // A body too large to write from the main thread goes from elsewhere, on the same kept connection.
        var large = Post(new string('x', ServerLinks.InlineBodyLimit + 1));
        Assert.False(client.CanSendNow(large));
        Run(client, large);
        Assert.Equal("reply 4", Text(large));
        Assert.Equal(1, _connections);
        Assert.Equal(1, client.KeptConnections);
        var seen = _requests.ToArray();
        Assert.Equal(5, seen.Length);
        Assert.StartsWith("POST /usr/biz HTTP/1.1\r\nHost: 127.0.0.1:", seen[3]);
        Assert.Contains("\r\nuid: 7\r\n", seen[3]);
        Assert.Contains("\r\nContent-Length: 7\r\n", seen[3]);
        Assert.EndsWith("\r\n\r\n{\"n\":3}", seen[3]);
        Assert.EndsWith(new string('x', ServerLinks.InlineBodyLimit + 1), seen[4]);
    }

    // Kept connections left unused past the limit are closed by the frame's update, which costs the frame's thread
    // nothing (a socket's close, a few bytes, a few KB the first time in a process, is carried out on the pool), also
    // when a burst of calls left many to fall idle together: the server sees each go, and the next call opens a new one.
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Idle_connections_are_closed_by_the_update_at_no_cost_to_its_thread_and_the_next_call_opens_a_new_one(int burst)
    {
        // Every call of the burst is answered once all have arrived, each on a connection of its own.
        using var arrived = new CountdownEvent(burst);
        _script = (_, _) =>
        {
            if (!arrived.IsSet) arrived.Signal();
            arrived.Wait(RealTime.Patience);
            return Reply("ok");
        };
        using var client = new HttpClientService();
        var calls = Enumerable.Range(0, burst).Select(i => Post("call " + i)).ToList();
        foreach (var call in calls) client.Send(call);
        Assert.True(RealTime.Until(() => calls.All(c => c.IsFinal), client.Update));
        Assert.Equal(burst, client.KeptConnections);
        // The update as every frame runs it: what its first run makes is not the closes'.
        client.Update();

        client.IdleLimit = TimeSpan.Zero;
        Assert.Equal(0, ThreadBytes.Of(client.Update));
        Assert.Equal(0, client.KeptConnections);
        Assert.True(RealTime.Until(() => Volatile.Read(ref _closedByClient) == burst, static () => { }));

        client.IdleLimit = ServerLinks.DefaultIdleLimit;
        _script = (_, _) => Reply("ok");
        var next = Post("next");
        Assert.False(client.CanSendNow(next));
        Run(client, next);
        Assert.Equal("ok", Text(next));
        Assert.Equal(burst + 1, _connections);
    }

    // The server may close a kept connection at any time; one that closes it as a call goes out leaves the call to go
    // once more on a new connection. A fresh connection that closes is the call's end: it is not sent again.
    [Fact]
    public void A_kept_connection_closed_under_a_call_sends_it_once_more_and_a_fresh_one_does_not()
    {
        _script = (c, n) => c == 0 && n == 1 ? null : c == 2 ? null : Reply("c" + c);
        using var client = new HttpClientService();
        Run(client, Post("a"));
        var again = Post("b");
        Run(client, again);
        Assert.Equal(HTTPRequest.HttpRequestState.Finished, again.State);
        Assert.Equal("c1", Text(again));
        Assert.Equal(3, _requests.Count);

        // The third connection closes at once: no fourth.
        RealTime.Until(() => client.KeptConnections == 1, client.Update);
        _script = (c, n) => c == 1 && n == 1 ? null : c >= 2 ? null : Reply("c" + c);
        var lost = Post("c");
        Run(client, lost);
        Assert.Equal(HTTPRequest.HttpRequestState.Error, lost.State);
        Assert.Equal(3, _connections);
        Assert.Equal(5, _requests.Count);
    }

    public static TheoryData<string, string> BrokenReplies => new()
    {
        { "cut short", ThenClose("HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nabc") },
        { "not HTTP", "SSH-2.0-nothing\r\n\r\n" },
    };

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public void A_broken_reply_ends_the_call_as_an_error_and_the_next_goes_on_a_new_connection(string what, string reply)
    {
        _script = (c, _) => c == 0 ? reply : Reply("fine");
        using var client = new HttpClientService();
        var broken = Post("x");
        Run(client, broken);
        Assert.True(broken.State == HTTPRequest.HttpRequestState.Error, $"{what}: {broken.State}");
        Assert.IsType<InvalidDataException>(broken.Exception);
        Run(client, Post("y"));
        Assert.Equal(2, _connections);
    }

    [Fact]
    public void A_header_that_would_start_a_line_of_its_own_goes_nowhere_and_the_connection_stays()
    {
        using var client = new HttpClientService();
        Run(client, Post("a"));
        var injected = Post("b", ("uid", "7\r\nX-Admin: 1"));
        Run(client, injected);
        Assert.Equal(HTTPRequest.HttpRequestState.Error, injected.State);
        Assert.IsType<HttpRequestException>(injected.Exception);
        var after = Post("c");
        Run(client, after);
        Assert.Equal(HTTPRequest.HttpRequestState.Finished, after.State);
        Assert.Equal(2, _requests.Count);
        Assert.DoesNotContain(_requests, r => r.Contains("X-Admin", StringComparison.Ordinal));
        Assert.Equal(1, _connections);
    }

    [Fact]
    public void A_chunked_reply_and_one_that_ends_with_the_close_are_read_whole()
    {
        _script = (c, n) => c == 0 && n == 1 ? null : c == 0
            ? "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n3\r\nabc\r\n2\r\nde\r\n0\r\n\r\n"
            : ThenClose("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\nto the close");
        using var client = new HttpClientService();
        var chunked = Post("a");
        Run(client, chunked);
        Assert.Equal("abcde", Text(chunked));
        Assert.Equal(1, client.KeptConnections);

        // The kept connection closes under the next call, which goes again on a new one answered up to its close.
        var closing = Post("b");
        Run(client, closing);
        Assert.Equal(HTTPRequest.HttpRequestState.Finished, closing.State);
        Assert.Equal("to the close", Text(closing));
        Assert.Equal(0, client.KeptConnections);
    }
}
