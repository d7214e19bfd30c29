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
            for (var i = 0; i < 2000; i++) log.LogInformation("call {I} refused: {Why}", i, new string('x', 40));
        }
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["server.log", "server.log.1", "server.log.2"], files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(_dir, "logs", f)).Length < 4096 + 200, f));
        Assert.Contains("call 1999 refused", File.ReadAllText(path));
        Assert.All(File.ReadAllLines(path), l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info test: call \d+ refused: x+$", l));
    }
}
