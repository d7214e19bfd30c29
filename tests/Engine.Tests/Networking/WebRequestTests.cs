/*
 * Runs WebRequest against a real HTTP listener in the same process, so headers, partial bodies and
 * broken connections cross a loopback socket. A test sets Handler to write the answer, sends a
 * request and usually polls it through Wait until IsDone before reading the final results.
 * Handlers run on the server's own tasks beside the test thread, and Release is the gate that
 * holds an answer back until a test or Dispose opens it. A new server is made for each test case.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Networking;
using WebRequest = Engine.Networking.WebRequest;

namespace Engine.Tests.Networking;

/// <summary>A small HTTP server on 127.0.0.1 whose answers the tests write by hand.</summary>
public sealed class LoopbackHttp : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    /// <summary>
    /// The listener has to start before the loop does, since the loop ends as soon as it finds
    /// IsListening false.
    /// </summary>
    public LoopbackHttp()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";
    /// <summary>
    /// Read when a request comes in, so a test sets it before sending. With none set, the answer is
    /// an empty 200.
    /// </summary>
    public Func<HttpListenerContext, Task>? Handler { get; set; }
    public SemaphoreSlim Release { get; } = new(0);

    /// <summary>
    /// Port 0 lets the system pick a port, which is known only once the listener has started. After
    /// Stop nothing listens there, which the "closed" case uses to have its connection refused.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which ends the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so an answer held open does not keep the next request from being
            // accepted. A handler that throws has its connection aborted, so the client sees a
            // failure instead of waiting on.
            _ = Task.Run(async () =>
            {
                try { await (Handler?.Invoke(context) ?? Task.CompletedTask); context.Response.Close(); }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Lets go of handlers still waiting at the gate, such as the one in the "timeout" case,
        // which would otherwise sit out their ten seconds.
        Release.Release(100);
        _listener.Close();
    }
}

public class WebRequestTests : IDisposable
{
    private readonly LoopbackHttp _http = new();

    public void Dispose() => _http.Dispose();

    private static WebRequest Wait(WebRequest r, int ms = 10_000)
    {
        SpinWait.SpinUntil(() => r.IsDone, ms);
        Assert.True(r.IsDone, "the request did not end in time");
        return r;
    }

    [Fact]
    public void A_get_gives_status_headers_and_body_and_carries_its_range_header()
    {
        _http.Handler = async c =>
        {
            // Sends the request header the server saw back as a response header, so the test can
            // check it from the client's side.
            c.Response.Headers["X-Range-Seen"] = c.Request.Headers["Range"] ?? "none";
            var body = "hello range"u8.ToArray();
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        };
        var request = WebRequest.Get(_http.Url("file"));
        request.SetRequestHeader("Range", "bytes=1000-");
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Wait(request.Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("bytes=1000-", request.GetResponseHeader("x-range-seen"));
        Assert.Equal("11", request.GetResponseHeader("Content-Length"));
        Assert.Equal("hello range", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_post_uploads_its_raw_body_with_its_content_type()
    {
        // Written on the server's task. The answer goes out only after the handler has returned,
        // so both are set by the time the request succeeds.
        string? seen = null, type = null;
        _http.Handler = async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            seen = await reader.ReadToEndAsync();
            type = c.Request.ContentType;
        };
        var request = WebRequest.Post(_http.Url("post"), "{\"a\":1}"u8.ToArray());
        request.SetRequestHeader("Content-Type", "application/json");
        Wait(request.Send());
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("{\"a\":1}", seen);
        Assert.Equal("application/json", type);
    }

    [Fact]
    public void The_body_received_so_far_can_be_read_while_the_transfer_goes_on()
    {
        var part = Enumerable.Range(0, 70_000).Select(i => (byte)i).ToArray();
        _http.Handler = async c =>
        {
            c.Response.ContentLength64 = part.Length * 2;
            await c.Response.OutputStream.WriteAsync(part);
            await c.Response.OutputStream.FlushAsync();
            await _http.Release.WaitAsync(10_000);
            await c.Response.OutputStream.WriteAsync(part);
        };
        var request = WebRequest.Get(_http.Url("slow")).Send();
        // Half of the announced 140000 bytes is in and the handler waits at the gate, so the count
        // stays at 70000 and the progress at 0.5 for the checks that follow.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == part.Length, 10_000));
        Assert.False(request.IsDone);
        Assert.Equal("140000", request.GetResponseHeader("Content-Length"));
        Assert.Equal(0.5f, request.DownloadProgress);
        using var sofar = new MemoryStream();
        Assert.Equal(part.Length, request.WriteReceivedTo(sofar, 0));
        Assert.Equal(part, sofar.ToArray());

        _http.Release.Release();
        Wait(request);
        Assert.Equal(WebRequestResult.Success, request.Result);
        using var rest = new MemoryStream();
        // The second argument is an offset from the start of the body, so this gives the second
        // half alone.
        Assert.Equal(part.Length, request.WriteReceivedTo(rest, part.Length));
        Assert.Equal(part, rest.ToArray());
    }

    public static TheoryData<string, WebRequestResult> Failures => new()
    {
        { "404", WebRequestResult.ProtocolError },
        { "closed", WebRequestResult.ConnectionError },
        { "timeout", WebRequestResult.ConnectionError },
        { "cut", WebRequestResult.ConnectionError },
        { "toolarge", WebRequestResult.DataProcessingError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_kind_of_failure_ends_with_its_result_and_a_message(string kind, WebRequestResult expected)
    {
        _http.Handler = async c =>
        {
            switch (kind)
            {
                case "404":
                    c.Response.StatusCode = 404;
                    await c.Response.OutputStream.WriteAsync("no such file"u8.ToArray());
                    break;
                case "timeout":
                    await _http.Release.WaitAsync(10_000);
                    break;
                case "cut":
                    // Announces 1000 bytes and breaks off after 10, so the short body cannot pass
                    // for a complete one.
                    c.Response.ContentLength64 = 1000;
                    await c.Response.OutputStream.WriteAsync(new byte[10]);
                    await c.Response.OutputStream.FlushAsync();
                    c.Response.Abort();
                    break;
                case "toolarge":
                    // No length is announced, so the limit of 1000 can only be noticed as the
                    // bytes arrive.
                    await c.Response.OutputStream.WriteAsync(new byte[5000]);
                    break;
            }
        };
        var url = kind == "closed" ? $"http://127.0.0.1:{LoopbackHttp.FreePort()}/x" : _http.Url(kind);
        var request = WebRequest.Get(url);
        if (kind == "timeout") request.Timeout = 1;
        if (kind == "toolarge") request.MaxBodyBytes = 1000;
        Wait(request.Send());

        Assert.Equal(expected, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (kind == "404")
        {
            Assert.Equal(404, request.ResponseCode);
            Assert.Contains("404", request.Error);
            Assert.Equal("no such file", request.Text);
        }
        if (kind == "timeout") Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void A_body_digest_has_every_byte_once_done_and_written_bytes_can_be_let_go()
    {
        var body = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31)).ToArray();
        _http.Handler = c => c.Response.OutputStream.WriteAsync(body).AsTask();
        var request = WebRequest.Get(_http.Url("hash"));
        using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
        md5.AppendData("prefix"u8);
        // The hash already holds the prefix and the body is added to it, so the digest checked
        // below covers both. It is set before Send so that no byte is missed.
        request.BodyHash = md5;
        request.Send();
        using var copy = new MemoryStream();
        long written = 0;
        // Both conditions are needed: the request can end with bytes not yet copied, and the copy
        // can catch up while more are still to come. Offsets keep counting from the start of the
        // body after a discard, so written stays valid.
        while (!request.IsDone || written < request.DownloadedBytes)
        {
            written += request.WriteReceivedTo(copy, written);
            request.DiscardReceivedBefore(written);
        }
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, copy.ToArray());
        Assert.Equal(System.Security.Cryptography.MD5.HashData([.. "prefix"u8.ToArray(), .. body]), md5.GetCurrentHash());
        // The front of the body has been let go, so asking for all of it, or from offset 0, throws
        // instead of giving only a part.
        Assert.Throws<InvalidOperationException>(() => request.Data);
        Assert.Throws<InvalidOperationException>(() => request.WriteReceivedTo(Stream.Null, 0));
    }

    [Fact]
    public void A_request_is_sent_once_and_a_disposed_one_lets_go_of_its_body()
    {
        _http.Handler = c => c.Response.OutputStream.WriteAsync("x"u8.ToArray()).AsTask();
        var request = Wait(WebRequest.Get(_http.Url("once")).Send());
        Assert.Throws<InvalidOperationException>(() => request.Send());
        request.Dispose();
        // After Dispose the body reads as empty rather than throwing, and Send reports the
        // disposal, not the earlier send.
        Assert.Empty(request.Data);
        Assert.Throws<ObjectDisposedException>(() => request.Send());
    }
}
