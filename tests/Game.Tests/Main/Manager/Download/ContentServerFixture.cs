/*
 * Runs a real local game server on loopback for the download tests and drives headless games
 * against it. The fixture writes a content folder plus its version file, publishes it, and records
 * what was requested in concurrent queues and dictionaries, because request handlers fill them
 * while a test thread reads them. Crafted cases go through the test endpoints, whose behaviour a
 * test sets by file name before it starts a download. DownloadWorld joins a host, a
 * ResourceManager and a DownloadManager, and moves when a test calls Frame or RunUntil. HubWatch
 * counts boot events for as long as it lives.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Tests.Support;
using Main;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Server;
using Server.Content;

namespace Game.Tests.Main.Manager.Download;

/// <summary>A request a test endpoint saw.</summary>
public sealed record SeenFile(string File, string? Range);

/// <summary>
/// The real local server on loopback serving a small built content folder as the content server, plus test endpoints:
/// "/test/http/..." for the boot HTTP routine and "/test/cdn/..." a hand-made content server whose files and stalls a
/// test sets (crafted packages, files that stop mid-way).
/// </summary>
public sealed class ContentServerFixture : IAsyncLifetime
{
    public const string Channel = "GooglePlay";
    public const string SourceVersion = "1.0.0";

    /// <summary>
    /// The random suffix gives each fixture its own folder, which holds both the content and the
    /// server's data and goes away in DisposeAsync.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-cdn-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before it runs the tests of the class,
    /// so they can read it directly.
    /// </summary>
    public LocalGameServer Server { get; private set; } = null!;
    public ContentServer Content => Server.Content!;
    public string ContentDir => Path.Combine(_dir, "content");
    public string BaseUrl => Server.BaseUrl;

    /// <summary>Requests the real content server answered.</summary>
    public ConcurrentQueue<ContentRequest> Served { get; } = new();

    /// <summary>Files of the hand-made content server, and how many bytes of each it sends before it stops answering.</summary>
    public ConcurrentDictionary<string, byte[]> TestFiles { get; } = new();
    /// <summary>
    /// The count starts at the first byte of each answer, not of the file: with 4000 set, a request
    /// for "bytes=4000-" receives bytes 4000 to 7999 and then stalls. A file without an entry is
    /// sent whole.
    /// </summary>
    public ConcurrentDictionary<string, int> StallAfter { get; } = new();

    /// <summary>Files the hand-made content server sends whole, whatever range is asked for.</summary>
    public ConcurrentDictionary<string, bool> IgnoreRange { get; } = new();
    /// <summary>
    /// Queued before the file is looked up, so requests that end in 404 and requests for version
    /// files are in here too. Publish does not clear it; a test that counts requests clears it or
    /// filters by file name.
    /// </summary>
    public ConcurrentQueue<SeenFile> TestSeen { get; } = new();

    public ConcurrentDictionary<string, int> Hits { get; } = new();

    /// <summary>The "/test/http" cases in the order the server met them ("slow:end" when the slow one answers).</summary>
    public ConcurrentQueue<string> Order { get; } = new();
    public ConcurrentQueue<(string Method, string Body, string? ContentType)> Posts { get; } = new();

    public async Task InitializeAsync()
    {
        WriteContent("1.0.0", new Dictionary<string, byte[]> { ["game/download0/a.assetbundle"] = Bytes(1, 1000) });
        Server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = Path.Combine(_dir, "server"),
            Content = new ContentServerSettings { ContentPath = ContentDir },
            MapEndpoints = endpoints =>
            {
                endpoints.Map("/test/http/{name}", HttpCaseAsync);
                endpoints.MapGet("/test/cdn/{channel}/{version}/Android/{**file}", TestCdnAsync);
            },
        });
        // Hooked up once the server exists, so the queue holds requests answered from here on.
        Content.Served += r => Served.Enqueue(r);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Replaces the built content with these files at this version and publishes it.</summary>
    public void Publish(string version, IReadOnlyDictionary<string, byte[]> files)
    {
        WriteContent(version, files);
        Content.Publish();
        // Cleared last, so that a test which has just published looks at the requests of its own
        // update and not at those of an earlier version.
        Served.Clear();
    }

    private void WriteContent(string version, IReadOnlyDictionary<string, byte[]> files)
    {
        // The folder is emptied first because a bundle missing from the new set has to disappear
        // from the content, which is how a test removes a file between two versions.
        if (Directory.Exists(ContentDir)) Directory.Delete(ContentDir, recursive: true);
        Directory.CreateDirectory(ContentDir);
        foreach (var (name, bytes) in files)
        {
            // Names carry forward slashes, such as "game/download0/a.assetbundle", so the parent
            // folders are created before the write.
            var path = Path.Combine(ContentDir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // The list is built from the same bytes that were just written, so its MD5 and size values
        // agree with the files on disk. It has no record of itself.
        File.WriteAllBytes(Path.Combine(ContentDir, ConstDefine.VersionFileName), VersionFile.Write(version, Records(files)));
    }

    /// <summary>
    /// Evaluated lazily: the hashes are computed when the caller enumerates the result, and again
    /// on a second enumeration.
    /// </summary>
    public static IEnumerable<AssetBundleInfoEntity> Records(IReadOnlyDictionary<string, byte[]> files) =>
        files.Select(f => new AssetBundleInfoEntity { AssetBundleName = f.Key, MD5 = EncryptUtil.Md5(f.Value), Size = (ulong)f.Value.Length });

    /// <summary>Deterministic filler bytes.</summary>
    public static byte[] Bytes(int seed, int length)
    {
        // The same seed and length give the same bytes in each run, so a test can change a bundle
        // by changing the seed and compare files without storing samples.
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    public string CdnBase => BaseUrl + "/cdn";
    public string TestCdnBase => BaseUrl + "/test/cdn";

    public int HitCount(string name) => Hits.GetValueOrDefault(name);

    /// <summary>
    /// Chooses the answer by the last part of the path. The hit and its place in the order are
    /// noted before any work, so a case counts even if its answer fails or is an unknown name.
    /// </summary>
    private async Task HttpCaseAsync(HttpContext http, string name)
    {
        Hits.AddOrUpdate(name, 1, (_, n) => n + 1);
        Order.Enqueue(name);
        switch (name)
        {
            case "fail":
                http.Response.StatusCode = 500;
                await http.Response.WriteAsync("broken");
                break;
            case "echo" or "failpost":
                using (var reader = new StreamReader(http.Request.Body, Encoding.UTF8))
                {
                    // The body is read and stored before the case splits, so a post that is
                    // answered with 503 can still be inspected in Posts.
                    var body = await reader.ReadToEndAsync();
                    Posts.Enqueue((http.Request.Method, body, http.Request.ContentType));
                    if (name == "failpost")
                    {
                        http.Response.StatusCode = 503;
                        break;
                    }
                    // The length counts characters after UTF-8 decoding, not bytes: a body of "é"
                    // reports 1 although two bytes were sent.
                    await http.Response.WriteAsync(new JsonObject { ["method"] = http.Request.Method, ["length"] = body.Length }.ToJsonString());
                }
                break;
            case "slow":
                // The entry made above marks the arrival and the one below the answer, so a case
                // that arrives during these 300 ms lands between "slow" and "slow:end" in Order.
                await Task.Delay(300);
                Order.Enqueue("slow:end");
                await http.Response.WriteAsync("slow");
                break;
            case "envelope":
                await http.Response.WriteAsync(http.Request.Query["reply"].ToString());
                break;
            default:
                http.Response.StatusCode = 404;
                break;
        }
    }

    private async Task TestCdnAsync(HttpContext http, string channel, string version, string file)
    {
        // Null stands for a request without a Range header, which lets a test tell a fresh
        // download from a resumed one.
        var range = http.Request.Headers.Range.Count > 0 ? http.Request.Headers.Range.ToString() : null;
        TestSeen.Enqueue(new SeenFile(file, range));
        if (!TestFiles.TryGetValue(file, out var bytes))
        {
            http.Response.StatusCode = 404;
            return;
        }
        long start = 0;
        // A range is honoured from its start to the end of the file; the parsed end is dropped.
        // For "bytes=2000-" on 300,000 bytes the answer is 206 with "bytes 2000-299999/300000" and
        // a length of 298,000. If any condition fails, the answer stays a 200 with the whole file.
        if (range is not null && !IgnoreRange.ContainsKey(file) && ContentServer.TryParseRange(range, bytes.Length, out var s, out _) && s >= 0)
        {
            start = s;
            http.Response.StatusCode = 206;
            http.Response.Headers.ContentRange = $"bytes {s}-{bytes.Length - 1}/{bytes.Length}";
        }
        // Announces everything that is left even when the answer is going to stall, so the client
        // sees an unfinished body instead of a short but complete one.
        http.Response.ContentLength = bytes.Length - start;
        if (StallAfter.TryGetValue(file, out var stall))
        {
            await http.Response.Body.WriteAsync(bytes.AsMemory((int)start, Math.Min(stall, bytes.Length - (int)start)));
            // Without the flush the bytes could sit in the server's buffer during the wait, and
            // the client would not have the partial file the test expects.
            await http.Response.Body.FlushAsync();
            // Ends early when the client drops the connection, so a stalled answer does not hold
            // on for the full 30 seconds.
            try { await Task.Delay(TimeSpan.FromSeconds(30), http.RequestAborted); } catch (OperationCanceledException) { }
            return;
        }
        await http.Response.Body.WriteAsync(bytes.AsMemory((int)start));
    }
}

/// <summary>A headless game on a data folder of its own (kept across "restarts"), with a version controller and a downloader.</summary>
internal sealed class DownloadWorld : IDisposable
{
    /// <summary>
    /// True when no data folder was passed in. A folder given by the caller survives Dispose, which
    /// is what lets a second world continue from the first one's files.
    /// </summary>
    private readonly bool _ownsData;
    private readonly LogCapture _log = new();

    public DownloadWorld(string shippedDir, string? dataDir = null, string baseUrl = "")
    {
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tamsel-dl-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = DataDir, ContentPath = shippedDir });
        Host.Initialize();
        global::Main.PlatformSdks.Analytics = null;
        global::Main.PlatformSdks.CrashReport = null;
        // This is reached through static state and not through the world, so the world built last
        // decides the base URL and channel in use.
        MainEntry.SysDataMgr.CurrChannelConfig = new ChannelConfigEntity
        {
            BaseUrl = baseUrl, Channel = ContentServerFixture.Channel, SourceVersion = ContentServerFixture.SourceVersion,
        };
        Versions = new ResourceManager();
        Versions.Init(DataDir, shippedDir);
        Downloads = new DownloadManager { Versions = Versions, Retry = 2, RoutineCount = 2, FlushSize = 0 };
        // The two managers refer to each other, so the second link can be set only after both
        // exist.
        Versions.Downloads = Downloads;
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public ResourceManager Versions { get; }
    public DownloadManager Downloads { get; }
    public LogCapture Log => _log;

    /// <summary>One frame: the engine's (routines, HTTP routines) and the downloader's tick.</summary>
    public void Frame(double dt = 1.0 / 60)
    {
        // The same step goes to the engine and the downloader, so a test can move the frame clock
        // without waiting: Frame(11) passes eleven seconds at once.
        Host.NextFrameDelta = dt;
        Host.Step();
        Downloads.OnUpdate((float)dt);
    }

    /// <summary>Runs frames (real time passing too) until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, int timeoutMs = 60_000, double dt = 1.0 / 60)
    {
        // The limit is in real time while dt feeds the frame clock. The condition is tested before
        // the first frame, so one that already holds runs no frame.
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("did not get there in time; errors: " + string.Join(" | ", _log.Errors));
            Frame(dt);
            // Gives the server and the sockets real time to work between frames.
            Thread.Sleep(1);
        }
    }

    public string LocalFile(string name) => Path.Combine(DataDir, name);

    /// <summary>Stops the game where it stands (the downloads let go of their files) without cleaning anything up.</summary>
    public void Stop()
    {
        // The downloader goes first, while its host still exists. The data folder stays whoever
        // owns it, so partial files are there for a later world.
        Downloads.Dispose();
        Host.Dispose();
    }

    public void Dispose()
    {
        _log.Dispose();
        Downloads.Dispose();
        Host.Dispose();
        if (_ownsData) DeleteData();
    }

    public void DeleteData()
    {
        // A file still held open leaves the temp folder behind instead of failing the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Counts one event of the boot hub while alive.</summary>
public sealed class HubWatch : IDisposable
{
    private readonly CheckVersionEvent _event;
    /// <summary>
    /// Kept in a field so that Dispose hands RemoveListener the very delegate that was added.
    /// </summary>
    private readonly OnActionHandler _handler;

    public HubWatch(CheckVersionEvent e)
    {
        _event = e;
        _handler = data => { Count++; Data.Add(data); };
        // Counting starts here, so the watch has to be built before the action whose events it
        // should see.
        MainEntry.SysDataMgr.AddListener(e, _handler);
    }

    public int Count { get; private set; }
    public List<object?> Data { get; } = new();

    public void Dispose() => MainEntry.SysDataMgr.RemoveListener(_event, _handler);
}
