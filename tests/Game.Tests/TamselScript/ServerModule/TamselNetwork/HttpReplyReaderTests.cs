// The peer answers on its own threads, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.Net;
using Game.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Engine.Networking;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.TamselNetwork;

/// <summary>
/// Starts a real web server on the loopback address for each test and lowers the static reply cap,
/// HttpReplyReader.MaxReplyLength, to 1000 bytes while the test runs. The replies sit on both sides
/// of that cap, and the test reads the request's final state to see whether it was accepted.
/// </summary>
public sealed class HttpReplyReaderTests : IAsyncLifetime
{
    /// <summary>
    /// The paths answer 1000 bytes, 1001 bytes, and eight chunks of 400. The streamed body passes
    /// the cap with its third chunk, at 1200 bytes.
    /// </summary>
    private const int Cap = 1000;
    private WebApplication _app = null!;
    private string _base = "";
    private int _previousCap;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the address is known only after StartAsync
        // and _base is read there.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.MapGet("/fits", () => Results.Bytes(new byte[Cap]));
        _app.MapGet("/announced", () => Results.Bytes(new byte[Cap + 1]));
        // No length announced: the body runs past the cap as it streams.
        _app.MapGet("/streamed", async (HttpContext c) =>
        {
            for (var i = 0; i < 8; i++)
            {
                await c.Response.Body.WriteAsync(new byte[400]);
                await c.Response.Body.FlushAsync();
            }
        });
        await _app.StartAsync();
        _base = _app.Urls.First();
        // The cap is static and outlives this test, so its old value is kept for DisposeAsync to
        // put back.
        _previousCap = HttpReplyReader.MaxReplyLength;
        HttpReplyReader.MaxReplyLength = Cap;
    }

    public async Task DisposeAsync()
    {
        HttpReplyReader.MaxReplyLength = _previousCap;
        await _app.DisposeAsync();
    }

    [Theory]
    [InlineData("/fits", true)]
    [InlineData("/announced", false)]
    [InlineData("/streamed", false)]
    public void A_business_reply_longer_than_the_cap_fails_the_request(string path, bool ok)
    {
        using var client = new HttpClientService();
        var request = new ClientRequest(new Uri(_base + path), HttpMethod.Get);
        var finished = false;
        // The callback runs on failure as well as success, so it only ends the wait; the state
        // asserted below tells the two apart.
        request.OnFinished = (_, _) => finished = true;
        client.Send(request);
        Assert.True(RealTime.Until(() => finished, client.Update));
        Assert.Equal(ok ? HTTPRequest.HttpRequestState.Finished : HTTPRequest.HttpRequestState.Error, request.State);
        if (ok) Assert.Equal(Cap, request.Response!.Data!.Length);
        else Assert.IsType<InvalidDataException>(request.Exception);
    }

    [Fact]
    public void A_transfer_reply_longer_than_the_cap_fails_too()
    {
        using var client = new HttpTransferClient();
        HTTPRequest.HttpRequestState? state = null;
        var request = new HttpTransferRequest(new Uri(_base + "/streamed"), HttpMethod.Get, (r, _) => state = r.State, client);
        request.Send();
        // The result of the wait is not checked here: after a time-out state is still null, which
        // the next assertion rejects.
        RealTime.Until(() => state is not null, client.Update);
        Assert.Equal(HTTPRequest.HttpRequestState.Error, state);
    }
}
