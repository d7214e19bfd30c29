// The peer answers on its own threads while the test thread steps the game, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Google.Protobuf;
using Server.Socket;
using TamselScript.ServerModule;
using static Game.Tests.TamselScript.ServerModule.Socket.SchemaCodecTests;

namespace Game.Tests.TamselScript.ServerModule.Socket;

/// <summary>
/// Runs SocketClient over a real loopback connection to a LocalSocketPeer that each test scripts
/// with handlers, pushes and raw packages. Most tests start from Connected, which opens the link
/// and does the handshake, then act on one side and wait for the effect on the other. Callbacks and
/// state changes arrive on other threads, so results go into concurrent collections and are awaited
/// with Eventually or an event.
/// </summary>
public class SocketClientTests
{
    /// <summary>
    /// The schema for what the client sends. The route area.move has other fields in ServerProtos,
    /// so mixing up the two directions shows at once.
    /// </summary>
    internal const string ClientProtos = """
    {"area.move": {"x": {"option": "required", "type": "sInt32", "tag": 1}, "name": {"option": "optional", "type": "string", "tag": 2},
                   "__messages": {}, "__tags": {"1": "x", "2": "name"}}}
    """;

    /// <summary>
    /// The schema for what the peer sends: the reply to area.move, with a nested Point, and the
    /// push area.onMove.
    /// </summary>
    internal const string ServerProtos = """
    {"area.move": {"ok": {"option": "required", "type": "uInt32", "tag": 1}, "pos": {"option": "optional", "type": "Point", "tag": 2},
                   "__messages": {"Point": {"x": {"option": "required", "type": "sInt32", "tag": 1}, "__messages": {}, "__tags": {"1": "x"}}},
                   "__tags": {"1": "ok", "2": "pos"}},
     "area.onMove": {"x": {"option": "required", "type": "sInt32", "tag": 1}, "__messages": {}, "__tags": {"1": "x"}}}
    """;

    /// <summary>A peer and a client connected to it, with the client's state changes recorded.</summary>
    internal sealed class Connected : IDisposable
    {
        public readonly LocalSocketPeer Peer;
        public readonly SocketClient Client = new(3000);
        /// <summary>
        /// Filled by whichever thread raises the change, in the order the changes are raised.
        /// </summary>
        public readonly ConcurrentQueue<NetWorkState> States = new();
        public SocketPeerConnection Connection = null!;
        public JsonObject? HandshakeUser;

        /// <summary>
        /// Starts the peer, connects the client and, unless handshake is false, returns only once
        /// the handshake reply has reached its callback. beforeHandshake runs between the accept
        /// and the handshake, so what it sets on the connection already applies to the handshake
        /// reply.
        /// </summary>
        public Connected(SocketPeerOptions? options = null, Action<SocketPeerConnection>? beforeHandshake = null, bool handshake = true)
        {
            // No heartbeat unless a test asks for one: a test process stalled for twice the interval (a collection, a
            // busy machine) is rightly judged silent, and the link would go in the middle of a test about something else.
            Peer = new LocalSocketPeer(options ?? new SocketPeerOptions { Heartbeat = null }).Start();
            Peer.Handle("echo", r => PeerReply.Json(new JsonObject { ["code"] = 200, ["got"] = r.Json?.DeepClone() }));
            // Subscribed before openSocket, or CONNECTING would be missing from the record.
            Client.NetWorkStateChanged += States.Enqueue;
            Client.openSocket("127.0.0.1", Peer.Port, null);
            // The peer accepts on its own thread, and its end of the link is needed before
            // beforeHandshake can be given it.
            Connection = Peer.NextConnectionAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            beforeHandshake?.Invoke(Connection);
            if (!handshake) return;
            var done = new ManualResetEventSlim();
            // The user is stored before the event is set, so a test that has passed the wait below
            // sees it.
            Assert.True(Client.connect(new JsonObject { ["name"] = "p1" }, user => { HandshakeUser = user; done.Set(); }));
            Assert.True(done.Wait(30_000), "no handshake reply");
        }

        /// <summary>
        /// Sends one request and blocks until its reply, failing the test after 30 s. The handshake
        /// must be done, because a request sent earlier is dropped and its callback does not run.
        /// </summary>
        public JsonObject Request(string route, JsonObject msg)
        {
            var reply = new TaskCompletionSource<JsonObject>();
            Client.request(route, msg, r => reply.TrySetResult(r));
            Assert.True(reply.Task.Wait(30_000), "no response to " + route);
            return reply.Task.Result;
        }

        /// <summary>
        /// The client goes first, so the link ends as its own release and not as a connection
        /// broken by the peer.
        /// </summary>
        public void Dispose()
        {
            Client.Dispose();
            Peer.Dispose();
        }
    }

    /// <summary>
    /// Polls about every 5 ms on the calling thread and fails once the limit has passed. The
    /// condition is tested before the clock, so one that already holds passes at once, and one that
    /// turns true during the last sleep still counts. The limit only bounds a hang; a passing test
    /// does not wait it out.
    /// </summary>
    internal static void Eventually(Func<bool> condition, int ms = 30_000, string? what = null)
    {
        var until = Environment.TickCount64 + ms;
        while (!condition())
        {
            if (Environment.TickCount64 > until) Assert.Fail("timed out waiting for " + (what ?? "the condition"));
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_handshake_carries_version_type_and_user_and_the_reply_is_acknowledged()
    {
        using var c = new Connected(new SocketPeerOptions { Heartbeat = 3, User = new JsonObject { ["uid"] = 42 } });
        // The acknowledgement is a package of its own that reaches the peer in its own time, so it
        // is awaited before anything is compared.
        Assert.True(c.Connection.Acked.Wait(30_000));
        var sent = c.Connection.Handshake!;
        // Compared as text, so the order of the members is pinned as well as their values.
        Assert.Equal("""{"sys":{"version":"0.3.0","type":"csharp-desktop"},"user":{"name":"p1"}}""", sent.ToJsonString());
        Assert.Equal(42, c.HandshakeUser!["uid"]!.GetValue<int>());
        Assert.Equal([NetWorkState.CONNECTING, NetWorkState.CONNECTED], c.States);
        Assert.True(c.Client.IsWorking);
        // The handshake gives the interval in seconds and the client keeps it in milliseconds: 3
        // becomes 3000.
        Assert.Equal(3000, c.Client.protocol!.heartbeat!.interval);
        Assert.True(c.Client.protocol.heartbeat.IsRunning);
    }

    [Fact]
    public void A_json_request_gets_its_response_through_its_callback_in_order_of_ids()
    {
        using var c = new Connected();
        var first = c.Request("echo", new JsonObject { ["n"] = 1 });
        Assert.Equal(1, first["got"]!["n"]!.GetValue<int>());
        var replies = new ConcurrentQueue<int>();
        // Sent without waiting, so up to twenty requests are open at once. The number comes from
        // the reply and not from the loop, so the queue shows the order in which the replies came.
        for (var i = 0; i < 20; i++) c.Client.request("echo", new JsonObject { ["n"] = i }, r => replies.Enqueue(r["got"]!["n"]!.GetValue<int>()));
        Eventually(() => replies.Count == 20);
        Assert.Equal(Enumerable.Range(0, 20), replies);
        // Each response has to take its route entry with it; otherwise the table would grow with
        // every request on the connection.
        Assert.Empty(c.Client.protocol!.messageProtocol!.pendingRoutes);
    }

    [Fact]
    public void Requests_from_many_threads_at_once_each_get_their_own_reply_once_and_leave_nothing_pending()
    {
        // Ids, routes and callbacks are added on the senders' threads while the receive thread takes them; with spinning
        // threads beside, the senders and the receiver are cut off mid-step at every point.
        using var c = new Connected();
        const int senders = 6, each = 1500;
        using var stop = new CancellationTokenSource();
        // At least two spinning threads, else half the processors: 4 on a machine with 8.
        var spinners = Enumerable.Range(0, Math.Max(2, Environment.ProcessorCount / 2)).Select(_ => new Thread(() =>
        {
            var x = 0UL;
            while (!stop.IsCancellationRequested) x = x * 6364136223846793005UL + 1;
            // Uses the result, so that the loop's arithmetic cannot be optimised away.
            GC.KeepAlive(x);
        })
        { IsBackground = true }).ToList();
        spinners.ForEach(t => t.Start());
        // One counter for each request and not one total, so that a lost reply and a doubled one
        // cannot cancel out.
        var calls = new int[senders * each];
        var wrong = new ConcurrentQueue<string>();
        try
        {
            var threads = Enumerable.Range(0, senders).Select(s => new Thread(() =>
            {
                for (var i = 0; i < each; i++)
                {
                    // Unique over all senders: sender 2 at i = 10 uses 2 * 1500 + 10 = 3010.
                    // Declared inside the loop, so each callback captures its own n.
                    var n = s * each + i;
                    c.Client.request("echo", new JsonObject { ["n"] = n }, r =>
                    {
                        var got = r["got"]?["n"]?.GetValue<int>();
                        if (got != n) wrong.Enqueue($"request {n} got the reply of {got?.ToString() ?? "nothing"}");
                        // Atomic, so that two runs of the same callback at once would still count
                        // as two.
                        Interlocked.Increment(ref calls[n]);
                    });
                    // Now and then a sender waits a little, so that sends and replies overlap in every pattern.
                    if (i % 97 == 0) Thread.Yield();
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Waits for the sum alone, which a doubled reply could also fill; the check for counts
            // other than 1 further down settles that.
            Eventually(() => calls.Sum() >= calls.Length, what: $"{calls.Length} replies; {calls.Count(x => x > 0)} came");
        }
        finally
        {
            // In a finally block, so that a timed-out wait does not leave the spinners loading the
            // machine for the tests that follow.
            stop.Cancel();
            spinners.ForEach(t => t.Join());
        }
        Assert.True(wrong.IsEmpty, "replies crossed: " + string.Join("; ", wrong.Take(5)));
        var twice = Enumerable.Range(0, calls.Length).Where(n => calls[n] != 1).Take(5).ToList();
        Assert.True(twice.Count == 0, "callbacks not run exactly once: " + string.Join(", ", twice.Select(n => $"{n} ran {calls[n]}×")));
        // Routes and callbacks are kept in separate tables, so each is checked for leftovers.
        Assert.True(c.Client.protocol!.messageProtocol!.pendingRoutes.Count == 0, $"{c.Client.protocol.messageProtocol.pendingRoutes.Count} routes still pending");
        Assert.True(c.Client.eventManager!.PendingCallbacks == 0, $"{c.Client.eventManager.PendingCallbacks} callbacks still pending");
    }

    [Fact]
    public void Large_requests_sent_back_to_back_come_back_whole_and_in_order()
    {
        // Bodies far over the receive buffers on both sides and, together, over what the sockets hold: sends wait
        // for room, every package is read in many pieces, and the replies still meet their own callbacks.
        using var c = new Connected();
        const int count = 12;
        var replies = new ConcurrentQueue<(int N, int Length, bool Intact)>();
        for (var i = 0; i < count; i++)
        {
            // Letter and length both depend on i, from 600,000 times 'a' to 611,000 times 'l', so
            // a piece that strayed into another package shows in one or the other.
            var text = new string((char)('a' + i), 600_000 + i * 1000);
            c.Client.request("echo", new JsonObject { ["n"] = i, ["text"] = text }, r =>
            {
                var got = r["got"]!;
                var t = got["text"]!.GetValue<string>();
                // Compares every character with the first, which finds a foreign piece even where
                // the total length is right.
                replies.Enqueue((got["n"]!.GetValue<int>(), t.Length, t.All(ch => ch == t[0])));
            });
        }
        Eventually(() => replies.Count == count, ms: 30000, what: "every large reply");
        Assert.Equal(Enumerable.Range(0, count).Select(i => (i, 600_000 + i * 1000, true)), replies);
        // The replies prove the way back; this proves that the peer could read every package on
        // the way there.
        Assert.Equal(0, c.Connection.MalformedReceived);
    }

    [Fact]
    public void A_schema_request_goes_out_by_route_code_and_its_schema_reply_is_decoded()
    {
        // The handshake reply brings the client these tables: Dict turns routes into numbers, and
        // the two schemas replace JSON on the routes they name.
        var options = new SocketPeerOptions { Heartbeat = null, Dict = Obj("""{"area.move": 7, "area.onMove": 8}"""), ClientProtos = Obj(ClientProtos), ServerProtos = Obj(ServerProtos) };
        using var c = new Connected(options);
        int seenX = 0; string seenName = "";
        c.Peer.Handle("area.move", r =>
        {
            // Read and answer with the protobuf runtime, independently of the client's codec.
            var input = new CodedInputStream(r.Message.Body);
            // ReadTag gives 0 at the end of the body. 8 is field 1 as a varint (1 * 8 + 0), and 18
            // is field 2 with a length (2 * 8 + 2).
            for (uint tag; (tag = input.ReadTag()) != 0;)
                if (tag == 8) seenX = input.ReadSInt32(); else if (tag == 18) seenName = input.ReadString(); else input.SkipLastField();
            using var ms = new MemoryStream();
            var output = new CodedOutputStream(ms);
            output.WriteTag(1, WireFormat.WireType.Varint); output.WriteUInt32(1);
            // WriteBytes puts the length in front of the bytes, which is just how a nested message
            // is framed, so two raw bytes can stand for Point.
            output.WriteTag(2, WireFormat.WireType.LengthDelimited); output.WriteBytes(ByteString.CopyFrom(0x08, 0x27)); // x = zigzag(-20)
            output.Flush();
            return PeerReply.Bytes(ms.ToArray());
        });
        var reply = c.Request("area.move", Obj("""{"x": -3, "name": "hero"}"""));
        // Both were written on the peer's thread before it answered, so they are settled once
        // Request has returned.
        Assert.Equal(-3, seenX);
        Assert.Equal("hero", seenName);
        Assert.Equal("""{"ok":1,"pos":{"x":-20}}""", reply.ToJsonString());
    }

    [Fact]
    public void Pushes_reach_the_listeners_of_their_route_in_order_whether_by_text_or_by_code()
    {
        // Only area.onMove has a code. "chat" is not in the dictionary and travels as text, so one
        // test covers both forms of route.
        var options = new SocketPeerOptions { Heartbeat = null, Dict = Obj("""{"area.onMove": 8}"""), ServerProtos = Obj(ServerProtos) };
        using var c = new Connected(options);
        var got = new ConcurrentQueue<string>();
        // Two listeners on one route must both run, in the order they were added; the expected a1
        // before b1 rests on that.
        c.Client.on("chat", d => got.Enqueue("a" + d["t"]));
        c.Client.on("chat", d => got.Enqueue("b" + d["t"]));
        c.Client.on("area.onMove", d => got.Enqueue("move" + d["x"]));
        c.Connection.PushAsync("chat", new JsonObject { ["t"] = 1 }).Wait();
        // 08 is the key of x, and 05 is the zigzag form of -3.
        c.Connection.PushBytesAsync("area.onMove", [0x08, 0x05], useCode: true).Wait();
        // A link that went meanwhile is told as such, not as pushes that never came.
        Eventually(() => got.Count == 3 || c.Client.State != NetWorkState.CONNECTED);
        Assert.True(c.Client.State == NetWorkState.CONNECTED, $"the link went ({c.Client.State}, {c.Client.closeReason})");
        Assert.Equal(["a1", "b1", "move-3"], got);
    }

    [Fact]
    public void A_kick_disconnects_with_the_kick_reason()
    {
        using var c = new Connected();
        c.Connection.KickAsync().Wait();
        Eventually(() => c.Client.State == NetWorkState.DISCONNECTED);
        Assert.Equal(CloseReason.PkgKick, c.Client.closeReason);
        // A disconnect drops the protocol object, so code that reads it has to allow for null from
        // then on.
        Assert.Null(c.Client.protocol);
        Eventually(() => c.Connection.IsClosed, what: "the peer to see the close");
        // Checked after the peer has seen the close, so the end of the stream that follows the
        // kick had its chance to report a second time, which it must not.
        Assert.Single(c.States, s => s == NetWorkState.DISCONNECTED);
    }

    [Fact]
    public void A_peer_that_answers_heartbeats_keeps_the_connection_and_a_silent_one_breaks_it()
    {
        using var c = new Connected(new SocketPeerOptions { Heartbeat = 1 });
        // The timer's beats come when the machine gets to them: wait for two, then the link must still stand.
        Eventually(() => c.Connection.HeartbeatsReceived >= 2, what: "two heartbeats");
        Assert.Equal(NetWorkState.CONNECTED, c.Client.State);
        // The link stays open while the peer stops answering, so only the missing heartbeat
        // answers can end it.
        c.Connection.Silent = true;
        Eventually(() => c.Client.State == NetWorkState.DISCONNECTED);
        Assert.Equal(CloseReason.HeatbeatBroken, c.Client.closeReason);
    }

    [Fact]
    public void Without_a_heartbeat_in_the_handshake_no_timer_runs()
    {
        using var c = new Connected(new SocketPeerOptions { Heartbeat = null });
        // The heartbeat object exists even without an interval, so IsRunning and not null tells
        // whether beats are sent.
        Assert.False(c.Client.protocol!.heartbeat!.IsRunning);
        Assert.Equal(0, c.Connection.HeartbeatsReceived);
    }

    [Fact]
    public void Packages_written_one_byte_at_a_time_arrive_whole()
    {
        // Set before the handshake, so the handshake reply also comes in single bytes and the
        // client has to piece its packages together from the first one on.
        using var c = new Connected(beforeHandshake: conn => conn.WriteMode = PeerWriteMode.OneByte);
        var pushes = new ConcurrentQueue<int>();
        c.Client.on("p", d => pushes.Enqueue(d["n"]!.GetValue<int>()));
        Assert.Equal(5, c.Request("echo", new JsonObject { ["n"] = 5 })["got"]!["n"]!.GetValue<int>());
        c.Connection.PushAsync("p", new JsonObject { ["n"] = 1 }).Wait();
        Eventually(() => pushes.Count == 1);
    }

    [Fact]
    public void Several_packages_in_one_write_are_all_handed_on()
    {
        using var c = new Connected();
        var pushes = new ConcurrentQueue<int>();
        c.Client.on("p", d => pushes.Enqueue(d["n"]!.GetValue<int>()));
        // Builds the raw package without sending it, so that the test decides where one write ends
        // and the next begins.
        byte[] Push(int n) => PeerPackage.Encode(PeerPackage.Data, PeerMessage.EncodePush("p", System.Text.Encoding.UTF8.GetBytes($"{{\"n\":{n}}}")));
        var third = Push(3);
        // One write holds two pushes with a heartbeat between them and the first five bytes of a
        // third push. The client must hand on the whole ones and keep the rest for the next read.
        c.Connection.SendTogetherAsync(Push(1), PeerPackage.Encode(PeerPackage.Heartbeat, []), Push(2), third[..5]).Wait();
        Eventually(() => pushes.Count == 2);
        // Only the remainder is sent, so the third push can appear only if the five bytes from the
        // earlier write were kept.
        c.Connection.SendTogetherAsync(third[5..]).Wait();
        Eventually(() => pushes.Count == 3);
        Assert.Equal([1, 2, 3], pushes);
    }

    [Fact]
    public void An_oversize_package_closes_the_connection()
    {
        using var c = new Connected();
        using var log = new Support.LogCapture();
        // Sends a header alone that announces one byte more than allowed. No body follows, so the
        // client has to refuse on the announced length and not wait for the data.
        c.Connection.SendRawAsync(PeerPackage.Header(PeerPackage.Data, SocketSettings.MaxPackageLength + 1)).Wait();
        Eventually(() => c.Client.State == NetWorkState.DISCONNECTED);
        Assert.Equal(CloseReason.NetworkBroken, c.Client.closeReason);
        Assert.Contains(log.Lines, l => l.Contains("over the limit"));
        Eventually(() => c.Connection.IsClosed, what: "the peer to see the close");
    }

    [Fact]
    public void A_peer_that_closes_the_connection_breaks_it_and_a_released_client_reports_nothing_more()
    {
        // The stream's end reaches the client once, with the right reason.
        using (var c = new Connected())
        {
            // A full exchange first, so that the receive thread is known to be running when the
            // peer closes.
            Assert.Equal(5, c.Request("echo", new JsonObject { ["n"] = 5 })["got"]!["n"]!.GetValue<int>());
            c.Connection.Close();
            Eventually(() => c.Client.State == NetWorkState.DISCONNECTED, what: "the client to see the peer's close");
            Assert.Equal(CloseReason.NetworkBroken, c.Client.closeReason);
            Assert.Single(c.States, s => s == NetWorkState.DISCONNECTED);
        }
        // Released by its own side while its receive thread waits: the connection goes quietly.
        using (var c = new Connected())
        {
            Assert.Equal(6, c.Request("echo", new JsonObject { ["n"] = 6 })["got"]!["n"]!.GetValue<int>());
            // The using block disposes the client a second time, so Dispose must tolerate being
            // repeated.
            c.Client.Dispose();
            Eventually(() => c.Connection.IsClosed, what: "the peer to see the release");
            // Checked once the peer has seen the release, which gives the client's receive thread
            // time to wake and report wrongly.
            Assert.DoesNotContain(NetWorkState.DISCONNECTED, c.States);
        }
    }

    [Fact]
    public void A_malformed_message_is_dropped_and_the_connection_keeps_receiving()
    {
        using var c = new Connected(new SocketPeerOptions { Heartbeat = null, Dict = Obj("""{"p": 1}""") });
        using var log = new Support.LogCapture();
        var pushes = new ConcurrentQueue<int>();
        c.Client.on("p", d => pushes.Enqueue(d["n"]!.GetValue<int>()));
        // The code here is 0x63 = 99, while the dictionary holds only 1.
        c.Connection.SendPackageAsync(PeerPackage.Data, Bytes("07 00 63 7B 7D")).Wait();   // unknown route code
        // The route claims 0x40 = 64 bytes and a single one follows.
        c.Connection.SendPackageAsync(PeerPackage.Data, Bytes("06 40 70")).Wait();         // route longer than the message
        // Sent after both bad messages on the same stream, so its arrival proves that the client
        // has passed them, and the log count below is final.
        c.Connection.PushAsync("p", new JsonObject { ["n"] = 9 }).Wait();
        Eventually(() => pushes.Count == 1);
        Assert.Equal(NetWorkState.CONNECTED, c.Client.State);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("was dropped")));
    }

    [Theory]
    [InlineData("invalid utf-8")]
    [InlineData("repeated member")]
    [InlineData("repeated schema")]
    [InlineData("not an object")]
    public void A_handshake_reply_with_invalid_text_or_repeated_members_is_a_protocol_error(string what)
    {
        // 0xC3 opens a two-byte UTF-8 character, but the quote after it cannot continue one. The
        // repeated schema name lies several levels down, so looking at the top-level members alone
        // would not find it.
        var body = what switch
        {
            "invalid utf-8" => Encoding.UTF8.GetBytes("""{"code":200,"sys":{"dict":{"a#":1}}}""").Select(b => b == '#' ? (byte)0xC3 : b).ToArray(),
            "repeated member" => Encoding.UTF8.GetBytes("""{"code":200,"code":500,"sys":{}}"""),
            "repeated schema" => Encoding.UTF8.GetBytes("""{"code":200,"sys":{"protos":{"server":{"message A":{},"message A":{}}}}}"""),
            _ => Encoding.UTF8.GetBytes("[1]"),
        };
        // Called directly on the bytes, without a connection, and all four cases must end in the
        // same exception type and message start.
        var e = Assert.Throws<InvalidDataException>(() => Protocol.ParseHandshakeReply(body));
        Assert.StartsWith("the handshake reply is not", e.Message);
    }

    [Fact]
    public void A_refused_handshake_gives_the_connection_up()
    {
        using var c = new Connected(new SocketPeerOptions { HandshakeCode = 500 }, handshake: false);
        using var log = new Support.LogCapture();
        // True only means that the handshake was sent. The refusal arrives later and shows as a
        // disconnect and an error in the log.
        Assert.True(c.Client.connect());
        Eventually(() => c.Client.State == NetWorkState.DISCONNECTED);
        Assert.Contains(log.Errors, e => e.StartsWith("Handshake error! Please check your handshake config."));
    }

    [Fact]
    public void Requests_before_the_handshake_are_dropped_and_a_new_connection_drops_old_listeners()
    {
        using var c = new Connected(handshake: false);
        var called = 0;
        // Dropped without an exception, which differs from a client with no connection at all,
        // where request throws.
        c.Client.request("echo", new JsonObject(), _ => called++);
        c.Client.on("p", _ => called++);
        // Passes exactly when connect returns true.
        Assert.False(c.Client.connect(new JsonObject { ["a"] = 1 }) == false);
        Eventually(() => c.Client.IsWorking);
        // Opens a second connection on the same client while the first still works. The listener
        // on "p" belongs to the first and must not hear the second.
        c.Client.openSocket("127.0.0.1", c.Peer.Port, null);
        var second = c.Peer.NextConnectionAsync(TimeSpan.FromSeconds(30)).Result;
        var done = new ManualResetEventSlim();
        c.Client.connect(_ => done.Set());
        Assert.True(done.Wait(30_000));
        second.PushAsync("p", new JsonObject()).Wait();
        // The push went out before this request on the same stream, so once the reply is here a
        // surviving listener would already have been called.
        Assert.Equal(2, c.Request("echo", new JsonObject { ["n"] = 2 })["got"]!["n"]!.GetValue<int>());
        Assert.Equal(0, called);
        Eventually(() => c.Connection.IsClosed, what: "the first connection to be released");
    }

    [Fact]
    public void A_closed_port_is_a_connect_error_and_a_second_disconnect_reports_again()
    {
        var client = new SocketClient(2000);
        var states = new ConcurrentQueue<NetWorkState>();
        client.NetWorkStateChanged += states.Enqueue;
        // Starting a peer and disposing it yields a port number on which nothing listens any more.
        var port = new LocalSocketPeer().Start();
        var closed = port.Port;
        port.Dispose();
        client.openSocket("127.0.0.1", closed, null);
        Eventually(() => client.State == NetWorkState.ERROR);
        // connect reports a missing link by returning false, not by throwing.
        Assert.False(client.connect());
        client.disconnect(CloseReason.GameLogicNeed);
        // A second disconnect is not swallowed: it replaces the reason and raises DISCONNECTED
        // again, hence the count of 2 below.
        client.disconnect(CloseReason.Test);
        Assert.Equal(CloseReason.Test, client.closeReason);
        Assert.Equal(2, states.Count(s => s == NetWorkState.DISCONNECTED));
    }

    [Fact]
    public void A_client_that_never_opened_closes_quietly()
    {
        var client = new SocketClient(2000);
        var states = new ConcurrentQueue<NetWorkState>();
        client.NetWorkStateChanged += states.Enqueue;
        // With no connection there is nothing to report, so no state change is raised, yet the
        // reason is still stored.
        client.disconnect(CloseReason.GameLogicNeed);
        Assert.Empty(states);
        Assert.Equal(NetWorkState.CLOSED, client.State);
        Assert.Equal(CloseReason.GameLogicNeed, client.closeReason);
    }

    [Fact]
    public void Requests_before_any_connection_are_errors_to_the_caller()
    {
        var client = new SocketClient();
        // Without an openSocket the calls throw, so the mistake surfaces at the caller and not as
        // a request that quietly disappears.
        Assert.Throws<InvalidOperationException>(() => client.request("r", _ => { }));
        Assert.Throws<InvalidOperationException>(() => client.notify("r", new JsonObject()));
        Assert.Throws<InvalidOperationException>(() => client.on("r", _ => { }));
    }
}
