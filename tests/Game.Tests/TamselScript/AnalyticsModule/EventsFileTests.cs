/*
 * These tests write real event files into a temporary folder and read them back as JSON lines. The
 * first drives the rotating line file directly, and the others go through the desktop recorder to
 * check property merging, secret scrubbing, allocation and writes from several threads. xUnit
 * builds a new instance for each test, so each gets its own folder, which Dispose removes.
 */
using System.Text.Json.Nodes;
using Main;

namespace Game.Tests.TamselScript.AnalyticsModule;

public sealed class EventsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "jsonl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // IOException also covers a folder that does not exist, so a test that failed before
        // writing anything still cleans up quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_is_rotated_at_its_cap_and_keeps_only_the_newest_rotations()
    {
        using var file = new JsonLinesFile(Path.Combine(_dir, "events.jsonl"), maxBytes: 1000, keepRotated: 2);
        // With a two-digit number a line is 97 characters plus its line break, so ten lines fit
        // under 1000 bytes and an eleventh does not. A hundred lines therefore overflow the live
        // file and two rotations, forcing the oldest ones out.
        for (var i = 0; i < 100; i++) file.Append($$"""{"n":{{i}},"pad":"{{new string('x', 80)}}"}""");

        var files = new[] { file.Path, file.RotatedPath(1), file.RotatedPath(2) };
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 1000, f));
        Assert.False(File.Exists(file.RotatedPath(3)));

        // Nothing is lost inside the kept files: their lines are the last ones written, in order.
        var kept = files.Reverse().SelectMany(File.ReadAllLines).Select(l => (int)JsonNode.Parse(l)!["n"]!).ToArray();
        // The files were read from the oldest rotation to the live file, so numbers must rise
        // without a gap. If 30 lines were kept, they would be 70 to 99.
        Assert.Equal(Enumerable.Range(100 - kept.Length, kept.Length), kept);
        Assert.Equal(99, kept[^1]);
    }

    [Fact]
    public void A_track_merges_the_common_properties_and_scrubs_registered_secrets()
    {
        SecretScrubber.Register("secret-token-123");
        try
        {
            using var recorder = new DesktopAnalyticsRecorder(_dir);
            // Both sources supply "shared", and the event's own value must win; c_gold comes only
            // from the provider, which shows the merge took place.
            recorder.SetCommonPropertiesProvider(() => new Dictionary<string, object?> { ["c_gold"] = 5, ["shared"] = "common" });
            recorder.Track("tile_unlock", new Dictionary<string, object?> { ["shared"] = "own", ["msg"] = "token secret-token-123 leaked" });

            var line = JsonNode.Parse(File.ReadAllLines(recorder.FilePath).Single())!;
            Assert.Equal("track", (string)line["kind"]!);
            Assert.Equal("own", (string)line["props"]!["shared"]!);
            Assert.Equal(5, (int)line["props"]!["c_gold"]!);
            Assert.DoesNotContain("secret-token-123", File.ReadAllText(recorder.FilePath));
        }
        finally
        {
            // Registered secrets are static state, so they are cleared even when an assertion
            // fails; otherwise later tests would have their text scrubbed too.
            SecretScrubber.Clear();
        }
    }

    [Fact]
    public void A_number_set_again_and_again_is_written_making_nothing()
    {
        using var recorder = new DesktopAnalyticsRecorder(_dir);
        // The first write stays outside the measurement, so one-time set-up is not counted against
        // the 19 repeats that follow.
        recorder.UserSet("latest_gold", 1);
        var bytes = global::Game.Tests.Support.ThreadBytes.Of(() =>
        {
            for (var i = 2; i <= 20; i++) recorder.UserSet("latest_gold", i);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(20, (int)JsonNode.Parse(File.ReadAllLines(recorder.FilePath)[^1])!["props"]!["latest_gold"]!);
    }

    [Fact]
    public void Lines_written_one_after_another_from_several_threads_each_hold_only_their_own_event()
    {
        var now = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        // The block form closes the recorder before the file is read below.
        using (var recorder = new DesktopAnalyticsRecorder(_dir, utcNow: () => now))
        {
            recorder.Track("big", new Dictionary<string, object?> { ["a"] = 1, ["text"] = new string('y', 3000), ["line"] = "one\ntwo\u2028three" });
            // A short event straight after one of over 3000 characters would show leftovers if any
            // text or property carried over; its props must hold just "b".
            recorder.Track("small", new Dictionary<string, object?> { ["b"] = 2 });
            Parallel.For(0, 200, i => recorder.Track("par", new Dictionary<string, object?> { ["i"] = i }));
            recorder.UserSet(new Dictionary<string, object?> { ["level"] = 3 });
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, DesktopAnalyticsRecorder.FolderName, DesktopAnalyticsRecorder.EventsFileName)).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // One big, one small, 200 parallel and one user_set line make 203. A raw line feed inside
        // "line" would split its record and change this count.
        Assert.Equal(203, lines.Count);
        Assert.Equal("2026-03-04T05:06:07.890Z", (string)lines[0]["ts"]!);
        Assert.Equal("one\ntwo\u2028three", (string)lines[0]["props"]!["line"]!);
        Assert.Equal(["b"], lines[1]["props"]!.AsObject().Select(p => p.Key));
        // Parallel.For gives no fixed order, so the values are sorted before comparing; each
        // number from 0 to 199 must appear exactly once.
        Assert.Equal(Enumerable.Range(0, 200), lines.Skip(2).Take(200).Select(l => (int)l["props"]!["i"]!).Order());
        Assert.All(lines.Skip(2).Take(200), l => Assert.Single(l["props"]!.AsObject()));
        Assert.Equal("user_set", (string)lines[^1]["kind"]!);
    }
}
