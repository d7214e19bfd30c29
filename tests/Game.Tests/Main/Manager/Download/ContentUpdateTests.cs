/*
 * Checks whole content updates, from the version files through package or bundle downloads to the
 * local files and stored version. Each test publishes content on the real server or crafts files
 * for the test endpoints, builds a DownloadWorld on the matching base URL, starts the update and
 * pumps frames until it reports an outcome. The server fixture is shared by the tests of this
 * class, whereas the shipped folder is made anew for each test. Assertions then compare the
 * recorded requests, the files on disk, the log and the saved version.
 */
using System.IO.Compression;
using Engine.Storage;
using Main;

namespace Game.Tests.Main.Manager.Download;

/// <summary>The content-server update end to end: the game against the local server serving built content on loopback.</summary>
[Collection("content server")]
public class ContentUpdateTests : IClassFixture<ContentServerFixture>, IDisposable
{
    private const string A = "game/download0/a.assetbundle";
    private const string B = "game/download0/b.assetbundle";
    private const string C = "game/download0/c.assetbundle";
    private const string D = "game/download/d.assetbundle";

    private readonly ContentServerFixture _server;
    /// <summary>
    /// xUnit builds a new instance for each test, so this folder belongs to one test and is removed
    /// in Dispose.
    /// </summary>
    private readonly string _shipped = Path.Combine(Path.GetTempPath(), "tamsel-shipped-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, byte[]> _v100 = new()
    {
        [A] = ContentServerFixture.Bytes(1, 20_000),
        [B] = ContentServerFixture.Bytes(2, 150_000),
        [C] = ContentServerFixture.Bytes(3, 30_000),
    };

    public ContentUpdateTests(ContentServerFixture server)
    {
        _server = server;
        // The shipped content is version 1.0.0 with the same three bundles.
        Directory.CreateDirectory(_shipped);
        // Just the list is written, not the bundles: the game knows of version 1.0.0 and its
        // records, while the bundle bytes have to come from the content server.
        File.WriteAllBytes(Path.Combine(_shipped, ConstDefine.VersionFileName), VersionFile.Write("1.0.0", ContentServerFixture.Records(_v100)));
    }

    public void Dispose()
    {
        // The throttle sits on the shared server, so it is put back here even when a test fails
        // halfway; otherwise later tests would run at the slow rate.
        _server.Content.Settings.ThrottleBytesPerSecond = 0;
        try { Directory.Delete(_shipped, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// C reuses the same array, so its MD5 and size equal those of 1.0.0 and it must not be fetched
    /// again. B gets another seed and grows from 150,000 to 160,000 bytes.
    /// </summary>
    private Dictionary<string, byte[]> V101() => new()
    {
        [B] = ContentServerFixture.Bytes(22, 160_000), // changed
        [C] = _v100[C],                                // unchanged
        [D] = ContentServerFixture.Bytes(4, 50_000),   // new, in a "/download/" folder
    };                                                 // A is gone

    private static bool Update(DownloadWorld world, Action<BaseParams>? onProgress = null)
    {
        // Null means still running. The callback stores true or false, and the wait ends on
        // either, so a refused update returns false instead of timing out.
        bool? outcome = null;
        if (onProgress is not null) world.Versions.OnDownloadProgress += onProgress;
        ContentUpdateRunner.Start(world.Versions, null, ok => outcome = ok);
        world.RunUntil(() => outcome is not null);
        // Removed again because one test updates the same world twice with a different handler
        // each time; the first list must not receive the second update's progress.
        if (onProgress is not null) world.Versions.OnDownloadProgress -= onProgress;
        return outcome!.Value;
    }

    [Fact]
    public void A_first_update_takes_the_package_then_a_later_one_only_the_changed_bundles()
    {
        _server.Publish("1.0.0", _v100);
        using var world = new DownloadWorld(_shipped, baseUrl: _server.CdnBase);

        // Nothing in the writable folder yet: the whole package.
        var packageProgress = new List<ulong>();
        Assert.True(Update(world, p => packageProgress.Add(p.ULong2)));
        var package = _server.Content.PackageName;
        // The package name carries the channel in lower case and the version with underscores for
        // dots, so 1.0.0 ends in "1_0_0".
        Assert.Equal("game_googleplay_1_0_0.zip", package);
        Assert.Contains(_server.Served, r => r.File == package && r.Status == 200);
        foreach (var (name, bytes) in _v100) Assert.Equal(bytes, File.ReadAllBytes(world.LocalFile(name)));
        // The package is gone once its bundles are in place; what stays are the unpacked files.
        Assert.False(File.Exists(world.LocalFile(package)));
        Assert.Equal("1.0.0", Prefs.GetString(ConstDefine.ResourceVersionKey));
        Assert.NotEmpty(packageProgress);

        // The content server moves on: B changes, D is new, A is gone.
        var v101 = V101();
        _server.Publish("1.0.1", v101);
        var progress = new List<(int Files, int Total, ulong Bytes, ulong TotalBytes)>();
        Assert.True(Update(world, p => progress.Add((p.Int1, p.Int2, p.ULong1, p.ULong2))));

        // Filtering by extension drops the version files from the comparison. The names are sorted
        // because two downloads may finish in either order, and a bundle fetched twice would show
        // up as an extra entry.
        var fetched = _server.Served.Where(r => r.Status is 200 or 206 && r.File.EndsWith(".assetbundle")).Select(r => r.File).Order().ToList();
        Assert.Equal(new[] { D, B }.Order(), fetched);
        Assert.Equal(v101[B], File.ReadAllBytes(world.LocalFile(B)));
        Assert.Equal(v101[D], File.ReadAllBytes(world.LocalFile(D)));
        Assert.Equal(_v100[C], File.ReadAllBytes(world.LocalFile(C)));
        Assert.False(File.Exists(world.LocalFile(A)));
        Assert.Equal("1.0.1", Prefs.GetString(ConstDefine.ResourceVersionKey));
        Assert.Equal("1.0.1", world.Versions.LocalAssetsVersion);
        // 160,000 bytes for B and 50,000 for D make 210,000, so the last report has to be 2 of 2
        // files and 210,000 of 210,000 bytes.
        var total = (ulong)(v101[B].Length + v101[D].Length);
        Assert.Equal((2, 2, total, total), progress[^1]);
        // Comparing the byte counts with their sorted copy proves that the progress never goes
        // backwards.
        Assert.True(progress.Select(p => p.Bytes).SequenceEqual(progress.Select(p => p.Bytes).Order()));
        // The local record must have taken over the new size of 160,000, not just the file on
        // disk.
        Assert.Equal(v101[B].Length, (int)world.Versions.GetAssetBundleInfo(B)!.Size);
    }

    [Fact]
    public void A_game_stopped_mid_file_resumes_that_file_with_a_range_request_when_it_starts_again()
    {
        _server.Publish("1.0.0", _v100);
        // Passed to all three worlds, so none of them owns it and disposing one leaves its files
        // for the next. The outer finally block deletes it.
        var dataDir = Path.Combine(Path.GetTempPath(), "tamsel-dl-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new DownloadWorld(_shipped, dataDir, _server.CdnBase))
            {
                Assert.True(Update(first));
            }
            var v101 = V101();
            _server.Publish("1.0.1", v101);
            // Slow enough to stop the game while B is half there.
            _server.Content.Settings.ThrottleBytesPerSecond = 400_000;
            long kept;
            var world = new DownloadWorld(_shipped, dataDir, _server.CdnBase);
            try
            {
                // With a single routine the files come one after the other, so no other bundle is
                // downloading beside B when the game stops.
                world.Downloads.RoutineCount = 1;
                ContentUpdateRunner.Start(world.Versions, null, null);
                var temp = world.LocalFile(B) + ".temp";
                // At 400,000 bytes per second B takes about 0.4 s, and this holds after roughly
                // 0.1 s, which leaves time to stop before the file is complete.
                world.RunUntil(() => File.Exists(temp) && new FileInfo(temp).Length > 40_000);
            }
            finally
            {
                // Runs even if the wait times out, so the partial file is closed before the outer
                // block deletes the folder.
                world.Stop();
            }
            // Measured after the stop because more bytes may have been written since the condition
            // held; the resume has to start at exactly this length.
            kept = new FileInfo(world.LocalFile(B) + ".temp").Length;
            // Both bounds are inclusive: above the 40,000 waited for and at least one byte short
            // of the 160,000 of B, or there would be nothing to resume.
            Assert.InRange(kept, 40_001, v101[B].Length - 1);
            _server.Content.Settings.ThrottleBytesPerSecond = 0;
            // The server notices the dropped connection a moment later.
            SpinWait.SpinUntil(() => _server.Served.Any(r => r.File == B), 5000);
            // Cleared after the broken request for B has been recorded. If that entry arrived
            // later, it would be counted beside the resumed request and the check for a single one
            // would fail.
            _server.Served.Clear();

            using var again = new DownloadWorld(_shipped, dataDir, _server.CdnBase);
            Assert.True(Update(again));
            var resumed = _server.Served.Where(r => r.File == B).ToList();
            // One request that starts at the kept length: with 48,000 bytes on disk it would read
            // "bytes=48000-".
            Assert.Equal($"bytes={kept}-", Assert.Single(resumed).Range);
            Assert.Equal(206, resumed[0].Status);
            Assert.Equal(v101[B], File.ReadAllBytes(again.LocalFile(B)));
            Assert.Equal("1.0.1", again.Versions.LocalAssetsVersion);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_package_with_an_entry_that_leaves_the_writable_folder_is_refused_and_changes_nothing()
    {
        // A hand-made content server whose package hides "../escaped.txt" between real bundles.
        const string package = "game_googleplay_2_0_0.zip";
        using var zip = new MemoryStream();
        // Left open because the zip's directory is written when the archive is disposed, and the
        // bytes are read from the stream after that.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            // A valid bundle comes before the escaping entry, so the test also shows that nothing
            // is unpacked ahead of the refusal.
            using (var s = archive.CreateEntry(A).Open()) s.Write(_v100[A]);
            using (var s = archive.CreateEntry("../escaped.txt").Open()) s.Write("gotcha"u8);
        }
        var zipBytes = zip.ToArray();
        // The package is listed with its real MD5 and size, so it agrees with its record and the
        // refusal has to come from the entry name.
        var records = ContentServerFixture.Records(new Dictionary<string, byte[]> { [A] = _v100[A], [package] = zipBytes });
        _server.TestFiles[ConstDefine.VersionNumFileName] = VersionFile.WriteVersionNumber("2.0.0");
        _server.TestFiles[ConstDefine.VersionFileName] = VersionFile.Write("2.0.0", records);
        _server.TestFiles[package] = zipBytes;

        using var world = new DownloadWorld(_shipped, baseUrl: _server.TestCdnBase);
        using var restart = new HubWatch(CheckVersionEvent.RestartToFix);
        Assert.False(Update(world));

        Assert.Equal(1, restart.Count);
        // Seen from the data folder, "../escaped.txt" would land in its parent, so that is where
        // the test looks.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(world.DataDir)!, "escaped.txt")));
        Assert.False(File.Exists(world.LocalFile(A)));
        Assert.False(File.Exists(world.LocalFile(package)));
        Assert.Contains(world.Log.Errors, e => e.Contains("../escaped.txt"));
        // The stored version is still the shipped one, so a refused package does not count as an
        // update.
        Assert.Equal("1.0.0", Prefs.GetString(ConstDefine.ResourceVersionKey));
    }

    [Fact]
    public void The_content_server_version_file_lists_its_package_and_the_number_file_its_version()
    {
        _server.Publish("1.2.3", _v100);
        using var world = new DownloadWorld(_shipped, baseUrl: _server.CdnBase);
        // Counts both callbacks, so the wait does not depend on which of the two fetches finishes
        // first.
        var done = 0;
        world.Versions.InitCDNVersionInfo(() => done++);
        world.Versions.InitCDNAssetBundleInfo(() => done++);
        world.RunUntil(() => done == 2);
        Assert.Equal("1.2.3", world.Versions.CDNVersion);
        Assert.Equal("game_googleplay_1_2_3.zip", world.Versions.GetZipFileName());
        var record = world.Versions.GetCdnAssetBundleInfo("game_googleplay_1_2_3.zip");
        Assert.NotNull(record);
        // Three bundles plus the package's own record.
        Assert.Equal(4, world.Versions.CdnVersionDic.Count);
    }

    [Fact]
    public void Version_files_the_inflater_rejects_still_reach_the_done_step_with_the_local_list_in_place()
    {
        // Both files get the same six bytes, so each of the two fetches ends in its failure
        // handler.
        var broken = Convert.FromHexString("58E239423AD9");
        _server.TestFiles[ConstDefine.VersionNumFileName] = broken;
        _server.TestFiles[ConstDefine.VersionFileName] = broken;
        using var world = new DownloadWorld(_shipped, baseUrl: _server.TestCdnBase);
        // The local list has to be loaded first, since it is what fills in for the unreadable one.
        var reconciled = world.Versions.LoadLocalVersionAndAssetFile();
        world.RunUntil(() => reconciled.IsDone);
        var done = 0;
        world.Versions.InitCDNVersionInfo(() => done++);
        world.Versions.InitCDNAssetBundleInfo(() => done++);
        world.RunUntil(() => done == 2);
        Assert.Equal(world.Versions.LocalAssetsVersionDic!.Keys.Order(), world.Versions.CdnVersionDic.Keys.Order());
        Assert.Contains(world.Log.Errors, e => e.Contains("InitCDNVersionInfo failHandler: VersionNumFile.bytes"));
        Assert.Contains(world.Log.Errors, e => e.Contains("OnInitCDNAssetBundleInfo failHandler: VersionFile.bytes"));
    }

    [Fact]
    public void A_failed_fetch_of_the_version_file_leaves_a_copy_of_the_local_list_in_its_place()
    {
        // The fixture maps no endpoint under this path, so the version file cannot be fetched.
        using var world = new DownloadWorld(_shipped, baseUrl: _server.BaseUrl + "/nothing-here");
        var reconciled = world.Versions.LoadLocalVersionAndAssetFile();
        world.RunUntil(() => reconciled.IsDone);
        var done = false;
        world.Versions.InitCDNAssetBundleInfo(() => done = true);
        world.RunUntil(() => done);
        Assert.Equal(world.Versions.LocalAssetsVersionDic!.Keys.Order(), world.Versions.CdnVersionDic.Keys.Order());
        // Equal names but separate objects: a change to a record in one list must not show through
        // in the other.
        Assert.NotSame(world.Versions.GetAssetBundleInfo(A), world.Versions.GetCdnAssetBundleInfo(A));
        Assert.Contains(world.Log.Errors, e => e.Contains("OnInitCDNAssetBundleInfo failHandler"));
    }
}
