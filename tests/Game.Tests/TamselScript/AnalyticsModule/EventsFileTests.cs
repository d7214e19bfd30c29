using System.Text.Json.Nodes;
using Main;

namespace Game.Tests.TamselScript.AnalyticsModule;

public sealed class EventsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "jsonl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_is_rotated_at_its_cap_and_keeps_only_the_newest_rotations()
    {
        using var file = new JsonLinesFile(Path.Combine(_dir, "events.jsonl"), maxBytes: 1000, keepRotated: 2);
        for (var i = 0; i < 100; i++) file.Append($$"""{"n":{{i}},"pad":"{{new string('x', 80)}}"}""");

        var files = new[] { file.Path, file.RotatedPath(1), file.RotatedPath(2) };
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 1000, f));
        Assert.False(File.Exists(file.RotatedPath(3)));

        // Nothing is lost inside the kept files: their lines are the last ones written, in order.
        var kept = files.Reverse().SelectMany(File.ReadAllLines).Select(l => (int)JsonNode.Parse(l)!["n"]!).ToArray();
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
            SecretScrubber.Clear();
        }
    }
}
