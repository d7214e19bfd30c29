/*
 * Runs HttpManager against a local content server to check how calls queue, how the Status/Content
 * envelope is unpacked, what a failed request leaves behind and when the account address is
 * chosen. Each test gets its own shipped folder, DownloadWorld and TaskManager, then starts calls
 * and steps the world's frames until they complete. The server fixture is shared by the tests of
 * the class and records hits and order, so those records are cleared before a test relies on them.
 * The parameter settings are static and are put back on disposal.
 */
using Game.Tests.Main.Manager.Download;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Http;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share this collection
/// name do not mix their hits and settings.
/// </summary>
[Collection("content server")]
public class HttpManagerTests : IClassFixture<ContentServerFixture>, IDisposable
{
    private readonly ContentServerFixture _server;
    private readonly string _shipped = Path.Combine(Path.GetTempPath(), "tamsel-shipped-" + Guid.NewGuid().ToString("N"));
    private readonly DownloadWorld _world;
    /// <summary>
    /// Kept beside the manager so that a test can see whether the shared group has emptied after a
    /// queued call, failed ones included.
    /// </summary>
    private readonly TaskManager _tasks = new();
    private readonly HttpManager _http;

    public HttpManagerTests(ContentServerFixture server)
    {
        _server = server;
        Directory.CreateDirectory(_shipped);
        _world = new DownloadWorld(_shipped);
        // The fixture outlives a single test, and the failure test counts hits from zero.
        _server.Hits.Clear();
        _http = new HttpManager(_tasks);
    }

    public void Dispose()
    {
        // The account test ends with the switch flipped, so its first case leaves it true for
        // whatever runs next.
        MainEntry.ParamsSettings.IsTest = false;
        _world.Dispose();
        try { Directory.Delete(_shipped, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps the world until the task is done and only then takes the result, so a reply that needs
    /// further frames can still arrive.
    /// </summary>
    private T Await<T>(ETTask<T> task)
    {
        _world.RunUntil(() => task.IsCompleted);
        return task.GetResult();
    }

    /// <summary>
    /// The reply text travels in the query string, so its braces, quotes and spaces have to be
    /// escaped to reach the server intact.
    /// </summary>
    private string Envelope(string reply) => _server.BaseUrl + "/test/http/envelope?reply=" + Uri.EscapeDataString(reply);

    [Fact]
    public void A_queued_call_starts_only_after_the_one_before_it_replied()
    {
        _server.Order.Clear();
        var first = _http.GetArgsAsync(_server.BaseUrl + "/test/http/slow", loadingCircle: true);
        var second = _http.GetArgsAsync(_server.BaseUrl + "/test/http/echo", loadingCircle: true);
        _world.RunUntil(() => second.IsCompleted);
        Assert.True(first.IsCompleted);
        // "slow:end" before "echo" is the proof: had both calls started together, "echo" could
        // have come between the two slow entries.
        Assert.Equal(["slow", "slow:end", "echo"], _server.Order);
        // Completed above: reading the result does not block.
#pragma warning disable xUnit1031
        Assert.False(second.GetResult().HasError);
#pragma warning restore xUnit1031
        Assert.False(_tasks.CommonGroup.IsRunning);
    }

    [Theory]
    [InlineData("""{"Status":1,"Content":"abc"}""", "abc")]
    [InlineData("""{"Status":"1","Content":{"x":2}}""", "{\n  \"x\": 2\n}")]
    [InlineData("""{"Status":0,"Content":"abc"}""", null)]
    [InlineData("""{"Status":2,"Content":"abc"}""", null)]
    [InlineData("""{"Content":"abc"}""", null)]
    [InlineData("not json", null)]
    public void The_text_calls_give_the_content_of_a_status_1_envelope_only(string reply, string? expected)
    {
        Assert.Equal(expected, Await(_http.GetAsync(Envelope(reply), loadingCircle: false)));
        // Both wait their turn in the shared group: the text call's callback has run once the second one replies.
        var texts = new List<string>();
        // With a null expectation the list must stay empty: a rejected envelope means the callback
        // is not called at all, rather than called with null.
        _http.GetText(Envelope(reply), true, texts.Add);
        var args = Await(_http.GetArgsAsync(Envelope(reply), true));
        Assert.Equal(expected is null ? [] : [expected], texts);
        // The plain arguments pass whatever the text holds.
        Assert.False(args.HasError);
        // GetArgsAsync hands over the raw reply, so even "not json" comes back unchanged and
        // without an error.
        Assert.Equal(reply, args.Value);
    }

    [Fact]
    public void A_transport_failure_logs_and_completes_the_awaitable_forms_instead_of_leaving_them_waiting()
    {
        var url = _server.BaseUrl + "/test/http/fail";
        var args = Await(_http.GetArgsAsync(url, loadingCircle: true));
        Assert.True(args.HasError);
        Assert.Null(Await(_http.PostAsync(url, "{}", loadingCircle: false)));
        var called = false;
        _http.Get(url, false, _ => called = true);
        // The queued, the posted and the plain call make one hit each at least, so three hits mean
        // that the last request has reached the server. The ten frames after it give a wrongly
        // raised callback time to show up.
        _world.RunUntil(() => _server.HitCount("fail") >= 3);
        for (var i = 0; i < 10; i++) _world.Frame();
        Assert.False(called);
        Assert.Contains(_world.Log.Errors, e => e == "UITipLogOut");
        Assert.False(_tasks.CommonGroup.IsRunning);
    }

    [Theory]
    [InlineData(false, "https://live.example/account")]
    [InlineData(true, "https://test.example/account")]
    public void The_account_address_follows_the_test_switch_read_at_init(bool isTest, string expected)
    {
        MainEntry.ParamsSettings.WebAccountUrl = "https://live.example/account";
        MainEntry.ParamsSettings.TestWebAccountUrl = "https://test.example/account";
        MainEntry.ParamsSettings.IsTest = isTest;
        _http.Init();
        // Flipped after Init: the expected address still belongs to the earlier value, so a later
        // change of the switch has no effect until Init runs again.
        MainEntry.ParamsSettings.IsTest = !isTest;
        Assert.Equal(expected, _http.AccountUrl);
    }
}
