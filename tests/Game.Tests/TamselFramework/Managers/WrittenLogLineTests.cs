/*
 * Checks that interpolated log calls write the same text as ordinary strings, allocate nothing
 * once warmed up, and do no formatting when their kind is filtered out. Each test attaches a
 * LoggerManager and a DesktopCrashReporter to the static EngineLog, logs through it, and compares
 * what the file and the reporter's recent lines hold. Dispose detaches both before deleting their
 * folder.
 */
using System.Globalization;
using Engine.Logging;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogAloneCollection
{
    // Counts bytes on the logging thread: no other test may log or listen meanwhile.
    public const string Name = "engine log alone";
}

[Collection(EngineLogAloneCollection.Name)]
public sealed class WrittenLogLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsel-logline-").FullName;
    private readonly LoggerManager _file;
    private readonly DesktopCrashReporter _crash;

    public WrittenLogLineTests()
    {
        _file = new LoggerManager(_dir);
        _file.Init();
        _file.AttachToEngineLog();
        _crash = new DesktopCrashReporter(_dir);
    }

    public void Dispose()
    {
        // The minimum kind is static and one test raises it, so it is put back even when that test
        // fails halfway.
        EngineLog.MinimumKind = LogKind.Info;
        _crash.Dispose();
        _file.Dispose();
        Directory.Delete(_dir, true);
    }

    private enum Mode { Idle, Chasing }

    /// <summary>
    /// Counts its own formatting: the first ToString returns "1", so the written text also shows
    /// how often the value was formatted.
    /// </summary>
    private sealed class Counted
    {
        public int Formatted;
        public override string ToString() => (++Formatted).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Mixes the kinds of hole a log line may have: a plain int, a float with a format, an enum, a
    /// left-aligned string and a right-aligned int. "Knight" is padded to eight characters.
    /// </summary>
    private static void Line(int map, float x, Mode mode, string name, int i)
    {
        EngineLog.Info($"World: entered map {map} at {x:F1} ({mode}) by {name,-8}| step {i,5}");
    }

    [Fact]
    public void A_written_interpolated_line_reads_as_the_string_would_in_the_file_and_the_crash_report_and_costs_nothing()
    {
        var expected = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            Line(331 + i, i * 1.25f, (Mode)(i % 2), "Knight", i);
            expected.Add($"World: entered map {331 + i} at {i * 1.25f:F1} ({(Mode)(i % 2)}) by {"Knight",-8}| step {i,5}");
        }
        // A line longer than the kept buffer first held, and one with a span in it.
        var longName = new string('x', 700);
        Line(1, 2f, Mode.Idle, longName, 3);
        expected.Add($"World: entered map 1 at {2f:F1} (Idle) by {longName,-8}| step {3,5}");
        EngineLog.Info($"{"tile".AsSpan()} {7} locked");
        expected.Add("tile 7 locked");

        // Steady lines, after a round that lets the file's batch and the report's slots settle.
        for (var i = 0; i < 50; i++) Line(331, i * 0.5f, Mode.Chasing, "Knight", i);
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 50; i < 300; i++) Line(331, i * 0.5f, Mode.Chasing, "Knight", i);
        });

        var recent = _crash.RecentLines();
        _file.Flush();
        // Takes the text after the second '|' of each file line, which drops the leading columns.
        // The message's own '|' comes later and is kept.
        var written = File.ReadAllLines(_file.LogFilePath).Where(l => l.Contains('|')).Select(l => l[(l.IndexOf('|', l.IndexOf('|') + 1) + 1)..]).ToList();
        // Skips whatever was logged before the first expected line, then takes the 42 expected
        // ones, leaving out the steady lines behind them.
        Assert.Equal(expected, written.SkipWhile(w => w != expected[0]).Take(expected.Count));
        // The last step is 299, so x is 149.5. Cutting after the first ": " removes the reporter's
        // prefix and leaves the colon in "World: " alone.
        Assert.Equal($"World: entered map 331 at {299 * 0.5f:F1} (Chasing) by Knight  | step   299", recent[^1][(recent[^1].IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_line_below_the_written_kind_formats_none_of_its_values()
    {
        EngineLog.MinimumKind = LogKind.Warning;
        var value = new Counted();
        // Neither the text nor the counter may be touched for a hundred filtered lines, so the
        // check for the kind has to come before any hole is formatted.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 100; i++) EngineLog.Info($"quiet {value} {i}");
        }));
        Assert.Equal(0, value.Formatted);
        EngineLog.MinimumKind = LogKind.Info;
        EngineLog.Info($"loud {value}");
        // Two listeners receive the line, yet the value is formatted once: the finished text is
        // shared between them.
        Assert.Equal(1, value.Formatted);
        Assert.EndsWith("Info: loud 1", _crash.RecentLines()[^1]);
    }
}
