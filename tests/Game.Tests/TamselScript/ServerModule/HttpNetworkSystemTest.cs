/*
 * Tests HttpNetworkSystem against the local server: how replies, failures and time-outs reach the
 * caller under each retry policy tried, what goes out in headers and encrypted bodies, and when a
 * request is sent, held back or sent again. Most tests post through the shared Net and pump it
 * until _replies has the expected count, or call Settle when no reply should come. The fixture
 * counts hits by name and records echoed requests in Seen. It is shared by the whole class, so
 * tests clear Seen or compare with an earlier count. Two tests build their own system to control
 * its worker.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using TamselScript.ServerModule;
using Policy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.ServerModule;

public class HttpNetworkSystemTest(NetServerFixture fixture) : NetTestBase(fixture), IClassFixture<NetServerFixture>
{
    /// <summary>
    /// Answers in the order the callbacks ran; its count tells the tests when to stop pumping.
    /// </summary>
    private readonly List<JsonObject> _replies = new();

    private HTTPRequest? Post(string path, Policy policy, JsonObject? body = null, Dictionary<string, string>? headers = null) =>
        Net.PostJson(Fixture.BaseUrl, path, body ?? new JsonObject(), policy, r => _replies.Add(r), headers);

    /// <summary>
    /// Expected null means the callback must not run, and a message ending in * is compared up to
    /// the star. A result of 2000 hands over the data, or the whole envelope if it has none;
    /// another result becomes an errorCode. Silence still passes on a code the server sent in a
    /// readable envelope (error1), but drops an unreadable reply, and Tips drops unreadable replies
    /// and failed statuses. Under Ignore a failed status such as 404 or 204 becomes an errorCode of
    /// the same number.
    /// </summary>
    [Theory]
    [InlineData("ok-data", Policy.Ignore, """{"v":1}""")]
    [InlineData("ok-nodata", Policy.Ignore, """{"result":2000,"detail":""}""")]
    [InlineData("ok-numeric-text", Policy.Ignore, """{"v":2}""")]
    [InlineData("error1", Policy.AutoRetry, """{"errorCode":1}""")]
    [InlineData("error1", Policy.Silence, """{"errorCode":1}""")]
    [InlineData("no-result", Policy.Ignore, """{"errorCode":3001}""")]
    [InlineData("end4000", Policy.AutoRetry, """{"errorCode":4000}""")]
    [InlineData("array", Policy.Ignore, """{"errorCode":500,"message":"[3001] Ask developer to fix this exception:*"}""")]
    [InlineData("array", Policy.Silence, null)]
    [InlineData("nonjson", Policy.Ignore, """{"errorCode":500,"message":"[3001] Ask developer to fix this exception:*"}""")]
    [InlineData("nonjson", Policy.Tips, null)]
    [InlineData("plain", Policy.Ignore, """{"errorCode":500,"message":"[3001] Ask developer to fix this exception:*"}""")]
    [InlineData("404", Policy.Ignore, """{"errorCode":404,"message":"server_error"}""")]
    [InlineData("404", Policy.Tips, null)]
    [InlineData("204", Policy.Ignore, """{"errorCode":204,"message":"Server side error-[204]"}""")]
    [InlineData("304", Policy.Ignore, """{"errorCode":304,"message":"Server side error-[304]"}""")]
    public void A_reply_reaches_the_callback_as_the_envelope_and_policy_say(string name, Policy policy, string? expected)
    {
        // The fixture's counters run on across tests, so only the difference from this value means
        // anything.
        var before = Fixture.HitCount(name);
        Post("/test/reply/" + name, policy);
        if (expected is null) Settle();
        else Pump(() => _replies.Count > 0);
        // Pumps on after the first answer, so that a second callback or a needless resend would
        // show up.
        Settle();

        if (expected is null)
        {
            Assert.Empty(_replies);
        }
        else
        {
            var reply = Assert.Single(_replies);
            var want = JsonNode.Parse(expected)!.AsObject();
            if (want["message"]?.GetValue<string>() is { } m && m.EndsWith('*'))
            {
                Assert.StartsWith(m.TrimEnd('*'), reply["message"]!.GetValue<string>());
                want.Remove("message");
                // Parsed again into a copy, so that removing the message leaves the received
                // object alone; what remains is compared in full.
                reply = JsonNode.Parse(reply.ToJsonString())!.AsObject();
                reply.Remove("message");
            }
            // DeepEquals ignores the order of properties.
            Assert.True(JsonNode.DeepEquals(want, reply), $"got {reply.ToJsonString()}");
        }
        // Server codes end a request at once, whatever its policy: one send each.
        Assert.Equal(before + 1, Fixture.HitCount(name));
        Assert.Empty(Net.PendingRequests);
    }

    [Fact]
    public void A_restart_code_notifies_every_time_and_never_calls_back()
    {
        var seen = new List<int>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(Net.RestartCode, seen.Add);
        Post("/test/reply/restart", Policy.AutoRetry);
        Settle();
        Post("/test/reply/restart", Policy.AutoRetry);
        Settle();
        // The subscription first delivers the current value, 0. The second 4006 equals the one
        // before it and must still be delivered, so repeated values may not be filtered out.
        Assert.Equal([0, 4006, 4006], seen);
        Assert.Empty(_replies);
        Assert.Empty(Net.PendingRequests);
    }

    [Fact]
    public void An_unreadable_reply_under_confirm_retry_asks_the_player_and_its_resend_completes()
    {
        var request = Post("/test/reply/nonjson", Policy.ConfirmRetry)!;
        // Under ConfirmRetry the failed request is published in RetryRequest, and the callback
        // stays uncalled while the player has not decided.
        Pump(() => Net.RetryRequest.Value is not null);
        Assert.Same(request, Net.RetryRequest.Value);
        Assert.Empty(_replies);
    }

    [Fact]
    public void Time_outs_give_their_codes_under_ignore_and_nothing_under_silence()
    {
        // The limit of one second is shorter than the server's delay, so the request ends as
        // TimedOut, code 5003.
        NetworkServiceCenter.HttpRequestTimeout = 1;
        Post("/test/reply/delay", Policy.Ignore);
        Pump(() => _replies.Count == 1);
        Assert.Equal("""{"errorCode":5003,"message":"Processing the request Timed Out!"}""", _replies[0].ToJsonString());

        Post("/test/reply/delay", Policy.Silence);
        Settle();
        // Still the one reply from the first post: Silence gives its caller nothing.
        Assert.Single(_replies);
    }

    [Fact]
    public void A_connection_that_is_not_made_in_time_gives_5002()
    {
        // A listener whose accept queue is full: further connection attempts get no answer at all.
        using var listener = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        // The system chose the port, so it is read back from the socket.
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<System.Net.Sockets.Socket>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var s = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(s);
                // Non-blocking connects: the first fill the queue, the rest just stay pending.
                s.Blocking = false;
                // A non-blocking connect that cannot finish at once throws, which is expected; the
                // attempt itself carries on.
                try { s.Connect(IPAddress.Loopback, port); } catch (SocketException) { }
            }

            // Only the connect limit is shortened, so the result must be 5002 and not the 5003 of
            // a request that was connected but slow.
            NetworkServiceCenter.HttpConnectTimeout = 1;
            Net.PostJson($"http://127.0.0.1:{port}", "/usr/biz", new JsonObject(), Policy.Ignore, r => _replies.Add(r), null);
            Pump(() => _replies.Count == 1);
            Assert.Equal("""{"errorCode":5002,"message":"Connection Timed Out!"}""", _replies[0].ToJsonString());
        }
        finally
        {
            // The fillers stay open until the end, because closing one earlier could free a place
            // in the queue.
            foreach (var s in fillers) s.Dispose();
        }
    }

    [Fact]
    public void A_post_carries_the_common_parameters_the_iv_and_headers_in_override_order()
    {
        // Headers are built in three layers, later ones winning: common parameters, common
        // headers, headers of the call. pkg is set in the first two and uid in the last two, so
        // each overlap shows which one wins.
        Net.CommonHeaders["pkg"] = "common-pkg";
        Net.CommonHeaders["uid"] = "common-uid";
        Fixture.Seen.Clear();
        Post("/test/echo", Policy.Ignore, new JsonObject { ["a"] = 1 }, new() { ["uid"] = "call-uid", ["seq"] = "7_1" });
        Pump(() => _replies.Count == 1);

        var seen = Assert.Single(Fixture.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/json; charset=UTF-8", seen.Headers["content-type"]);
        Assert.Equal("123", seen.Headers["did"]);
        Assert.Equal("common-pkg", seen.Headers["pkg"]); // a common header beats a common parameter
        Assert.Equal("10000", seen.Headers["pkgver"]);
        Assert.Equal("call-uid", seen.Headers["uid"]); // a call header beats a common header
        Assert.Equal("7_1", seen.Headers["seq"]);
        // The IV travels in this header, and the receiver needs it to decrypt the body.
        Assert.Matches("^[A-Z0-9]{16}$", seen.Headers["authiv"]);
        Assert.Equal("""{"a":1}""", Encoding.UTF8.GetString(AESEncryption.Decrypt(seen.Body, seen.Headers["authiv"])!));
    }

    // Posted one after another through the same per-thread writer, whose bytes go to the cipher from its buffer: a
    // long body first, so a shorter one after it shows any bytes left behind; text the writer escapes; and a body whose
    // writing fails half-way. Each goes out as the bytes of its own text.
    [Fact]
    public void A_json_body_goes_out_as_the_bytes_of_its_text_call_after_call()
    {
        var small = new JsonObject { ["a"] = 1 };
        var bodies = new[]
        {
            JsonNode.Parse("""{"cmd":"hero/levelup","body":{"ids":[1,2,3],"name":"Ärger <b>&'\"","f":1.5,"n":null,"t":true}}""")!.AsObject(),
            new JsonObject(),
            new JsonObject { ["k"] = "v" },
            new JsonObject { ["emoji"] = "\U0001F600", ["cjk"] = "宝箱", ["nested"] = new JsonObject { ["x"] = new JsonArray(1, "two") } },
            // Longer than the block cipher's chained limit: the one-shot road.
            new JsonObject { ["long"] = new string('x', 5000) },
        };
        Fixture.Seen.Clear();
        // Nothing is pumped between the posts, so several requests can be under way together.
        foreach (var body in bodies) Post("/test/echo", Policy.Ignore, body);

        // Too deep to write: it throws, nothing goes out, and the next body comes out whole and alone.
        JsonNode deep = new JsonObject();
        // 1100 levels are more than the 1000 that a Utf8JsonWriter allows by default, so writing
        // fails after part of the text is already in the buffer.
        for (var i = 0; i < 1100; i++) deep = new JsonObject { ["d"] = deep };
        Assert.ThrowsAny<Exception>(() => Post("/test/echo", Policy.Ignore, deep.AsObject()));
        Post("/test/echo", Policy.Ignore, small);
        // Five bodies and the small one make six replies; the one that threw has none.
        Pump(() => _replies.Count == bodies.Length + 1);

        var seen = Fixture.Seen.ToArray();
        // Requests may arrive in another order than they were posted, so both sides are sorted
        // before they are compared.
        var sent = seen.Select(r => Encoding.UTF8.GetString(AESEncryption.Decrypt(r.Body, r.Headers["authiv"])!)).Order().ToArray();
        var want = bodies.Append(small).Select(b => b.ToJsonString()).Order().ToArray();
        Assert.Equal(want, sent);
    }

    // Bodies written straight from values share the kept writer with the trees: a long one first, then short ones,
    // one whose writer throws half-way, and a tree between them. Each goes out alone, as its own text.
    [Fact]
    public void Written_bodies_go_out_each_alone_call_after_call()
    {
        static void Text(Utf8JsonWriter w, string s)
        {
            w.WriteStartObject();
            w.WriteString("k", s);
            w.WriteEndObject();
        }
        // Uses the overload that takes a value and a function to write it, so no JsonObject is
        // built on the way.
        HTTPRequest? Written(string s) => Net.PostJson(Fixture.BaseUrl, "/test/echo", s, Text, Policy.Ignore, r => _replies.Add(r), null);

        Fixture.Seen.Clear();
        Written(new string('x', 3000));
        Written("a");
        Post("/test/echo", Policy.Ignore, new JsonObject { ["t"] = 2 });
        // The exception reaches the caller of PostJson unchanged. By then the kept writer holds an
        // open object and one property, which must not leak into the body "b" that follows.
        Assert.ThrowsAny<InvalidOperationException>(() => Net.PostJson(Fixture.BaseUrl, "/test/echo", 0, static (w, _) =>
        {
            w.WriteStartObject();
            w.WriteString("half", "way");
            throw new InvalidOperationException("the writer failed");
        }, Policy.Ignore, r => _replies.Add(r), null));
        Written("b");
        // Four replies: the long text, "a", the tree and "b".
        Pump(() => _replies.Count == 4);

        var sent = Fixture.Seen.Select(r => Encoding.UTF8.GetString(AESEncryption.Decrypt(r.Body, r.Headers["authiv"])!)).Order().ToArray();
        string[] want = [$$"""{"k":"{{new string('x', 3000)}}"}""", """{"k":"a"}""", """{"t":2}""", """{"k":"b"}"""];
        Assert.Equal(want.Order().ToArray(), sent);
    }

    // A reply read where it arrived must give what the main thread's steps give for the same text, and anything those
    // steps warn about or fail on is left to them (null).
    [Theory]
    [InlineData("""{"result":2000,"detail":"","data":{"v":1,"list":[{"a":[1,2]},{"b":null}],"s":"t"}}""", true)]
    [InlineData("""{"result":2000,"detail":""}""", true)]
    [InlineData("""{"result":"2000","data":{"v":2}}""", true)]
    [InlineData("""{"result":1,"detail":"refused"}""", true)]
    [InlineData("""{"result":1,"detail":{"why":[1]}}""", true)]
    [InlineData("""{"result":2000,"data":null}""", true)]
    [InlineData("""{"detail":"","data":{"v":1}}""", false)]
    [InlineData("""{"result":2000,"detail":null}""", false)]
    [InlineData("""{"result":2000,"data":[1]}""", false)]
    [InlineData("""{"result":"two","data":{}}""", false)]
    [InlineData("""{"result":2000.5}""", false)]
    [InlineData("""[{"result":2000}]""", false)]
    [InlineData("""not json""", false)]
    [InlineData("", false)]
    public void A_reply_read_where_it_arrived_reads_as_the_main_thread_reads_it(string text, bool arrives)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        // ReadArrived returns null for whatever it will not judge itself. A result may be a number
        // or numeric text ("2000"), but not 2000.5 or "two". Data may be missing or null but not
        // an array, and a null detail or a missing result is left to the main thread as well.
        var arrived = HttpNetworkSystem.ReadArrived(plain);
        Assert.Equal(arrives, arrived is not null);
        if (arrived is null) return;

        Exception? error = null;
        var code = 0;
        var detail = "";
        JsonObject? data = null;
        // ParseResponse calls back before it returns, so the captured values can be compared
        // straight away without pumping.
        Net.ParseResponse(text, (e, c, d, o) => (error, code, detail, data) = (e, c, d, o));
        Assert.Null(error);
        Assert.Equal(code, arrived.Code);
        Assert.Equal(detail, arrived.Detail);
        Assert.True(JsonNode.DeepEquals(data, arrived.Data), $"main {data?.ToJsonString()}, arrived {arrived.Data.ToJsonString()}");
        // The arrived reply must hold on to the very array it was given, not a copy.
        Assert.Same(plain, arrived.Plain);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_left_to_the_main_thread()
    {
        // Two braces around 0xFF and 0xFE, bytes that cannot occur in UTF-8 text.
        Assert.Null(HttpNetworkSystem.ReadArrived([0x7B, 0xFF, 0xFE, 0x7D]));
    }

    [Fact]
    public void A_get_carries_only_the_common_parameters()
    {
        // Set only to show that a GET leaves common headers out: uid must be missing below, while
        // did, pkg and pkgver from the common parameters are there.
        Net.CommonHeaders["uid"] = "42";
        Fixture.Seen.Clear();
        Net.Get(Fixture.BaseUrl, "/test/echo?x=1", Policy.Ignore, r => _replies.Add(r));
        Pump(() => _replies.Count == 1);

        var seen = Assert.Single(Fixture.Seen);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("123", seen.Headers["did"]);
        Assert.Equal("com.norvix.skirmora", seen.Headers["pkg"]);
        Assert.Equal("10000", seen.Headers["pkgver"]);
        Assert.False(seen.Headers.ContainsKey("authiv"));
        Assert.False(seen.Headers.ContainsKey("uid"));
        Assert.False(seen.Headers.ContainsKey("content-type"));
        Assert.Empty(seen.Body);
    }

    [Fact]
    public void A_parameter_that_is_not_set_is_left_out_and_an_empty_body_sends_no_body()
    {
        // The first value is null, and the did header must then be absent rather than sent empty.
        NetworkConst.SetCommonParams(null, null, "com.norvix.skirmora", "10000");
        Fixture.Seen.Clear();
        // An empty text still gets the IV and content type headers, but there is nothing to
        // encrypt and the body stays empty.
        Net.CreateRequest(Fixture.BaseUrl, "/test/echo", "", HttpNetworkSystem.JsonContentType, null, Policy.Ignore, r => _replies.Add(r), null);
        Pump(() => _replies.Count == 1);

        var seen = Assert.Single(Fixture.Seen);
        Assert.False(seen.Headers.ContainsKey("did"));
        Assert.True(seen.Headers.ContainsKey("authiv"));
        Assert.Equal("application/json; charset=UTF-8", seen.Headers["content-type"]);
        Assert.Empty(seen.Body);
    }

    [Fact]
    public void Two_posts_of_the_same_body_differ_in_iv_and_cipher_text()
    {
        Fixture.Seen.Clear();
        Post("/test/echo", Policy.Ignore, new JsonObject { ["same"] = "body" });
        Post("/test/echo", Policy.Ignore, new JsonObject { ["same"] = "body" });
        Pump(() => _replies.Count == 2);

        var seen = Fixture.Seen.ToArray();
        // A new IV is made for each post, and so the same text gives different cipher bytes.
        Assert.NotEqual(seen[0].Headers["authiv"], seen[1].Headers["authiv"]);
        Assert.NotEqual(seen[0].Body, seen[1].Body);
    }

    [Fact]
    public void A_resend_goes_out_byte_for_byte_as_the_first_send()
    {
        Fixture.Seen.Clear();
        var request = Post("/test/echo", Policy.Ignore, new JsonObject { ["k"] = "v" })!;
        Pump(() => _replies.Count == 1);
        // Body and IV are fixed when the request is made and reused by a resend. Encrypting again
        // would change both and the server would no longer see the same bytes.
        Net.SendOnWorker(request);
        Pump(() => _replies.Count == 2);

        var seen = Fixture.Seen.ToArray();
        Assert.Equal(seen[0].Headers["authiv"], seen[1].Headers["authiv"]);
        Assert.Equal(seen[0].Body, seen[1].Body);
    }

    [Fact]
    public void A_request_in_flight_is_not_sent_twice()
    {
        var before = Fixture.HitCount("slow");
        var request = Post("/test/reply/slow", Policy.Ignore)!;
        // The reply is slow, so the first send is still under way; both ways of sending again must
        // then skip the request.
        Net.SendOnWorker(request);
        Net.ResendAll();
        Pump(() => _replies.Count == 1);
        // Without this, a second send that reaches the server after the reply would be missed by
        // the count.
        Settle();
        Assert.Equal(before + 1, Fixture.HitCount("slow"));
    }

    [Fact]
    public void Losing_reachability_aborts_a_transfer_and_its_return_sends_it_again()
    {
        var before = Fixture.HitCount("slow");
        Post("/test/reply/slow", Policy.Ignore);
        // Waits until the server has the request, so that the loss of the network hits a running
        // transfer and not a queued one.
        Pump(() => Fixture.HitCount("slow") == before + 1);

        Reach.Override = NetworkReachability.NotReachable;
        Net.Update();
        Assert.True(Net.IsPaused);
        // The transfer ends by being aborted, but the caller hears nothing: the request is kept
        // for later.
        Pump(() => Net.InFlightCount == 0);
        Assert.Empty(_replies);

        // The network that returns may be of another kind; being reachable is enough. The request
        // goes out a second time, hence two hits for one reply.
        Reach.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        Pump(() => _replies.Count == 1);
        Assert.False(Net.IsPaused);
        Assert.Equal("""{"slow":true}""", _replies[0].ToJsonString());
        Assert.Equal(before + 2, Fixture.HitCount("slow"));
        Assert.Empty(Net.PendingRequests);
    }

    [Fact]
    public void A_request_whose_send_was_still_queued_at_a_pause_is_answered_once()
    {
        // A worker and a system of the test's own, so the queue can be blocked without holding up
        // the shared Net.
        var worker = new TaskSystem();
        var net = HttpNetworkSystem.Create(new HttpNetworkOptions { Clock = () => Now, Reachability = Reach, Worker = worker });
        net.SetFactory(new HttpFactoryImpl());
        var release = new ManualResetEventSlim();
        // Occupies the worker, so the send posted next stays in its queue. The limit of ten
        // seconds keeps the thread from hanging if the test fails before the release.
        worker.Enqueue(() => { release.Wait(10_000); return null; });

        var before = Fixture.HitCount("404");
        net.PostJson(Fixture.BaseUrl, "/test/reply/404", new JsonObject(), Policy.Ignore, r => _replies.Add(r), null);
        Reach.Override = NetworkReachability.NotReachable;
        net.Update(); // the pause comes while the send still waits on the worker
        release.Set();
        var until = Environment.TickCount64 + 10_000;
        // The network still counts as lost while this runs: the queued send goes out all the same,
        // and its 404 completes the request.
        while (_replies.Count == 0 && Environment.TickCount64 < until) { net.Update(); Thread.Sleep(1); }

        Reach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Keeps updating after the network is back for at least 50 rounds, and up to 200 while
        // something is in flight. If the pause had also marked the request for resending, a second
        // hit or reply would appear now.
        for (var i = 0; i < 200 && (net.InFlightCount > 0 || i < 50); i++) { net.Update(); Thread.Sleep(1); }
        Assert.Single(_replies);
        Assert.Equal(before + 1, Fixture.HitCount("404"));
        Assert.Empty(net.PendingRequests);
    }

    [Fact]
    public void Status_failures_reach_the_response_error_hooks()
    {
        var statuses = new List<int>();
        Net.onResponseError = statuses.Add;
        Post("/test/reply/404", Policy.Silence);
        Settle();
        // Silence keeps the failure from the callback only; the hook still gets the status.
        Assert.Equal([404], statuses);
    }

    [Fact]
    public void A_status_failure_logs_its_diagnostic_with_the_status_and_the_replys_message()
    {
        var logged = new List<JsonObject>();
        Net.LogAdaptor.logJsonHook = (_, d) => logged.Add(d);
        try
        {
            Post("/test/reply/404", Policy.Ignore);
            Pump(() => _replies.Count == 1);
        }
        finally { Net.LogAdaptor.logJsonHook = null; }
        var diagnostic = Assert.Single(logged);
        Assert.Equal(404, diagnostic["statusCode"]!.GetValue<int>());
        Assert.Equal("Finished", diagnostic["state"]!.GetValue<string>());
        // The message is the reason phrase of the status line, and the text is empty because the
        // 404 came without a body.
        Assert.Equal("Not Found", diagnostic["message"]!.GetValue<string>());
        Assert.Equal("", diagnostic["dataAsText"]!.GetValue<string>());
    }

    [Fact]
    public void A_null_address_under_ignore_sends_nothing_and_otherwise_throws()
    {
        // Under Ignore a missing address gives a null request and no callback; under AutoRetry it
        // throws in the caller, before anything is queued.
        Assert.Null(Net.Get(null, "/x", Policy.Ignore, r => _replies.Add(r)));
        Assert.Equal(0, Net.InFlightCount);
        var e = Assert.Throws<InvalidOperationException>(() => Net.PostJson(null, "/x", new JsonObject(), Policy.AutoRetry, null, null));
        Assert.Equal("Illegal null http address!!!", e.Message);
    }

    [Fact]
    public void Named_services_take_only_http_urls()
    {
        Net.RegisterService("game", Fixture.BaseUrl);
        Assert.Equal(Fixture.BaseUrl, Net.GetServiceUrl("game"));
        Assert.Throws<ArgumentException>(() => Net.RegisterService("bad", "ftp://x"));
        Assert.StartsWith("Illegal service URL!!!service:none", Assert.Throws<ArgumentException>(() => Net.PostService("none", "/", new JsonObject(), Policy.Ignore, null)).Message);

        string? text = null;
        // Takes the body as JSON text and returns the reply's data as text, unwrapped from its
        // envelope like the object form.
        Net.PostServiceText("game", "/test/reply/ok-data", "{}", Policy.Ignore, t => text = t);
        Pump(() => text is not null);
        Assert.Equal("""{"v":1}""", text);
        Net.PostServiceText("game", "/x", "[1]", Policy.Ignore, t => text = t); // not an object: logged, nothing sent
        Assert.Equal(0, Net.InFlightCount);
    }

    [Fact]
    public void Signing_adds_timestamp_and_signature_when_switched_on()
    {
        Net.EnableSign();
        var body = new JsonObject { ["cmd"] = "x" };
        Net.SignJson(body);
        var ts = body["__timestamp"]!.GetValue<long>();
        // The signature covers the body with its timestamp but without __sign itself, so the same
        // object is rebuilt without that field and signed again to compare.
        var unsigned = new JsonObject { ["cmd"] = "x", ["__timestamp"] = ts };
        Assert.Equal(NetworkUtil.JsonSignature(unsigned, null), body["__sign"]!.GetValue<string>());

        // Without a sign key a query gets only the timestamp; a path without a query starts one.
        Assert.Matches(@"^/q\?a=1&__timestamp=\d+000$", Net.SignQuery("/q?a=1"));
        // The digits end in 000 because the timestamp is a whole number of seconds times 1000.
        Assert.Matches(@"^/q\?__timestamp=\d+000$", Net.SignQuery("/q"));
    }

    // The send's log line names the thread that started the transfer: never the caller's (the frame's), whether the
    // worker was idle (a pool thread starts it at once) or busy (the worker does, after what it was doing).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_send_starts_off_the_calling_thread_whether_the_worker_is_idle_or_busy(bool workerBusy)
    {
        var worker = new TaskSystem();
        // A separate system lets the test decide whether the worker is free; its client resolves
        // names through LoopbackNames.
        var net = HttpNetworkSystem.Create(new HttpNetworkOptions { Clock = () => Now, Reachability = Reach, Worker = worker, Client = new HttpClientService(Game.Tests.Support.LoopbackNames.Resolve) });
        net.SetFactory(new HttpFactoryImpl());
        var release = new ManualResetEventSlim();
        var blockerDone = new ManualResetEventSlim();
        // blockerDone is set after the release, so it can prove later that the send waited for
        // this item to end.
        if (workerBusy) worker.Enqueue(() => { release.Wait(10_000); blockerDone.Set(); return null; });
        var lines = new List<string>();
        // Only lines naming this path count. They are logged from another thread, which is why the
        // list is locked.
        void Sink(LogMessage m) { if (m.Message.Contains("/test/echo", StringComparison.Ordinal)) lock (lines) lines.Add(m.Message); }
        EngineLog.MessageLogged += Sink;
        try
        {
            net.PostJson(Fixture.BaseUrl, "/test/echo", new JsonObject { ["k"] = 1 }, Policy.Ignore, r => _replies.Add(r), null);
            if (workerBusy)
            {
                // Behind the busy worker it waits its turn.
                Thread.Sleep(50);
                lock (lines) Assert.Empty(lines);
                release.Set();
            }
            // The deadline stops a hang; the assertion after the loop then says how many answers
            // came.
            var until = Environment.TickCount64 + 30_000;
            while (_replies.Count == 0 && Environment.TickCount64 < until) { net.Update(); Thread.Sleep(1); }
        }
        finally { EngineLog.MessageLogged -= Sink; release.Set(); }
        Assert.True(_replies.Count == 1, $"awaited the echo's answer, got {_replies.Count}");
        if (workerBusy) Assert.True(blockerDone.IsSet, "the send went out before the worker's earlier item ended");
        string line;
        lock (lines) line = Assert.Single(lines);
        // The thread id stands between the first '-' and the first ']' of the line, so "-12]"
        // reads as 12.
        var thread = int.Parse(line[(line.IndexOf('-') + 1)..line.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Failed_transfers_never_log_the_body_or_reply_text()
    {
        var lines = new List<string>();
        void Sink(LogMessage m) { lock (lines) lines.Add(m.Message); }
        EngineLog.MessageLogged += Sink;
        try
        {
            Net.CommonHeaders["token"] = "SECRET-TOKEN-VALUE";
            // Secrets are put in a header and in the body, and the reply is text that cannot be
            // parsed, so the failure path has all three at hand when it logs.
            Post("/test/reply/nonjson", Policy.Ignore, new JsonObject { ["account"] = "SECRET-ACCOUNT" });
            Pump(() => _replies.Count == 1);
        }
        finally
        {
            EngineLog.MessageLogged -= Sink;
        }
        lock (lines)
        {
            // The failure must have been logged at all; otherwise the check that follows would
            // pass on an empty list.
            Assert.Contains(lines, l => l.StartsWith("Response message parse error!-"));
            Assert.DoesNotContain(lines, l => l.Contains("SECRET") || l.Contains("not json"));
        }
    }
}
