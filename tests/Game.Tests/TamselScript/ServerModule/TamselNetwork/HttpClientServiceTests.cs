// The peer answers on its own threads, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.Net;
using Game.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.TamselNetwork;

/// <summary>The request layer's requests go out on the one HTTP client: bodies, headers, redirections and aborts.</summary>
public sealed class HttpClientServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Keeps /hold requests open until a test or DisposeAsync sets it. Asynchronous continuations
    /// keep the waiting handlers from running on the thread that calls TrySetResult.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebApplication _app = null!;
    private string _base = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 asks for any free port, so the address is known only after StartAsync, when Urls
        // holds the bound one.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        _app = builder.Build();
        // Returns the body unchanged and copies the request's content type and did header into
        // reply headers, so a test can check what was sent by reading the reply.
        _app.MapPost("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body);
            var body = await reader.ReadToEndAsync();
            c.Response.Headers["X-Type"] = c.Request.ContentType ?? "";
            c.Response.Headers["X-Did"] = c.Request.Headers["did"].ToString();
            // Two Append calls send the same name twice. Assigning through the indexer would keep
            // only the last value.
            c.Response.Headers.Append("X-Two", "1");
            c.Response.Headers.Append("X-Two", "2");
            await c.Response.WriteAsync(body);
        });
        _app.MapGet("/moved", () => Results.Redirect("/here"));
        _app.MapGet("/here", () => Results.Text("here"));
        _app.MapGet("/hold", async () => { await _release.Task; return Results.Text("late"); });
        await _app.StartAsync();
        _base = _app.Urls.First();
    }

    public async Task DisposeAsync()
    {
        // Must come before the disposal, so that handlers still waiting in /hold can finish while
        // the server stops. The Try form is needed because a test may have set it already.
        _release.TrySetResult();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Completion is reported through Update, so it is called repeatedly on the test's thread until
    /// the condition holds. Running out of time fails the test.
    /// </summary>
    private static void Pump(HttpClientService client, Func<bool> until) => Assert.True(RealTime.Until(until, client.Update));

    [Fact]
    public void A_form_post_carries_its_fields_and_headers_and_the_reply_headers_come_back()
    {
        using var client = new HttpClientService();
        var form = new WebForm();
        form.AddField("a", "1 2");
        form.AddField("b", "x");
        var request = new ClientRequest(new Uri(_base + "/echo"), HttpMethod.Post) { Form = form };
        request.SetHeader("did", "device-7");
        client.Send(request);
        Pump(client, () => request.IsFinal);
        Assert.Equal(HTTPRequest.HttpRequestState.Finished, request.State);
        // Form encoding turns the space in "1 2" into a plus sign and joins the fields in the
        // order they were added.
        Assert.Equal("a=1+2&b=x", System.Text.Encoding.UTF8.GetString(request.Response!.Data));
        Assert.Equal("application/x-www-form-urlencoded", request.Response.GetHeader("x-type"));
        Assert.Equal("device-7", request.Response.GetHeader("X-DID"));
        // GetHeader gives the first of several values, here "1", whereas the Headers entry below
        // gives both. Lookups ignore case.
        Assert.Equal("1", request.Response.GetHeader("x-two"));
        Assert.Equal(new[] { "1", "2" }, request.Response.Headers["X-TWO"]);
    }

    // One cancellation serves a send's abort, the abort of all and its time-out: each still ends in its own state.
    [Fact]
    public void A_send_past_its_time_out_ends_timed_out_and_an_aborted_one_aborted()
    {
        using var client = new HttpClientService();
        // A second, separate client: the service's Update does not move its transfers, which is
        // why the wait below updates both.
        using var transfers = new HttpTransferClient();
        // /hold does not answer until it is released, so the 50 ms limit is what ends this
        // request.
        var slow = new ClientRequest(new Uri(_base + "/hold"), HttpMethod.Get) { RequestTimeout = TimeSpan.FromMilliseconds(50) };
        client.Send(slow);
        var states = new List<HTTPRequest.HttpRequestState>();
        // Each callback adds one state to the list, so the counts checked below also show that a
        // send reports its end once.
        var held = new HttpTransferRequest(new Uri(_base + "/hold"), HttpMethod.Get, (r, _) => states.Add(r.State), transfers);
        held.Send();
        held.AbortTransfer();
        Pump(client, () =>
        {
            transfers.Update();
            return slow.IsFinal && states.Count == 1;
        });
        Assert.Equal(HTTPRequest.HttpRequestState.TimedOut, slow.State);
        Assert.Equal(HTTPRequest.HttpRequestState.Aborted, states[0]);

        // An aborted send may go again at once, and the abort of all reaches the new one.
        held.Send();
        // The first abort must leave nothing behind: the second send needs a cancellation that has
        // not fired yet, and AbortAll has to reach that new one.
        transfers.AbortAll();
        // Waiting for RunningCount to reach zero as well shows that the client has let go of both
        // sends, not just reported them.
        Pump(client, () =>
        {
            transfers.Update();
            return states.Count == 2 && transfers.RunningCount == 0;
        });
        Assert.Equal(HTTPRequest.HttpRequestState.Aborted, states[1]);
    }

    // The transfer sends the pairs in this order.
    [Fact]
    public void A_header_keeps_the_place_it_was_first_given_and_its_values_stay_together()
    {
        // Nothing is sent in this test; it looks only at the header list that the request builds.
        var request = new ClientRequest(new Uri(_base + "/echo"), HttpMethod.Post);
        request.SetHeader("did", "1");
        request.AddHeader("Accept", "a");
        request.SetHeader("uid", "u");
        request.AddHeader("accept", "b"); // joins Accept, ahead of uid
        request.SetHeader("DID", "2"); // replaces did where it stands, under its first spelling
        request.AddHeader("x", "1");
        request.AddHeader("x", "2");
        request.SetHeader("X", "3"); // a set leaves one value
        // Seven names and values remain after merging as five pairs: did keeps the first place
        // with its new value, both Accept values stand before uid although "b" was added later,
        // and the set on X leaves only "3".
        Assert.Equal(new[] { ("did", "2"), ("Accept", "a"), ("Accept", "b"), ("uid", "u"), ("x", "3") }, request.Headers.Select(h => (h.Key, h.Value)));
        Assert.Equal(new[] { "a", "b" }, request.HeaderValues("ACCEPT"));
        // An absent name gives an empty sequence, so callers can loop over it without a null
        // check.
        Assert.Empty(request.HeaderValues("missing"));
    }

    [Fact]
    public void Reply_headers_are_found_without_regard_to_case_with_every_value()
    {
        // Three pairs with two different names: the repeated Set-Cookie is grouped under one key,
        // so Count is 2 and that key holds two values.
        var headers = new ReplyHeaders([new("Authiv", "IV1"), new("Set-Cookie", "a=1"), new("Set-Cookie", "b=2")]);
        var response = ClientResponse.Over(200, "OK", [], headers);
        Assert.Equal("IV1", response.GetHeader("AUTHIV"));
        Assert.Equal("a=1", response.GetHeader("set-cookie"));
        Assert.Null(response.GetHeader("missing"));
        Assert.Equal(2, headers.Count);
        Assert.True(headers.ContainsKey("authiv"));
        Assert.True(headers.TryGetValue("SET-COOKIE", out var cookies));
        Assert.Equal(new[] { "a=1", "b=2" }, cookies);
        // Keys keep the spelling and the order in which they first came, even though lookups
        // ignore case.
        Assert.Equal(new[] { "Authiv", "Set-Cookie" }, headers.Keys);
    }

    [Fact]
    public void A_redirection_is_followed_and_named_as_the_current_address()
    {
        using var client = new HttpClientService();
        var request = new ClientRequest(new Uri(_base + "/moved"), HttpMethod.Get);
        client.Send(request);
        Pump(client, () => request.IsFinal);
        Assert.Equal("here", System.Text.Encoding.UTF8.GetString(request.Response!.Data));
        // CurrentUri moves to the address that finally answered, so the path is /here although the
        // request was made for /moved.
        Assert.EndsWith("/here", request.CurrentUri.AbsolutePath);
    }

    [Fact]
    public void Abort_all_ends_the_layers_transfers_as_aborted_but_not_another_clients()
    {
        using var client = new HttpClientService();
        // This client has a transfer to the same held address, so the test can show that AbortAll
        // on the service stops at its own requests.
        using var downloads = new HttpTransferClient();
        var first = new ClientRequest(new Uri(_base + "/hold"), HttpMethod.Get);
        var second = new ClientRequest(new Uri(_base + "/hold"), HttpMethod.Get);
        HTTPRequest.HttpRequestState? other = null;
        new HttpTransferRequest(new Uri(_base + "/hold"), HttpMethod.Get, (r, _) => other = r.State, downloads).Send();
        client.Send(first);
        client.Send(second);
        // Both requests count as running straight after Send, before any Update, and the transfer
        // on downloads is not included.
        Assert.Equal(2, client.RunningCount);
        client.AbortAll();
        Pump(client, () => first.IsFinal && second.IsFinal);
        Assert.Equal(HTTPRequest.HttpRequestState.Aborted, first.State);
        Assert.Equal(HTTPRequest.HttpRequestState.Aborted, second.State);
        // An aborted request has no response at all, so code that handles the end must check the
        // state before reading it.
        Assert.Null(first.Response);
        // A request sent after the abort goes out as usual.
        _release.TrySetResult();
        // With the release set, /hold answers at once. Finishing here shows that the earlier
        // AbortAll did not cancel later requests too.
        var third = new ClientRequest(new Uri(_base + "/hold"), HttpMethod.Get);
        client.Send(third);
        Pump(client, () => third.IsFinal);
        Assert.Equal(HTTPRequest.HttpRequestState.Finished, third.State);
        // The transfer on the other client was still waiting during the abort. Once released it
        // must end as Finished, which also proves that it was left alone.
        RealTime.Until(() => other is not null, downloads.Update);
        Assert.Equal(HTTPRequest.HttpRequestState.Finished, other);
    }
}
