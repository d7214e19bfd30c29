/*
 * Exercises the DownloadManager directly, without the update that normally starts it. A test puts
 * files on the real or the hand-made content server, builds a world and reads the server's list
 * with UseCdnList, because a name that is not on that list is refused. It then starts a single or
 * multiple download and pumps frames until the callback arrives. Resuming rests on two things left
 * by an earlier run: a ".temp" file beside the target, and the MD5 stored in Prefs under the
 * bundle's name.
 */
using Engine.Storage;
using Main;

namespace Game.Tests.Main.Manager.Download;

/// <summary>
/// Sharing this collection with ContentUpdateTests keeps xUnit from running the two classes in
/// parallel, which matters because the worlds use static state such as MainEntry.SysDataMgr and
/// Prefs. Each class still has its own server fixture.
/// </summary>
[Collection("content server")]
public class DownloadManagerTests : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string Bundle = "game/download0/big.assetbundle";
    private readonly ContentServerFixture _server;
    private readonly string _shipped = Path.Combine(Path.GetTempPath(), "tamsel-shipped-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _big = ContentServerFixture.Bytes(7, 300_000);

    public DownloadManagerTests(ContentServerFixture server)
    {
        _server = server;
        // Left empty: these tests take their records from the content server's list, not from
        // shipped content.
        Directory.CreateDirectory(_shipped);
    }

    public void Dispose()
    {
        try { Directory.Delete(_shipped, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// No data folder is passed, so each world creates its own and deletes it on Dispose.
    /// </summary>
    private DownloadWorld World(string baseUrl) => new(_shipped, baseUrl: baseUrl);

    /// <summary>
    /// Goes through the fixture's Records so that MD5 and size are computed in the same way as for
    /// published content.
    /// </summary>
    private static AssetBundleInfoEntity RecordOf(string name, byte[] bytes) =>
        ContentServerFixture.Records(new Dictionary<string, byte[]> { [name] = bytes }).Single();

    /// <summary>Reads the content server's list into the world, as the update does first.</summary>
    private static void UseCdnList(DownloadWorld world)
    {
        // Returns once the callback has run; records looked up before that would not yet come from
        // this server's list.
        var done = false;
        world.Versions.InitCDNAssetBundleInfo(() => done = true);
        world.RunUntil(() => done);
    }

    /// <summary>
    /// The first two rows resume at byte 1000, and the second shows that the marker is compared
    /// without regard to case. In the third the marker belongs to other content, so the partial
    /// file is not used and the request has no range.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_temp_file_resumes_with_a_range_only_when_its_marker_matches_the_record(bool markerMatches, bool lowerCaseMarker)
    {
        _server.Publish("1.0.0", new Dictionary<string, byte[]> { [Bundle] = _big });
        using var world = World(_server.CdnBase);
        UseCdnList(world);
        var record = world.Versions.GetCdnAssetBundleInfo(Bundle)!;
        var temp = world.LocalFile(Bundle) + ".temp";
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        // What an earlier run left: the first 1000 bytes and, maybe, the marker of this version of the file.
        File.WriteAllBytes(temp, _big[..1000]);
        var marker = markerMatches ? record.MD5 : "0123456789ABCDEF0123456789ABCDEF";
        // The marker ties the partial file to one version of the bundle. Without a match, old and
        // new bytes could end up mixed in one file.
        Prefs.SetString(Bundle, lowerCaseMarker ? marker.ToLowerInvariant() : marker);

        var progress = new List<(ulong Done, ulong Total)>();
        bool? ok = null;
        Assert.True(world.Downloads.DownloadSingle(Bundle, (_, d, t) => progress.Add((d, t)), (_, success) => ok = success));
        world.RunUntil(() => ok is not null);

        Assert.True(ok);
        // Publish cleared the queue, so this is a request made by this test.
        var request = _server.Served.Last(r => r.File == Bundle);
        Assert.Equal(markerMatches ? "bytes=1000-" : null, request.Range);
        Assert.Equal(_big, File.ReadAllBytes(world.LocalFile(Bundle)));
        Assert.False(File.Exists(temp));
        // The marker goes together with the temp file once the bundle is in place, so neither can
        // steer a later download.
        Assert.False(Prefs.HasKey(Bundle));
        // Progress counts the bytes already on disk: a resumed run fetches 299,000 bytes but still
        // ends at 300,000.
        Assert.Equal((ulong)_big.Length, progress[^1].Done);
        Assert.All(progress, p => Assert.Equal((ulong)_big.Length, p.Total));
        // Success also moves the server's record into the local list, so the game knows which
        // version it now holds.
        Assert.Equal(record.MD5, world.Versions.GetAssetBundleInfo(Bundle)!.MD5);
    }

    [Fact]
    public void A_finished_file_that_does_not_match_its_MD5_is_refused_and_fetched_again()
    {
        _server.Publish("1.0.0", new Dictionary<string, byte[]> { [Bundle] = _big });
        using var world = World(_server.CdnBase);
        UseCdnList(world);
        var record = world.Versions.GetCdnAssetBundleInfo(Bundle)!;
        // A damaged partial file whose marker still matches: the resumed file is complete in length but wrong.
        var temp = world.LocalFile(Bundle) + ".temp";
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        // The range makes a copy, so the damage below does not reach _big, which is still needed
        // for the comparison.
        var damaged = _big[..5000];
        // Flipping all the bits guarantees a different value whatever the byte was.
        damaged[10] ^= 0xFF;
        File.WriteAllBytes(temp, damaged);
        Prefs.SetString(Bundle, record.MD5);
        using var restart = new HubWatch(CheckVersionEvent.RestartToFix);

        bool? ok = null;
        world.Downloads.DownloadSingle(Bundle, null, (_, success) => ok = success);
        world.RunUntil(() => ok is not null);

        Assert.True(ok);
        Assert.Equal(_big, File.ReadAllBytes(world.LocalFile(Bundle)));
        var requests = _server.Served.Where(r => r.File == Bundle).Select(r => r.Range).ToList();
        // The resumed attempt fails its MD5 check, and the next one has no range: the damaged
        // bytes are thrown away, since resuming from them would fail in the same way again.
        Assert.Equal(new string?[] { "bytes=5000-", null }, requests);
        Assert.Contains(world.Log.Errors, e => e.Contains("下载校验失败") && e.Contains(Bundle));
        // A retry that succeeds stays silent; the restart event is for a file that has failed for
        // good.
        Assert.Equal(0, restart.Count);
    }

    [Fact]
    public void A_server_that_answers_a_range_with_the_whole_file_gets_it_written_once_not_appended()
    {
        // A name of its own, because the settings made for it below stay on the shared fixture
        // after the test.
        const string name = "game/download0/norange.assetbundle";
        _server.TestFiles[name] = _big;
        // Makes the endpoint answer 200 with the full 300,000 bytes although the request asks for
        // a range.
        _server.IgnoreRange[name] = true;
        _server.TestFiles[ConstDefine.VersionFileName] = VersionFile.Write("1.0.0", [RecordOf(name, _big)]);
        using var world = World(_server.TestCdnBase);
        UseCdnList(world);
        var temp = world.LocalFile(name) + ".temp";
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        File.WriteAllBytes(temp, _big[..2000]);
        Prefs.SetString(name, world.Versions.GetCdnAssetBundleInfo(name)!.MD5);

        bool? ok = null;
        world.Downloads.DownloadSingle(name, null, (_, success) => ok = success);
        world.RunUntil(() => ok is not null);

        Assert.True(ok);
        // One request: the whole answer replaced the partial file instead of failing its check and coming again.
        Assert.Equal("bytes=2000-", Assert.Single(_server.TestSeen, s => s.File == name).Range);
        // Appending the answer to the 2000 bytes on disk would have given 302,000 bytes and a
        // wrong MD5.
        Assert.Equal(_big, File.ReadAllBytes(world.LocalFile(name)));
    }

    [Fact]
    public void A_file_that_stops_arriving_fails_after_the_stall_limit_on_the_frame_clock_and_resumes()
    {
        const string name = "game/download0/stall.assetbundle";
        _server.TestFiles[name] = _big;
        _server.StallAfter[name] = 4000;
        using var world = World(_server.TestCdnBase);
        // One retry means two attempts in total, so the second stall below is the final failure.
        world.Downloads.Retry = 1;
        _server.TestFiles[ConstDefine.VersionFileName] = VersionFile.Write("1.0.0", [RecordOf(name, _big)]);
        UseCdnList(world);

        bool? ok = null;
        using var restart = new HubWatch(CheckVersionEvent.RestartToFix);
        world.Downloads.DownloadSingle(name, null, (_, success) => ok = success);
        var temp = world.LocalFile(name) + ".temp";
        // The endpoint sends 4000 bytes and then holds the connection, so this length marks the
        // start of the silence.
        world.RunUntil(() => File.Exists(temp) && new FileInfo(temp).Length == 4000);

        // 9.5 s of frames without a byte: still waiting; then bytes of another file restart the wait.
        for (var i = 0; i < 19; i++) world.Frame(0.5);
        Assert.Null(ok);
        // Stands in for progress on another file. It restarts the wait, so the 9.5 s before it and
        // the 9.5 s after it do not add up to 19 s and trip the 10 s limit.
        MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.DownloadingABFile, null);
        for (var i = 0; i < 19; i++) world.Frame(0.5);
        Assert.Null(ok);
        // Still the first request, so no retry was started behind the test's back.
        Assert.Single(_server.TestSeen, s => s.File == name);
        // Past 10 s: a failed attempt, resumed from the bytes already there.
        world.Frame(0.6);
        // The extra 0.6 s brings the silence to 10.1 s, just past the limit. The first attempt is
        // given up and a second request follows.
        world.RunUntil(() => _server.TestSeen.Count(s => s.File == name) == 2);
        Assert.Equal("bytes=4000-", _server.TestSeen.Last(s => s.File == name).Range);
        Assert.Null(ok);

        // The second attempt stalls too: with one retry the file fails for good, and says so.
        world.RunUntil(() => new FileInfo(temp).Length >= 8000);
        // 25 frames of 0.5 s make 12.5 s, enough to pass the limit once more; the loop ends early
        // when the callback reports.
        for (var i = 0; i < 25 && ok is null; i++) world.Frame(0.5);
        Assert.False(ok);
        Assert.Equal(1, restart.Count);
        Assert.Contains(world.Log.Errors, e => e.Contains("下载失败"));
        Assert.True(File.Exists(temp)); // kept, with its marker, for a later resume
        Assert.True(Prefs.HasKey(name));
        // The fixture outlives this test, so the stall is taken off again.
        _server.StallAfter.TryRemove(name, out _);
    }

    [Fact]
    public void A_list_of_five_runs_two_at_a_time_and_completes_once_after_the_fifth()
    {
        // Sizes run from 40,000 to 44,000 bytes in steps of 1000, so the expected total is
        // 210,000.
        var files = Enumerable.Range(0, 5).ToDictionary(i => $"game/download0/m{i}.assetbundle", i => ContentServerFixture.Bytes(20 + i, 40_000 + i * 1000));
        _server.Publish("1.0.0", files);
        using var world = World(_server.CdnBase);
        UseCdnList(world);

        var completions = new List<bool>();
        var reports = new List<(int Done, int Total, ulong Bytes, ulong TotalBytes)>();
        // The sixth name is not on the server's list. It is logged and left out, so the totals
        // speak of five files and the list still completes with success.
        world.Downloads.DownloadMulti(files.Keys.Append("game/download0/not-listed.assetbundle").ToList(),
            (c, t, b, tb) => reports.Add((c, t, b, tb)), completions.Add);
        world.RunUntil(() => completions.Count > 0);

        // Comparing the whole list, and not just its last value, catches a second completion call.
        Assert.Equal([true], completions);
        Assert.Equal(2, world.Downloads.RoutineCount);
        var total = (ulong)files.Values.Sum(b => b.Length);
        Assert.Equal((5, 5, total, total), reports[^1]);
        Assert.All(reports, r => Assert.Equal(5, r.Total));
        // The number of finished files must not drop from one report to the next, even with two
        // downloads reporting.
        Assert.True(reports.Select(r => r.Done).SequenceEqual(reports.Select(r => r.Done).Order()));
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(world.LocalFile(name)));
        Assert.Contains(world.Log.Errors, e => e.Contains("无效资源包=>game/download0/not-listed.assetbundle"));
        // No list may stay registered after completion.
        Assert.Equal(0, world.Downloads.MultiCount);
    }

    [Fact]
    public void At_most_RoutineCount_files_are_under_way_at_once()
    {
        var files = Enumerable.Range(0, 5).ToDictionary(i => $"game/download0/s{i}.assetbundle", i => ContentServerFixture.Bytes(40 + i, 30_000));
        foreach (var (name, bytes) in files)
        {
            _server.TestFiles[name] = bytes;
            // Each answer stops early and keeps its routine busy, which turns the limit into
            // something that can be counted in requests.
            _server.StallAfter[name] = 1000;
        }
        _server.TestFiles[ConstDefine.VersionFileName] = VersionFile.Write("1.0.0", ContentServerFixture.Records(files));
        using var world = World(_server.TestCdnBase);
        UseCdnList(world);
        // Reading the list has itself requested the version file, so the count starts afresh for
        // the bundles.
        _server.TestSeen.Clear();

        bool? done = null;
        world.Downloads.DownloadMulti(files.Keys.ToList(), null, ok => done = ok);
        // Every file stops after 1000 bytes: two are under way, the other three wait for a free routine.
        world.RunUntil(() => _server.TestSeen.Count >= 2);
        // Allows 300 ms of real time for a third request to show up. At about 5 ms a frame this
        // adds up to roughly one second on the frame clock, well below the stall limit.
        var until = Environment.TickCount64 + 300;
        while (Environment.TickCount64 < until) { world.Frame(); Thread.Sleep(5); }
        Assert.Equal(2, _server.TestSeen.Count);

        // Once the server answers again, the stalled two resume and the rest follow, two at a time.
        foreach (var name in files.Keys) _server.StallAfter.TryRemove(name, out _);
        // One step past the 10 s limit fails both stalled attempts at once. The stalls had to be
        // lifted first, as the endpoint looks them up when a request arrives.
        world.Frame(11);
        world.RunUntil(() => done is not null);
        Assert.True(done);
        // Five first requests plus one resume for each of the two files that had stalled.
        Assert.Equal(7, _server.TestSeen.Count);
        Assert.Equal(2, _server.TestSeen.Count(s => s.Range == "bytes=1000-"));
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(world.LocalFile(name)));
    }

    [Fact]
    public void A_name_not_on_the_content_server_list_is_refused_with_a_log_and_no_callback()
    {
        using var world = World(_server.CdnBase);
        var called = false;
        Assert.False(world.Downloads.DownloadSingle("game/download0/nowhere.assetbundle", null, (_, _) => called = true));
        // Runs a frame before checking, so that a callback put off to the next tick would be
        // noticed.
        world.Frame();
        Assert.False(called);
        Assert.Contains(world.Log.Errors, e => e.Contains("资源包不在CDN里=>game/download0/nowhere.assetbundle"));
    }

    [Fact]
    public void The_bundle_loader_seam_gets_the_file_and_its_outcome()
    {
        _server.Publish("1.0.0", new Dictionary<string, byte[]> { [Bundle] = _big });
        using var world = World(_server.CdnBase);
        UseCdnList(world);
        // Typed as the interface, so the calls below use its shorter callbacks and not the
        // manager's own.
        global::TamselFramework.IBundleDownloader seam = world.Downloads;
        bool? ok = null;
        var last = 0f;
        Assert.True(seam.DownloadSingle(Bundle, p => last = p, success => ok = success));
        world.RunUntil(() => ok is not null);
        Assert.True(ok);
        // Through this interface progress arrives as a fraction, so a finished file ends at 1 and
        // not at its byte count.
        Assert.Equal(1f, last);
        // An unlisted name is refused here with false as well, so the loader can tell at once that
        // no outcome will follow.
        Assert.False(seam.DownloadSingle("game/download0/nowhere.assetbundle", null, _ => { }));
    }
}
