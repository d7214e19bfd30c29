/*
 * Drives HttpRoutine against a local content server and checks its retries, its wrapped post body,
 * its reply handling and its refusal of a second request while busy. A test sets the static
 * MainEntry settings, starts a request, then lets DownloadWorld run frames until the callback or a
 * server count shows the result. The server is shared between tests, so the constructor empties
 * its records, and Dispose puts the static settings back. The collection keeps these tests from
 * running beside others that use the same server and settings.
 */
using System.Text.Json.Nodes;
using Game.Tests.Main.Manager.Download;
using Main;

namespace Game.Tests.Main.Manager.Http;

[Collection("content server")]
public class HttpRoutineTests : IClassFixture<ContentServerFixture>, IDisposable
{
    private readonly ContentServerFixture _server;
    private readonly string _shipped = Path.Combine(Path.GetTempPath(), "tamsel-shipped-" + Guid.NewGuid().ToString("N"));
    private readonly DownloadWorld _world;

    public HttpRoutineTests(ContentServerFixture server)
    {
        _server = server;
        Directory.CreateDirectory(_shipped);
        _world = new DownloadWorld(_shipped);
        // xUnit builds a new instance for each test but keeps the fixture, so hits and posts of an
        // earlier test would otherwise be counted in this one.
        _server.Hits.Clear();
        while (_server.Posts.TryDequeue(out _)) { }
    }

    public void Dispose()
    {
        // These settings are static and outlive the instance; a retry count left at 3 would change
        // how often a later test's failing request is sent.
        MainEntry.HttpRetry = 0;
        MainEntry.HttpRetryInterval = 0;
        MainEntry.ParamsSettings.PostIsEncrypt = false;
        MainEntry.ParamsSettings.PostContentType = "";
        _world.Dispose();
        // A folder that cannot be removed because of an IOException does not fail the test, and
        // the GUID in its name keeps a leftover from meeting a later run.
        try { Directory.Delete(_shipped, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The waits are the routine's own, asked of the frame routines in game time: the test records which it asked for
    /// (and lets them pass at once), so a busy machine changes nothing of what is checked, and the run is bounded by
    /// the attempts, not by a clock.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void A_request_that_always_fails_gets_one_plus_retry_attempts_and_one_callback(int retry, int attempts)
    {
        MainEntry.HttpRetry = retry;
        MainEntry.HttpRetryInterval = 2;
        var calls = new List<(bool HasError, string? Value)>();
        // Each entry: the attempts the server had seen when the routine asked for a wait, and the seconds asked.
        var waits = new List<(int HitsBefore, int Seconds)>();
        // With retry 3 the expected entries are (2,2), (3,2) and (4,2): the fourth and last
        // failure asks for a wait too, before the callback comes. With retry 0 the range is empty
        // and no wait may be asked. The old delegate is kept because RetryWait is static.
        var previous = HttpRoutine.RetryWait;
        HttpRoutine.RetryWait = seconds => { waits.Add((_server.HitCount("fail"), seconds)); return null; };
        try
        {
            HttpRoutine.Create().Get(_server.BaseUrl + "/test/http/fail", a => calls.Add((a.HasError, a.Value)));
            _world.RunUntil(() => calls.Count > 0, timeoutMs: 300_000);
        }
        finally { HttpRoutine.RetryWait = previous; }

        Assert.Equal(attempts, _server.HitCount("fail"));
        var (hasError, value) = Assert.Single(calls);
        Assert.True(hasError);
        Assert.Contains("500", value);
        // No wait after the first failure (the first retry goes at once); the interval after every later one.
        Assert.Equal(Enumerable.Range(2, Math.Max(0, attempts - 1)).Select(hits => (hits, 2)), waits);
    }

    [Fact]
    public void A_later_retry_waits_its_interval_of_game_time()
    {
        MainEntry.HttpRetry = 2;
        MainEntry.HttpRetryInterval = 3;
        HttpCallBackArgs? done = null;
        HttpRoutine.Create().Get(_server.BaseUrl + "/test/http/fail", a => done = a);
        // The first retry goes out without a wait, so the second hit marks the point from which
        // the interval of 3 s counts.
        _world.RunUntil(() => _server.HitCount("fail") == 2, timeoutMs: 300_000);
        // The second failure's wait: the third attempt needs 3 s of game time, however long the frames take.
        var asked = Engine.Timing.Time.TimeSinceStart;
        // The 10 s limit in game time ends the loop if the third attempt never comes, so the hit
        // count below reports it instead of the long timeout.
        _world.RunUntil(() => _server.HitCount("fail") == 3 || Engine.Timing.Time.TimeSinceStart - asked > 10f, timeoutMs: 300_000, dt: 0.05);
        Assert.Equal(3, _server.HitCount("fail"));
        // Allows one frame of 0.05 s plus 0.001 s for rounding, so 2.949 s is the least that
        // passes. The clock is read after a frame has run, not at the moment the wait began.
        Assert.True(Engine.Timing.Time.TimeSinceStart - asked >= 3f - 0.051f);
        _world.RunUntil(() => done is not null, timeoutMs: 300_000);
        Assert.True(done!.HasError);
    }

    [Fact]
    public void A_wrapped_post_carries_the_body_device_and_sign_in_order_and_its_retries_send_the_same_text()
    {
        MainEntry.ParamsSettings.PostIsEncrypt = true;
        MainEntry.ParamsSettings.PostContentType = "application/json";
        var done = false;
        HttpRoutine.Create().Post(_server.BaseUrl + "/test/http/echo", """{"a":1}""", _ => done = true);
        _world.RunUntil(() => done);

        var (method, body, contentType) = Assert.Single(_server.Posts);
        Assert.Equal("POST", method);
        Assert.Equal("application/json", contentType);
        var json = JsonNode.Parse(body)!.AsObject();
        // Compares the order as well as the names, since a JsonObject lists its properties as they
        // stood in the text.
        Assert.Equal(["value", "deviceIdentifier", "deviceModel", "sign", "t"], json.Select(p => p.Key));
        Assert.Equal("""{"a":1}""", json["value"]!.GetValue<string>());
        var t = json["t"]!.GetValue<long>();
        var id = json["deviceIdentifier"]!.GetValue<string>();
        // The sign is recomputed from the time and identifier found in the body itself, so the
        // check needs neither a fixed clock nor a known device.
        Assert.Equal(EncryptUtil.Md5($"{t}:{id}"), json["sign"]!.GetValue<string>());
        Assert.Contains('\n', body); // indented

        // A failing server: the retry uploads the same wrapped text, not a wrapping of it.
        MainEntry.HttpRetry = 1;
        // Assert.Single leaves the echo post in the queue; without this drain the count below
        // would be 3 instead of 2.
        while (_server.Posts.TryDequeue(out _)) { }
        HttpCallBackArgs? failed = null;
        HttpRoutine.Create().Post(_server.BaseUrl + "/test/http/failpost", """{"a":2}""", a => failed = a);
        _world.RunUntil(() => failed is not null);
        Assert.True(failed!.HasError);
        var bodies = _server.Posts.Select(p => p.Body).ToList();
        // One first attempt plus HttpRetry = 1 makes two uploads.
        Assert.Equal(2, bodies.Count);
        Assert.Equal(bodies[0], bodies[1]);
        Assert.Equal("""{"a":2}""", JsonNode.Parse(bodies[0])!["value"]!.GetValue<string>());
    }

    [Fact]
    public void A_post_without_a_body_sends_no_body_and_no_content_type()
    {
        MainEntry.ParamsSettings.PostContentType = "application/json";
        var done = false;
        // Two spaces, not an empty string: text of white space only counts as no body. The content
        // type is set above so that its absence shows it was left out for this request.
        HttpRoutine.Create().Post(_server.BaseUrl + "/test/http/echo", "  ", _ => done = true);
        _world.RunUntil(() => done);
        var (_, body, contentType) = Assert.Single(_server.Posts);
        Assert.Equal("", body);
        Assert.Null(contentType);
    }

    [Fact]
    public void The_reply_bytes_are_there_in_the_callback_and_gone_after_it()
    {
        HttpCallBackArgs? seen = null;
        byte[]? during = null;
        // Both references are taken inside the callback: the args object to look at its Data
        // later, and the array itself, which stays usable through this local after the property is
        // cleared.
        HttpRoutine.Create().Post(_server.BaseUrl + "/test/http/echo", "{}", a => { seen = a; during = a.Data; });
        _world.RunUntil(() => seen is not null);
        Assert.False(seen!.HasError);
        Assert.NotEmpty(during!);
        Assert.Contains("\"method\":\"POST\"", seen.Value);
        // Value can still be read here but Data is null, so a caller that needs the bytes must
        // take them during the callback.
        Assert.Null(seen.Data);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_reply_longer_than_the_reply_cap_is_an_error(int length, bool error)
    {
        var previous = Engine.Networking.HttpReplyReader.MaxReplyLength;
        // The cap is inclusive: 100 characters pass and 101 fail. It is static, so the finally
        // block restores it for the tests that follow.
        Engine.Networking.HttpReplyReader.MaxReplyLength = 100;
        try
        {
            HttpCallBackArgs? seen = null;
            HttpRoutine.Create().Get(_server.BaseUrl + "/test/http/envelope?reply=" + new string('x', length), a => seen = a);
            _world.RunUntil(() => seen is not null);
            Assert.Equal(error, seen!.HasError);
        }
        finally { Engine.Networking.HttpReplyReader.MaxReplyLength = previous; }
    }

    [Fact]
    public void A_busy_routine_ignores_a_second_request()
    {
        var calls = new List<string?>();
        var routine = HttpRoutine.Create();
        routine.Get(_server.BaseUrl + "/test/http/echo", a => calls.Add("first"));
        // Called before any frame has run, so the first request is still under way.
        routine.Get(_server.BaseUrl + "/test/http/fail", a => calls.Add("second"));
        _world.RunUntil(() => calls.Count > 0);
        // One more frame gives a wrongly queued second request a chance to show itself. The hit
        // count then proves that it was never sent, not only that its callback was dropped.
        _world.Frame();
        Assert.Equal(["first"], calls);
        Assert.Equal(0, _server.HitCount("fail"));
    }
}
