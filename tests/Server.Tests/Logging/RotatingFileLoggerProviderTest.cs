/*
 * Runs the rolling file logger against real files and reads them back to check its size cap, the
 * number of files it keeps, its survival of a full disk and its cutting of huge lines. Each test
 * builds its own provider, logs through a logger created from it and disposes the provider before
 * reading. The tests on an ordinary disk use a temporary folder removed afterwards; the full-disk
 * test writes to a small mounted filesystem and is skipped where none can be mounted.
 */
using Microsoft.Extensions.Logging;
using Server.Logging;

namespace Server.Tests.Logging;

public sealed class RotatingFileLoggerProviderTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsel-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_flood_of_lines_stays_within_the_cap_and_the_kept_files()
    {
        var path = Path.Combine(_dir, "logs", "server.log");
        using (var provider = new RotatingFileLoggerProvider(path, maxBytes: 4096, keptFiles: 2))
        {
            var log = provider.CreateLogger("test");
            // A line here is over 90 bytes, so 2000 of them pass 180,000 bytes: far more than
            // three files of 4096 can hold.
            for (var i = 0; i < 2000; i++) log.LogInformation("call {I} refused: {Why}", i, new string('x', 40));
        }
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["server.log", "server.log.1", "server.log.2"], files);
        // The slack of 200 bytes lets a file pass the cap by a line, which is under 100 bytes
        // here.
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(_dir, "logs", f)).Length < 4096 + 200, f));
        Assert.Contains("call 1999 refused", File.ReadAllText(path));
        Assert.All(File.ReadAllLines(path), l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info test: call \d+ refused: x+$", l));
    }

    /// <summary>On a full disk a line is dropped, the caller never sees it, and the lines after the space returns are written.</summary>
    [SkippableFact]
    public void A_full_disk_drops_lines_without_throwing_and_the_log_goes_on_once_there_is_space()
    {
        using var fs = SmallFilesystem.TryMount();
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        var path = Path.Combine(fs.Root, "server.log");
        using var provider = new RotatingFileLoggerProvider(path, maxBytes: 1 << 20, keptFiles: 1);
        var log = provider.CreateLogger("test");
        log.LogWarning("before {N}", 1);

        fs.Fill();
        for (var i = 0; i < 50; i++) log.LogWarning("while full {N} {Pad}", i, new string('y', 2000));

        fs.Free();
        log.LogWarning("after {N}", 2);
        // The using disposes the provider a second time at the end, so a repeated Dispose has to
        // be harmless.
        provider.Dispose();
        var text = File.ReadAllText(path);
        Assert.Contains("before 1", text);
        Assert.Contains("after 2", text);
    }

    [Fact]
    public void A_line_of_a_huge_text_is_cut_saying_how_much_was_left_out()
    {
        var path = Path.Combine(_dir, "server.log");
        using (var provider = new RotatingFileLoggerProvider(path, maxBytes: 1 << 20, keptFiles: 1))
            provider.CreateLogger("test").LogInformation("refused: {Detail}", new string('z', 900_000));
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.True(line.Length < RotatingFileLoggerProvider.MaxLineChars + 100, $"{line.Length} characters");
        Assert.EndsWith("characters cut)", line);
    }
}
