using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselScript.ServerModule;
using Policy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.ServerModule;

/// <summary>
/// A request whose end is final is made over for a later call, against the real local server: the later call goes
/// out as its own bytes, and a request that something may still send or wait on is never handed to another call.
/// </summary>
public class HttpRequestReuseTests(NetServerFixture fixture) : NetTestBase(fixture), IClassFixture<NetServerFixture>
{
    private readonly List<JsonObject> _replies = new();

    private HTTPRequest Post(string path, Policy policy, JsonObject body, Dictionary<string, string>? headers = null, Action<JsonObject>? callback = null) =>
        Net.PostJson(Fixture.BaseUrl, path, body, policy, callback ?? (r => _replies.Add(r)), headers)!;

    private void Answered(int count) => Pump(() => _replies.Count >= count);

    // Each call after the first takes the request the one before it ended with: a long body, then shorter ones, an
    // empty object and a body of another length; a call header on the first only. Each goes out as its own text
    // under its own IV, its cipher text exactly as long as its own, with none of an earlier call's headers.
    [Fact]
    public void A_request_made_over_goes_out_as_the_later_calls_own_bytes()
    {
        JsonObject[] bodies =
        [
            new() { ["long"] = new string('x', 3000), ["cjk"] = "宝箱" },
            new() { ["k"] = "a" },
            new(),
            new() { ["list"] = new JsonArray(1, 2, 3), ["n"] = null },
            // Past the block cipher's chained limit: the one-shot road writes into the kept buffer too.
            new() { ["longer"] = new string('y', 5000) },
            new() { ["k"] = "b" },
        ];
        Fixture.Seen.Clear();
        var first = Post("/test/echo", Policy.Ignore, bodies[0], new() { ["seq"] = "7_1", ["authiv"] = "x" });
        Answered(1);
        for (var i = 1; i < bodies.Length; i++)
        {
            var later = Post("/test/echo", Policy.Ignore, bodies[i]);
            Assert.Same(first, later);
            Answered(i + 1);
        }

        var seen = Fixture.Seen.ToArray();
        Assert.Equal(bodies.Length, seen.Length);
        // A call header of the name replaces the IV as a header set after it always did; the body stays under the IV.
        Assert.Equal("x", seen[0].Headers["authiv"]);
        Assert.Equal("7_1", seen[0].Headers["seq"]);
        for (var i = 1; i < seen.Length; i++)
        {
            var iv = seen[i].Headers["authiv"];
            Assert.Matches("^[A-Z0-9]{16}$", iv);
            Assert.False(seen[i].Headers.ContainsKey("seq"), $"call {i} carried an earlier call's header");
            var text = bodies[i].ToJsonString();
            Assert.Equal(AESEncryption.CipherLength(Encoding.UTF8.GetByteCount(text)), seen[i].Body.Length);
            Assert.Equal(text, Encoding.UTF8.GetString(AESEncryption.Decrypt(seen[i].Body, iv)!));
            Assert.Equal("application/json; charset=UTF-8", seen[i].Headers["content-type"]);
            Assert.Equal("123", seen[i].Headers["did"]);
        }
        Assert.Equal(bodies.Length - 1, seen.Skip(1).Select(s => s.Headers["authiv"]).Distinct().Count());
        Assert.Empty(Net.PendingRequests);
    }

    public static TheoryData<string> Ends => new() { "answered", "refused with a code", "no callback" };

    // The ends that are final: the request is free for the next call.
    [Theory]
    [MemberData(nameof(Ends))]
    public void A_request_whose_end_is_final_is_taken_by_the_next_call(string end)
    {
        var before = _replies.Count;
        var request = end switch
        {
            "answered" => Post("/test/reply/ok-data", Policy.Ignore, new JsonObject()),
            "refused with a code" => Post("/test/reply/error1", Policy.Ignore, new JsonObject()),
            _ => Net.PostJson(Fixture.BaseUrl, "/test/echo", new JsonObject { ["k"] = 1 }, Policy.Ignore, null, null)!,
        };
        if (end == "no callback") Settle();
        else Answered(before + 1);
        Assert.Same(request, Post("/test/echo", Policy.Ignore, new JsonObject()));
        Settle();
    }

    // Ends after which something may still send the request or wait on it: it is never handed to a later call.
    [Theory]
    [InlineData("waits for the player's retry")]
    [InlineData("waits for an automatic retry")]
    [InlineData("was aborted by a pause and resent")]
    [InlineData("was sent again by its callback")]
    [InlineData("was sent again by its caller")]
    public void A_request_that_may_still_be_sent_is_never_handed_to_a_later_call(string how)
    {
        HTTPRequest request;
        ManualResetEventSlim? hold = null;
        switch (how)
        {
            case "waits for the player's retry":
                request = Post("/test/reply/nonjson", Policy.ConfirmRetry, new JsonObject());
                Pump(() => Net.RetryRequest.Value is not null);
                Assert.Same(request, Net.RetryRequest.Value);
                break;
            case "waits for an automatic retry":
                request = Post("/test/reply/nonjson", Policy.AutoRetry, new JsonObject());
                Pump(() => Net.PendingRequests.Count == 1);
                break;
            case "was aborted by a pause and resent":
                var slow = Fixture.HitCount("slow");
                request = Post("/test/reply/slow", Policy.Ignore, new JsonObject());
                Pump(() => Fixture.HitCount("slow") == slow + 1);
                Net.Pause();
                Pump(() => Net.InFlightCount == 0);
                Net.ResendAll();
                Answered(1);
                break;
            case "was sent again by its callback":
                HTTPRequest? self = null;
                var calls = 0;
                // The resend waits behind a held worker: on a busy machine its answer could otherwise come back within
                // the same update that ran the callback, and the request would be final again before it is looked at.
                var gate = hold = new ManualResetEventSlim();
                request = self = Post("/test/echo", Policy.Ignore, new JsonObject { ["k"] = 1 }, callback: r =>
                {
                    _replies.Add(r);
                    if (++calls != 1) return;
                    TaskSystem.Instance.Enqueue(() => { gate.Wait(10_000); return null; });
                    Net.SendOnWorker(self!);
                });
                Answered(1);
                Assert.Equal(1, Net.InFlightCount);
                break;
            default:
                request = Post("/test/echo", Policy.Ignore, new JsonObject { ["k"] = 1 });
                Answered(1);
                Net.SendOnWorker(request);
                break;
        }
        try
        {
            var later = Post("/test/echo", Policy.Ignore, new JsonObject { ["k"] = 2 });
            Assert.NotSame(request, later);
        }
        finally { hold?.Set(); }
        Settle();
    }

    // The IV and cipher text are made by the first send, on the worker. A send whose cipher failed there (the key taken
    // away after the call) leaves the request unsealed: its next send seals it, and the body arrives under the IV
    // its header carries.
    [Fact]
    public void A_send_whose_cipher_failed_seals_the_request_at_its_next_send()
    {
        var worker = new TaskSystem();
        var net = HttpNetworkSystem.Create(new HttpNetworkOptions { Clock = () => Now, Reachability = Reach, Worker = worker, Client = new HttpClientService(Game.Tests.Support.LoopbackNames.Resolve) });
        net.SetFactory(new HttpFactoryImpl());
        var release = new ManualResetEventSlim();
        var failed = new ManualResetEventSlim();
        worker.Enqueue(() => { release.Wait(10_000); return null; });
        Fixture.Seen.Clear();
        var request = net.PostJson(Fixture.BaseUrl, "/test/echo", new JsonObject { ["k"] = "sealed later" }, Policy.Ignore, r => _replies.Add(r), null)!;
        AESEncryption.ClearKey();
        try
        {
            worker.Enqueue(() => { failed.Set(); return null; });
            release.Set();
            Assert.True(failed.Wait(10_000), "the worker did not get past the send");
        }
        finally { AESEncryption.SetKey(Fixture.Server.PayloadKey); }
        var until = Environment.TickCount64 + 60_000;
        while (net.InFlightCount > 0 && Environment.TickCount64 < until) { net.Update(); Thread.Sleep(1); }
        Assert.True(net.InFlightCount == 0, "the failed send did not end");
        Assert.Empty(Fixture.Seen);

        net.SendOnWorker(request);
        while (_replies.Count == 0 && Environment.TickCount64 < until) { net.Update(); Thread.Sleep(1); }
        Assert.True(_replies.Count == 1, $"awaited the echo's answer, got {_replies.Count}");
        var seen = Assert.Single(Fixture.Seen);
        Assert.Equal("""{"k":"sealed later"}""", Encoding.UTF8.GetString(AESEncryption.Decrypt(seen.Body, seen.Headers["authiv"])!));
    }

    // A numbered header's text is written by the first send, off the main thread, and every later send of the request
    // carries that same text; the requests it is made over for carry their own or none, and a call header of its
    // name given beside it wins, as a header set after it always did.
    [Fact]
    public void A_numbered_header_is_written_once_by_the_first_send_and_the_request_made_over_carries_its_own()
    {
        Fixture.Seen.Clear();
        var first = Net.PostJson(Fixture.BaseUrl, "/test/echo", new JsonObject { ["k"] = 1 }, Policy.Ignore, r => _replies.Add(r), null,
            new NumberedHeader("seq", "7_", 638_000_000_000_000_001))!;
        Answered(1);
        // Sent again after its end: the same text goes out, not one written again.
        Net.SendOnWorker(first);
        Answered(2);
        (string Call, NumberedHeader Numbered, Dictionary<string, string>? Headers, string? Seq)[] later =
        [
            ("none", default, null, null),
            ("another account", new NumberedHeader("seq", "uid-9_", 5), null, "uid-9_5"),
            ("no account", new NumberedHeader("seq", "_", long.MaxValue), null, "_9223372036854775807"),
            ("a call header of the name", new NumberedHeader("seq", "8_", 1), new() { ["seq"] = "given" }, "given"),
            ("other call headers beside it", new NumberedHeader("seq", "8_", 2), new() { ["x-one"] = "1" }, "8_2"),
        ];
        foreach (var (call, numbered, headers, _) in later)
        {
            var made = Net.PostJson(Fixture.BaseUrl, "/test/echo", new JsonObject { ["call"] = call }, Policy.Ignore, r => _replies.Add(r), headers, numbered);
            Assert.Same(first, made);
            Answered(_replies.Count + 1);
        }

        var seen = Fixture.Seen.ToArray();
        Assert.Equal(2 + later.Length, seen.Length);
        Assert.Equal(["7_638000000000000001", "7_638000000000000001"], seen.Take(2).Select(s => s.Headers["seq"]));
        Assert.Equal(seen[0].Headers["authiv"], seen[1].Headers["authiv"]);
        for (var i = 0; i < later.Length; i++)
        {
            var s = seen[2 + i];
            Assert.Equal($$"""{"call":"{{later[i].Call}}"}""", Encoding.UTF8.GetString(AESEncryption.Decrypt(s.Body, s.Headers["authiv"])!));
            Assert.Equal(later[i].Seq, s.Headers.GetValueOrDefault("seq"));
        }
        Assert.Equal("1", seen[^1].Headers["x-one"]);
    }

    // A request resent by its caller after its end goes out once more byte for byte, and a later call meanwhile gets a
    // request of its own: both arrive as their own texts.
    [Fact]
    public void A_request_resent_after_its_end_keeps_its_bytes_beside_a_later_call()
    {
        Fixture.Seen.Clear();
        var request = Post("/test/echo", Policy.Ignore, new JsonObject { ["k"] = "first" });
        Answered(1);
        Net.SendOnWorker(request);
        var later = Post("/test/echo", Policy.Ignore, new JsonObject { ["k"] = "later" });
        Answered(3);
        Settle();

        var seen = Fixture.Seen.ToArray();
        var texts = seen.Select(s => Encoding.UTF8.GetString(AESEncryption.Decrypt(s.Body, s.Headers["authiv"])!)).ToArray();
        Assert.Equal(["""{"k":"first"}""", """{"k":"first"}""", """{"k":"later"}"""], texts.Order().ToArray());
        var firsts = seen.Where((_, i) => texts[i] == """{"k":"first"}""").ToArray();
        Assert.Equal(firsts[0].Headers["authiv"], firsts[1].Headers["authiv"]);
        Assert.Equal(firsts[0].Body, firsts[1].Body);
        Assert.NotSame(request, later);
    }
    // A save of play takes whichever kept request the one before left: one that only carried short bodies takes a
    // longer one (a bag batch of a few kinds, then a full one, then more) with no new buffer of its own.
    [Fact]
    public void A_made_over_request_takes_a_longer_save_than_it_carried_before_making_nothing()
    {
        static void Batch(System.Text.Json.Utf8JsonWriter writer, int entries)
        {
            writer.WriteStartObject();
            writer.WriteStartArray("items");
            for (var i = 0; i < entries; i++)
            {
                writer.WriteStartObject();
                writer.WriteNumber("item_uid", 21002 + i);
                writer.WriteNumber("item_id", 21002 + i);
                writer.WriteNumber("num", 123456);
                writer.WriteNumber("delta", 1);
                writer.WriteNumber("reason", 3);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        var write = (Action<System.Text.Json.Utf8JsonWriter, int>)Batch;
        Action<JsonObject> answered = _replies.Add;
        var first = Net.PostJson(Fixture.BaseUrl, "/test/echo", 0, write, Policy.Ignore, answered, null)!;
        Answered(1);
        Assert.Same(first, Net.PostJson(Fixture.BaseUrl, "/test/echo", 1, write, Policy.Ignore, answered, null));
        Answered(2);

        foreach (var entries in (int[])[4, 14, 26])
        {
            object? later = null;
            var made = ThreadBytes.Of(() => later = Net.PostJson(Fixture.BaseUrl, "/test/echo", entries, write, Policy.Ignore, answered, null));
            Assert.Same(first, later);
            Answered(_replies.Count + 1);
            var seen = Fixture.Seen.Last();
            var text = Encoding.UTF8.GetString(AESEncryption.Decrypt(seen.Body, seen.Headers["authiv"])!);
            Assert.True(made == 0, $"a post of {text.Length} B after short ones made {made} B");
            Assert.Equal(entries, JsonNode.Parse(text)!["items"]!.AsArray().Count);
        }
    }
}
