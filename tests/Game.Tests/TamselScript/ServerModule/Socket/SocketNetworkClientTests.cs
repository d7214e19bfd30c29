// The peer answers on its own threads while the test thread steps the game, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Server.Socket;
using TamselScript.ServerModule;
using static Game.Tests.TamselScript.ServerModule.Socket.SocketClientTests;

namespace Game.Tests.TamselScript.ServerModule.Socket;

/// <summary>
/// Drives SocketNetworkClient, the queueing and reconnecting layer over the socket, from a stepped
/// game clock. The test thread plays the main thread: each tick steps the host and then the client,
/// and the client's callbacks must arrive there although the peer answers on other threads. Game
/// time moves only through Tick, while WaitUntil lets real time pass with the game clock held, so
/// time-outs and reconnect delays can be checked to the frame.
/// </summary>
public class SocketNetworkClientTests
{
    /// <summary>
    /// Stands in for the player: it records what would be shown and keeps each prompt's choice
    /// callback, so a test can answer later. The retry flag decides whether the client finds a
    /// retry hook.
    /// </summary>
    private sealed class RecordingUi(bool retry) : IClientUi
    {
        public readonly List<bool> Waiting = new();
        public readonly List<(string Key, string Text, Action<bool> Choice)> Prompts = new();
        public void ShowWaiting(bool show) => Waiting.Add(show);
        public bool HasRetryHook => retry;
        public void ShowPrompt(string key, string text, Action<bool> onChoice) => Prompts.Add((key, text, onChoice));
    }

    /// <summary>A headless game on a stepped clock with a local peer and one network client.</summary>
    private sealed class Session : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly LocalSocketPeer Peer;
        public readonly SocketNetworkClient Client = new("game");
        public readonly List<string> Errors = new();
        public readonly List<NetworkRequest> Failed = new();
        public int Connected;
        /// <summary>
        /// Taken when the session is built, so the session must be created on the thread that will
        /// tick it.
        /// </summary>
        public readonly int MainThread = Environment.CurrentManagedThreadId;

        public Session(SocketPeerOptions? options = null)
        {
            Peer = new LocalSocketPeer(options ?? new SocketPeerOptions { Heartbeat = null }).Start();
            Peer.Handle("echo", r => PeerReply.Json(new JsonObject { ["code"] = 200, ["got"] = r.Json?.DeepClone() }));
            // An assertion on the thread: a connect reported straight from the network thread
            // would fail here.
            Client.onConnected = _ => { Assert.Equal(MainThread, Environment.CurrentManagedThreadId); Connected++; };
            Client.onError = e => Errors.Add(e!["error"]!.GetValue<string>());
            Client.onRequestFailed = Failed.Add;
            // The request serial is shared by all clients, so it is reset here for ids to start
            // from 1 in each session.
            IClient.ResetRequestSerial();
            Host.Host.NextFrameDelta = 0.25;
        }

        /// <summary>
        /// The host steps first, so that the client works with the time of the frame it is in.
        /// </summary>
        public void Tick() { Host.Step(); Client.Tick(); }

        /// <summary>Frames of 0.25 s each.</summary>
        public void Tick(int frames)
        {
            for (var i = 0; i < frames; i++) Tick();
        }

        /// <summary>
        /// Frames with the game clock held while the network answers in real time: no game-time rule (a request's
        /// time-out, a reconnect's delay) moves on however slow a busy machine is; a minute only bounds a hang.
        /// </summary>
        public void WaitUntil(Func<bool> done, string what)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Ticks go on with a delta of 0, so replies are still handed over while no timer
            // advances. The finally block restores 0.25 even when a callback's assertion throws.
            Host.Host.NextFrameDelta = 0;
            try
            {
                while (!done() && watch.Elapsed.TotalSeconds < 60)
                {
                    Thread.Sleep(2);
                    Tick();
                }
            }
            finally
            {
                Host.Host.NextFrameDelta = 0.25;
            }
            Assert.True(done(), $"never: {what} (errors: {string.Join(", ", Errors)}; connected {Connected} times)");
        }

        /// <summary>Each failed connect comes back in real time; the next is tried four seconds of game time later.</summary>
        public void FailedConnects(int count)
        {
            // Expects an empty error list at the start. 16 frames of 0.25 s make the four seconds
            // between tries. After the last failure no time is added, so the caller decides what
            // happens next.
            for (var k = 1; k <= count; k++)
            {
                WaitUntil(() => Errors.Count >= k, $"failed connect {k}");
                Assert.Equal(k, Errors.Count);
                if (k < count) Tick(16);
            }
        }

        public void OpenAndWait()
        {
            Client.Open("127.0.0.1", Peer.Port, false);
            WaitUntil(() => Connected > 0, "handshake");
        }

        public void Dispose()
        {
            // Closed before the peer goes, or the client would take the peer's end for a lost
            // connection.
            Client.Close();
            Peer.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_push_and_a_reply_reach_their_callbacks_on_the_main_thread()
    {
        using var s = new Session();
        s.OpenAndWait();
        var got = new List<string>();
        s.Client.Listen("chat", d => { Assert.Equal(s.MainThread, Environment.CurrentManagedThreadId); got.Add("push " + d["t"]); });
        s.Peer.Connections[0].PushAsync("chat", new JsonObject { ["t"] = "hi" }).Wait();
        s.Client.EnqueueRequest(new NetworkRequest(r => { Assert.Equal(s.MainThread, Environment.CurrentManagedThreadId); got.Add("reply " + r["got"]!["n"]); }, null, "echo", new JsonObject { ["n"] = 4 }));
        s.WaitUntil(() => got.Count == 2, "push and reply");
        // Push and reply are independent, so their order is left open.
        Assert.Contains("push hi", got);
        Assert.Contains("reply 4", got);
        Assert.DoesNotContain(s.Client.Pending, r => r.state == RequestState.Processing);
    }

    [Fact]
    public void The_requests_of_one_tick_all_reach_the_peer_in_the_ticks_order_and_all_get_their_replies()
    {
        // Behind the first one they gather on the worker and go out together once the tick's last is queued.
        using var s = new Session();
        var seen = new System.Collections.Concurrent.ConcurrentQueue<int>();
        s.Peer.Handle("n", r => { seen.Enqueue(r.Json!["n"]!.GetValue<int>()); return PeerReply.Json(new JsonObject { ["code"] = 200, ["n"] = r.Json!["n"]!.DeepClone() }); });
        s.OpenAndWait();
        var replies = new List<int>();
        for (var n = 0; n < 20; n++) s.Client.EnqueueRequest(new NetworkRequest(r => replies.Add(r["n"]!.GetValue<int>()), null, "n", new JsonObject { ["n"] = n }));
        // A single tick must hand over all twenty; the ticks that follow only collect replies.
        s.Tick();
        s.WaitUntil(() => replies.Count == 20, "twenty replies");
        // The tick walks its pending list from the last request to the first.
        Assert.Equal(Enumerable.Range(0, 20).Reverse(), seen);
        // Sorted before comparing, so this proves that each reply came once and says nothing about
        // their order.
        Assert.Equal(Enumerable.Range(0, 20), replies.Order());
    }

    /// <summary>
    /// Reply text, whether the request's callback runs, and the prompt text expected. 200 and 4001
    /// reach the callback, while the other codes and a reply without a code do not. Only the 500
    /// with a detail shows a prompt, and its text is that detail.
    /// </summary>
    public static TheoryData<string, bool, string?> Replies => new()
    {
        { """{"code": 200, "data": 1}""", true, null },
        { """{"code": 4001}""", true, null },
        { """{"code": 600}""", false, null },
        { """{"code": 2007}""", false, null },
        { """{"code": 500, "detail": "try later"}""", false, "try later" },
        { """{"data": 1}""", false, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Reply_codes_decide_whether_the_callback_runs(string reply, bool called, string? prompt)
    {
        using var s = new Session();
        var ui = new RecordingUi(retry: false);
        s.Client.Ui = ui;
        s.Peer.Handle("r", _ => PeerReply.Json((JsonObject)JsonNode.Parse(reply)!));
        s.OpenAndWait();
        var calls = 0;
        var request = new NetworkRequest(_ => calls++, null, "r", new JsonObject());
        s.Client.EnqueueRequest(request);
        // Every case ends as Finished and leaves the pending list, even where the callback is
        // withheld, so none of them counts as a failed request.
        s.WaitUntil(() => request.state == RequestState.Finished && s.Client.Pending.Count == 0, "the reply");
        Assert.Equal(called ? 1 : 0, calls);
        // Without a prompt the default tuple has a null Text, which matches the null in the table;
        // two prompts would throw.
        Assert.Equal(prompt, ui.Prompts.SingleOrDefault().Text);
        Assert.Empty(s.Failed);
    }

    [Fact]
    public void A_packed_reply_is_unpacked_before_its_code_is_read()
    {
        using var s = new Session();
        var inner = Encoding.UTF8.GetBytes("""{"code":200,"name":"a\\b"}""");
        using var zipped = new MemoryStream();
        // The gzip stream has to be disposed before ToArray is called, because its last block and
        // trailer are written only then. leaveOpen keeps the memory stream usable.
        using (var gzip = new GZipStream(zipped, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(inner);
        s.Peer.Handle("packed", _ => PeerReply.Json(new JsonObject { ["response"] = Convert.ToBase64String(zipped.ToArray()) }));
        s.OpenAndWait();
        JsonObject? got = null;
        s.Client.EnqueueRequest(new NetworkRequest(r => got = r, null, "packed", new JsonObject()));
        s.WaitUntil(() => got is not null, "the reply");
        // The packed JSON holds a\b as the name, so the expected "ab" shows that unpacking also
        // takes out backslashes.
        Assert.Equal("ab", got!["name"]!.GetValue<string>());
    }

    [Fact]
    public void A_request_without_a_reply_times_out_just_past_ten_seconds_of_game_time()
    {
        using var s = new Session();
        using var arrived = new ManualResetEventSlim();
        s.Peer.Handle("never", _ =>
        {
            arrived.Set();
            return null;
        });
        s.OpenAndWait();
        var request = new NetworkRequest(_ => Assert.Fail("no reply was sent"), null, "never", new JsonObject());
        s.Client.EnqueueRequest(request);
        s.Tick();
        Assert.Equal(RequestState.Processing, request.state);
        // The clock counts from the send, which the worker does in its own time.
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(60)), "the request never reached the peer");
        // 40 * 0.25 s is exactly 10 s, and the tick that sent the request adds nothing. At 10 s it
        // is still processing; the next frame, at 10.25 s, is the first past the limit.
        s.Tick(40);
        Assert.Equal(10f, request.elapsed);
        Assert.Equal(RequestState.Processing, request.state);
        s.Tick();
        Assert.Equal(RequestState.TimedOut, request.state);
        Assert.Equal("Request Timeout!!!", Assert.Single(s.Failed).error);
        // A timed-out request stays in the pending list for the rest of its tick and is removed by
        // the next.
        s.Tick();
        Assert.Empty(s.Client.Pending);
    }

    [Fact]
    public void A_lost_connection_reconnects_four_seconds_of_game_time_later()
    {
        using var s = new Session();
        s.OpenAndWait();
        s.Peer.Connections[0].KickAsync().Wait();
        s.WaitUntil(() => s.Errors.Count == 1, "the disconnect");
        Assert.Equal("network_disconnected", s.Errors[0]);
        // The short sleeps give a reconnect that started too early real time to reach the peer,
        // where the connection count below would show it.
        for (var i = 0; i < 15; i++) { Thread.Sleep(5); s.Tick(); }   // 3.75 s
        Thread.Sleep(100);
        Assert.Single(s.Peer.Connections);
        // The frame at 4 s starts the reconnect.
        s.Tick();
        s.WaitUntil(() => s.Connected == 2, "the reconnect");
        Assert.Equal(2, s.Peer.Connections.Count);
    }

    [Fact]
    public void With_a_retry_prompt_three_failures_reconnect_by_themselves_and_the_fourth_asks_the_player()
    {
        using var s = new Session();
        var ui = new RecordingUi(retry: true);
        s.Client.Ui = ui;
        var port = s.Peer.Port;
        // The port was read first; with the peer gone, every connect to it fails.
        s.Peer.Dispose();
        s.Client.Open("127.0.0.1", port, false);
        // The first open and three automatic retries make four failures, and the fourth brings the
        // prompt in place of another retry.
        s.FailedConnects(4);
        s.WaitUntil(() => ui.Prompts.Count == 1, "the prompt");
        Assert.Equal(["connect_error", "connect_error", "connect_error", "connect_error"], s.Errors);
        Assert.Equal("ws_network_error", ui.Prompts[0].Key);
        // The count starts over when the player is asked.
        Assert.Equal(0u, s.Client.reconnectCount);
        // 30 frames are 7.5 s of game time, well past the four seconds of a retry, so no further
        // error means that the client is waiting for the player.
        for (var i = 0; i < 30; i++) { Thread.Sleep(5); s.Tick(); }
        Assert.Equal(4, s.Errors.Count);
        ui.Prompts[0].Choice(true);
        s.WaitUntil(() => s.Errors.Count == 5, "the manual reconnect");
    }

    [Fact]
    public void A_background_client_reconnects_without_end_and_a_closed_one_not_at_all()
    {
        using var s = new Session();
        s.Client.Ui = new RecordingUi(retry: true);
        var port = s.Peer.Port;
        s.Peer.Dispose();
        s.Client.Open("127.0.0.1", port, background: true);
        // Five failures are one more than a foreground client with a retry hook gets before it
        // asks.
        s.FailedConnects(5);
        s.Client.Close();
        var errors = s.Errors.Count;
        // Ten seconds of game time would hold two more tries if closing had not stopped them.
        for (var i = 0; i < 40; i++) { Thread.Sleep(5); s.Tick(); }
        Assert.Equal(errors, s.Errors.Count);
    }

    [Fact]
    public void Requests_fail_at_once_while_not_connected_and_are_refused_on_a_closed_client()
    {
        using var s = new Session();
        var e = Assert.Throws<InvalidOperationException>(() => s.Client.EnqueueRequest(new NetworkRequest("r")));
        Assert.Equal("NetworkClient is not opened yet!!!-game", e.Message);
        // Setting the flag without calling Open makes the client accept requests while there is no
        // connection to send them on.
        s.Client.open = true;
        var request = new NetworkRequest(_ => Assert.Fail("not sent"), null, "echo", new JsonObject());
        s.Client.EnqueueRequest(request);
        // One tick is enough: the request fails at once and does not wait for a connection or for
        // the time-out.
        s.Tick();
        Assert.Equal(RequestState.Error, request.state);
        Assert.Equal("Request Error!!!", Assert.Single(s.Failed).error);
    }

    [Fact]
    public void Two_clients_number_their_requests_from_one_shared_serial()
    {
        using var s = new Session();
        // This client has no connection either; numbering happens on enqueueing, before anything
        // is sent.
        var other = new SocketNetworkClient("notify") { open = true };
        s.Client.open = true;
        var a = new NetworkRequest("a"); var b = new NetworkRequest("b"); var c = new NetworkRequest("c");
        s.Client.EnqueueRequest(a);
        other.EnqueueRequest(b);
        s.Client.EnqueueRequest(c);
        // The ids follow the order of enqueueing over both clients, so the second client's request
        // takes 2 and leaves a gap in the first one's.
        Assert.Equal([1, 2, 3], new[] { a.id, b.id, c.id });
    }

    [Fact]
    public void A_state_change_tells_its_callback_once_and_a_late_reply_changes_nothing()
    {
        var states = new List<RequestState>();
        var request = new NetworkRequest("r") { onStateChanged = states.Add };
        request.SetState(RequestState.Processing);
        // Setting the state it already has is ignored, so the callback list below holds Processing
        // once.
        request.SetState(RequestState.Processing);
        request.SetState(RequestState.TimedOut);
        // Once timed out, a request refuses the reply: the result is false, the response stays
        // null and the state callback is not run again.
        Assert.False(request.TryFinish(new JsonObject { ["code"] = 200 }));
        Assert.Equal([RequestState.Processing, RequestState.TimedOut], states);
        Assert.Null(request.response);
    }
}
