/*
 * Feeds one crash reporter from both the engine log and its own Log call, then checks the order,
 * the line format and the scrubbing of what RecentLines returns.
 */
using Engine.Logging;
using Main;

namespace Game.Tests.Main.Sdk;

public sealed class DesktopCrashReporterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsel-crash-").FullName;

    public void Dispose()
    {
        // The scrubber's secrets are static, so one left registered would reach other tests.
        SecretScrubber.Clear();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_report_carries_the_last_fifty_lines_oldest_first_with_secrets_scrubbed_even_once_forgotten()
    {
        using var reporter = new DesktopCrashReporter(_dir);
        SecretScrubber.Register("tok-98765");
        for (var i = 0; i < 60; i++)
        {
            if (i % 2 == 0) EngineLog.Info($"line {i}");
            else reporter.Log($"line {i}");
        }
        EngineLog.Warning("token tok-98765 refused");
        // Forgetting the secret before reading shows that scrubbing happens when a line is
        // recorded.
        SecretScrubber.Clear();

        var lines = reporter.RecentLines();
        Assert.Equal(DesktopCrashReporter.KeptLines, lines.Count);
        Assert.Equal("sdk: line 11", lines[0]);
        Assert.EndsWith("Info: line 12", lines[1]);
        Assert.Equal("sdk: line 59", lines[^2]);
        Assert.EndsWith("Warning: token [redacted] refused", lines[^1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Info: line 58$", lines[^3]);
    }
}
