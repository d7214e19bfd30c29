/*
 * Times two ways of fetching one file from a server started in the same process. Setup writes the
 * bundle and its version file, starts the server, then connects a headless host, a version manager
 * and a download manager to it, and runs each path once as a check. Both benchmarks fetch the same
 * URL into the same data folder and return the length on disk. Print then turns their mean times
 * into throughput.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using Engine.Hosting;
using Main;
using Server;
using Server.Content;

namespace Bench;

/// <summary>
/// One 32 MB bundle from the local content server on loopback: through the game's downloader (web request, per-tick
/// writes to the temp file, MD5 check, rename, local list saved) against a bare HttpClient copy of the same file to
/// disk. The downloader is ticked in a tight loop, so the figure is its own cost, not the frame rate's.
/// </summary>
[MemoryDiagnoser]
public class DownloadThroughputBench
{
    /// <summary>
    /// 33,554,432 bytes: the size written, the size listed in the version file, the length both
    /// paths must return and the amount Print divides by time.
    /// </summary>
    public const int FileBytes = 32 * 1024 * 1024;
    /// <summary>
    /// One relative path serves as the file under the content folder, the entry in the version
    /// file, the tail of the URL and the place under the data folder.
    /// </summary>
    private const string Name = "game/download0/big.assetbundle";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-dlbench-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer _server = null!;
    private HeadlessHost _host = null!;
    private DownloadManager _downloads = null!;
    private ResourceManager _versions = null!;
    private HttpClient _bare = null!;
    private string _url = null!;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "game/download0"));
        var bytes = new byte[FileBytes];
        // The fixed seed gives the same bytes in each run, and random bytes leave compression
        // nothing to gain.
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(content, Name), bytes);
        // Hash and size come from the bytes just written, so the downloader's MD5 check has a
        // matching entry.
        File.WriteAllBytes(Path.Combine(content, ConstDefine.VersionFileName), VersionFile.Write("1.0.0",
            [new AssetBundleInfoEntity { AssetBundleName = Name, MD5 = Convert.ToHexString(MD5.HashData(bytes)), Size = FileBytes }]));
        _server = LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = Path.Combine(_dir, "server"),
            Content = new ContentServerSettings { ContentPath = content },
        }).GetAwaiter().GetResult();

        _data = Path.Combine(_dir, "data");
        // Stays empty, so no copy of the bundle ships with the host.
        var shipped = Path.Combine(_dir, "shipped");
        Directory.CreateDirectory(shipped);
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _data, ContentPath = shipped });
        _host.Initialize();
        var source = _server.Content!.SourceUrl(_server.BaseUrl, "1.0.0");
        _url = source + "/" + Name;
        _versions = new ResourceManager();
        _versions.Init(_data, shipped);
        _downloads = new DownloadManager { Versions = _versions, SourceUrl = source, Retry = 0, RoutineCount = 1, FlushSize = 1 << 20 };
        // The two managers refer to each other; both links are in place before the version list is
        // requested.
        _versions.Downloads = _downloads;
        var listed = false;
        _versions.InitCDNAssetBundleInfo(() => listed = true);
        // The list arrives through the callback while the host is stepped, so this thread has to
        // keep stepping until the flag is set.
        while (!listed) { _host.Step(); Thread.Sleep(1); }
        _bare = new HttpClient();
        // One untimed pass of each path: a short file stops the run here instead of giving a
        // flattering figure.
        if (Downloader() != FileBytes || BareHttpClient() != FileBytes) throw new InvalidOperationException("a download did not arrive whole");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The clients go before the server they talk to, and the folder last, once its users are
        // closed.
        _bare.Dispose();
        _downloads.Dispose();
        _host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public long BareHttpClient()
    {
        var target = Path.Combine(_data, "bare.bin");
        // Returns at the headers, so the body streams to disk through a 64 KiB buffer instead of
        // being held whole in memory. The file is closed before its length is read.
        using (var response = _bare.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
        using (var body = response.Content.ReadAsStream())
        using (var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            body.CopyTo(file);
        return new FileInfo(target).Length;
    }

    [Benchmark]
    public long Downloader()
    {
        // Null while the download runs; the callback sets it to the outcome, which ends the loop
        // below.
        bool? ok = null;
        if (!_downloads.DownloadSingle(Name, null, (_, success) => ok = success)) throw new InvalidOperationException("refused");
        // Each tick is told the real time since the one before, as frames are.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (ok is null)
        {
            var now = clock.Elapsed.TotalSeconds;
            _downloads.OnUpdate((float)(now - last));
            last = now;
        }
        if (ok != true) throw new InvalidOperationException("the download failed");
        return new FileInfo(Path.Combine(_data, Name)).Length;
    }

    /// <summary>Prints MB/s of both and their ratio after a run.</summary>
    public static void Print(IEnumerable<Summary> summaries)
    {
        var reports = summaries.SelectMany(s => s.Reports)
            .Where(r => r.BenchmarkCase.Descriptor.Type == typeof(DownloadThroughputBench) && r.ResultStatistics is not null).ToList();
        // Mean time in nanoseconds, or null when that benchmark gave no result; Print then writes
        // nothing, as a ratio needs both.
        double? Mean(string method) => reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method)?.ResultStatistics!.Mean;
        var bare = Mean(nameof(BareHttpClient));
        var ours = Mean(nameof(Downloader));
        if (bare is null || ours is null) return;
        // Counts in units of 1,048,576 bytes: 16,000,000 ns for the 32 MiB file is 32 / 0.016 =
        // 2000.
        static double MBps(double ns) => FileBytes / 1048576.0 / (ns / 1e9);
        Console.WriteLine();
        // Time over time, bare first, equals the ratio of the speeds: 16 ms bare against 20 ms
        // gives 0.80, so below 1 the downloader is slower.
        Console.WriteLine($"Download of {FileBytes / 1048576} MiB on loopback: bare HttpClient {MBps(bare.Value):F0} MB/s, downloader {MBps(ours.Value):F0} MB/s; downloader / bare = {bare / ours:F2}");
    }
}
