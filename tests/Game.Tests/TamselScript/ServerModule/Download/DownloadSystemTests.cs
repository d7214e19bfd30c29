// The peer answers on its own threads while the test thread steps the game, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.Net;
using Game.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Download;

public sealed class DownloadSystemTests : IDisposable
{
    private static readonly byte[] Big = Enumerable.Range(0, 5 * 512 * 1024).Select(i => (byte)(i * 31 + (i >> 11))).ToArray();

    /// <summary>A tiny HTTP server on loopback: a 2.5 MiB file, a missing one, and one that stalls half way.</summary>
    private sealed class FileServer : IAsyncDisposable
    {
        private readonly WebApplication _app;
        public int MissingHits;

        public FileServer()
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
            builder.Logging.ClearProviders();
            _app = builder.Build();
            _app.MapGet("/big.bin", () => Results.Bytes(Big, "application/octet-stream"));
            _app.MapGet("/missing", () => { Interlocked.Increment(ref MissingHits); return Results.NotFound(); });
            _app.MapGet("/stall", async (HttpContext context) =>
            {
                await context.Response.Body.WriteAsync(Big.AsMemory(0, 1536 * 1024));
                await context.Response.Body.FlushAsync();
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            });
            _app.StartAsync().GetAwaiter().GetResult();
            Base = _app.Urls.First();
        }

        public string Base { get; }

        public ValueTask DisposeAsync() => _app.DisposeAsync();
    }

    // Each test downloads through a client of its own, so nothing still under way reaches the next test.
    private readonly HttpTransferClient _client = new();

    private DownloadSystem Downloads()
    {
        var downloads = DownloadSystem.Instance!;
        downloads.Client = _client;
        return downloads;
    }

    /// <summary>Frames until <paramref name="done"/>; the server answers in real time, so a minute bounds only a hang.</summary>
    private void StepUntil(TestHost host, Func<bool> done)
    {
        Assert.True(RealTime.Until(done, () =>
        {
            host.Step();
            _client.Update();
        }));
    }

    /// <summary>
    /// Frames with the game clock held until <paramref name="done"/>: a reply that takes long on a busy machine must
    /// not use up the game time the test counts.
    /// </summary>
    private void HeldUntil(TestHost host, Func<bool> done)
    {
        var delta = host.Host.NextFrameDelta;
        host.Host.NextFrameDelta = 0;
        try { StepUntil(host, done); }
        finally { host.Host.NextFrameDelta = delta; }
    }

    [Fact]
    public async Task A_file_of_two_and_a_half_MiB_arrives_whole_in_fragments_of_at_most_one_MiB()
    {
        await using var server = new FileServer();
        using var host = new TestHost();
        var downloads = Downloads();
        var fragments = new List<int>();
        downloads.FragmentWritten = fragments.Add;
        string? done = null;
        long sizeAtCompletion = -1;
        var target = Path.Combine(host.DataDir, "dl", "big.bin");
        downloads.Download(server.Base + "/big.bin", "dl/big.bin", _ => Assert.Fail("no progress reports"), _ => Assert.Fail("no size reports"),
            url => { done = url; sizeAtCompletion = new FileInfo(target).Length; });
        StepUntil(host, () => done is not null);
        Assert.Equal(server.Base + "/big.bin", done);
        Assert.Equal(Big.Length, sizeAtCompletion);
        Assert.Equal(Big, File.ReadAllBytes(target));
        Assert.Equal([1048576, 1048576, 524288], fragments);
    }

    [Fact]
    public async Task A_missing_file_is_tried_again_every_three_seconds_and_the_old_file_stays_whole()
    {
        await using var server = new FileServer();
        using var host = new TestHost();
        host.Host.NextFrameDelta = 0.25;
        var target = Path.Combine(host.DataDir, "old.bin");
        File.WriteAllText(target, "stale");
        var request = Downloads().Download(server.Base + "/missing", "old.bin", null, null, _ => Assert.Fail("never completes"));
        Assert.Equal("stale", File.ReadAllText(target));
        for (var hit = 1; ; hit++)
        {
            // The try reaches the server and its "not found" comes back with the game clock held.
            HeldUntil(host, () => server.MissingHits == hit && request.State == HTTPRequest.HttpRequestState.Finished);
            if (hit == 3) break;
            // Frames of 0.25 s, taking no answer, until it goes out again: three seconds after the failure came in.
            var frames = 0;
            while (request.State == HTTPRequest.HttpRequestState.Finished && frames < 20)
            {
                host.Step();
                frames++;
            }
            Assert.Equal(12, frames);
        }
        // Only a whole new file replaces the old one.
        Assert.Equal("stale", File.ReadAllText(target));
        Assert.False(File.Exists(DownloadSystem.PartPath(target)));
    }

    [Fact]
    public async Task An_aborted_download_keeps_what_it_wrote_beside_the_file_and_calls_nothing()
    {
        await using var server = new FileServer();
        using var host = new TestHost();
        using var log = new LogCapture();
        var target = DownloadSystem.PartPath(Path.Combine(host.DataDir, "part.bin"));
        var request = Downloads().Download(server.Base + "/stall", "part.bin", null, null, _ => Assert.Fail("never completes"));
        StepUntil(host, () => File.Exists(target) && new FileInfo(target).Length == 1048576);
        request.AbortTransfer();
        StepUntil(host, () => request.State == HTTPRequest.HttpRequestState.Aborted);
        Assert.Contains("Request Aborted!", log.Lines);
        Assert.Equal(Big.AsSpan(0, 1048576).ToArray(), File.ReadAllBytes(target));
    }

    public void Dispose() => _client.Dispose();

    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("/etc/outside.bin")]
    [InlineData("a/../../outside.bin")]
    public void A_destination_outside_the_persistent_folder_is_refused(string path)
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentException>(() => Downloads().Download("http://127.0.0.1:1/x", path, null, null, null));
    }
}
