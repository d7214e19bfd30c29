using Engine.Logging;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class LoggerManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsel-log-").FullName;
    private DateTime _now = new(2024, 3, 9, 21, 5, 7, 250);

    public void Dispose() => Directory.Delete(_dir, true);

    private LoggerManager Make()
    {
        var logger = new LoggerManager(_dir) { Now = () => _now };
        logger.Init();
        return logger;
    }

    [Fact]
    public void Lines_are_written_in_batches_of_ten()
    {
        var logger = Make();
        for (var i = 1; i <= 9; i++) logger.OnLogMessage($"m{i}", LogKind.Info);
        Assert.False(File.Exists(logger.LogFilePath));
        logger.OnLogMessage("m10", LogKind.Error);

        var text = File.ReadAllText(logger.LogFilePath);
        Assert.EndsWith("2024-03-09-21-05-07-Start.txt", logger.LogFilePath);
        Assert.StartsWith("2024-03-09 21:05:07:250|Log|m1\r\n", text);
        Assert.Contains("|Error|m10\r\n", text);
        Assert.Equal(10, text.Split("\r\n" + Environment.NewLine).Length - 1);
    }

    [Fact]
    public void Every_five_hundred_messages_go_to_a_new_file_and_empty_ones_count()
    {
        var logger = Make();
        var first = logger.LogFilePath;
        logger.OnLogMessage("", LogKind.Info);
        for (var i = 2; i <= 500; i++) logger.OnLogMessage($"m{i}", LogKind.Info);
        _now = _now.AddMinutes(1);
        logger.OnLogMessage("m501", LogKind.Warning);
        logger.Flush();

        Assert.EndsWith("2024-03-09-21-06-07.txt", logger.LogFilePath);
        Assert.Equal(499, File.ReadAllLines(first).Count(l => l.Length > 0));
        Assert.Contains("|Warning|m501", File.ReadAllText(logger.LogFilePath));
        Assert.Equal(Path.Combine(_dir, "Reporter"), Path.GetDirectoryName(first));
    }

    [Fact]
    public void Dispose_drops_buffered_lines_and_flush_writes_them()
    {
        var logger = Make();
        logger.OnLogMessage("kept", LogKind.Info);
        logger.Flush();
        logger.OnLogMessage("dropped", LogKind.Info);
        logger.Dispose();
        logger.Flush();
        var text = File.ReadAllText(logger.LogFilePath);
        Assert.Contains("kept", text);
        Assert.DoesNotContain("dropped", text);
    }
}
