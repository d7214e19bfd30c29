/*
 * Pins down small rules that the network classes rely on: the error code for a request state, the
 * defaults of the HTTPRequest base class, header lookup and success in a response, and the single
 * traffic recorder. No request goes over the network; responses are built by hand.
 */
using Engine.Hosting;
using Engine.Logging;
using TamselScript.ServerModule;
using State = TamselScript.ServerModule.HTTPRequest.HttpRequestState;

namespace Game.Tests.TamselScript.ServerModule;

public class HttpContractTest
{
    /// <summary>
    /// Overrides nothing, so calls on it reach the base class's own methods.
    /// </summary>
    private sealed class Bare : HTTPRequest;

    /// <summary>
    /// Only the four failure states have codes of their own; the other states, Finished included,
    /// share 5001.
    /// </summary>
    [Theory]
    [InlineData(State.Initial, 5001)]
    [InlineData(State.Queued, 5001)]
    [InlineData(State.Processing, 5001)]
    [InlineData(State.Finished, 5001)]
    [InlineData(State.Error, 5004)]
    [InlineData(State.Aborted, 5005)]
    [InlineData(State.ConnectionTimedOut, 5002)]
    [InlineData(State.TimedOut, 5003)]
    public void Each_end_state_has_its_error_code(State state, int code)
    {
        Assert.Equal(code, NetworkConst.GetErrorCode(state));
    }

    [Fact]
    public void A_request_that_implements_nothing_says_so_and_gives_nothing()
    {
        var lines = new List<string>();
        void Sink(LogMessage m) => lines.Add(m.Message);
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting messages from other tests.
        EngineLog.MessageLogged += Sink;
        try
        {
            var r = new Bare();
            Assert.Equal(State.Error, r.State());
            Assert.Null(r.Post(new Uri("http://x/"), "t", [], null, HttpNetworkSystem.RetryPolicy.Ignore, null));
            Assert.Null(r.Get(new Uri("http://x/"), HttpNetworkSystem.RetryPolicy.Ignore, null));
        }
        finally
        {
            EngineLog.MessageLogged -= Sink;
        }
        // One line for each of the three calls: State, Post and Get.
        Assert.Equal(3, lines.Count(l => l == "Must implement it!"));
    }

    [Fact]
    public void The_reply_header_is_found_whatever_its_case()
    {
        var response = new HttpResponseImpl(new ClientResponse(200, "OK", [], new() { ["authiv"] = ["ABC"] }));
        Assert.Equal("ABC", response.GetHeader("Authiv"));
        Assert.Equal("ABC", response.GetHeader("AUTHIV"));
        Assert.Null(response.GetHeader("missing"));
        Assert.True(response.IsSuccess());
        // 304 counts as success at this level, though HttpNetworkSystem still reports it to the
        // caller as an error.
        Assert.True(new HttpResponseImpl(new ClientResponse(304, "", [], new())).IsSuccess());
        Assert.False(new HttpResponseImpl(new ClientResponse(404, "", [], new())).IsSuccess());
    }

    [Fact]
    public void The_traffic_recorder_is_found_or_made_once()
    {
        // The recorder lives on a scene object, so a host has to exist before Instance is read.
        // The folder name is unique to keep runs apart.
        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "tamsel-rec-" + Guid.NewGuid().ToString("N")) });
        var recorder = NetworkRecorder.Instance;
        Assert.Equal("NetworkRecorder", recorder.SceneObject.Name);
        // The second read finds the object made by the first.
        Assert.Same(recorder, NetworkRecorder.Instance);
        Assert.Empty(recorder.recordData);
    }
}
