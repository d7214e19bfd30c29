/*
 * Checks that EngineLog writes interpolated values as their own text, and that a throwing sink
 * neither disturbs the caller nor silences the other sinks. Both tests read the messages back by
 * kind from a LogCapture.
 */
using Engine.Logging;
using Engine.Tests.Audio;

namespace Engine.Tests.Logging;

public sealed class EngineLogTests
{
    // Written as each value's own formatting writes it, whichever way the line formats it.
    [Fact]
    public void An_info_line_writes_truths_and_wide_numbers_as_their_own_text()
    {
        using var log = new LogCapture();
        // 1L << 40 is 1099511627776, too wide for an int, so a narrowed number would show up as
        // different text.
        var (yes, no, big, half) = (true, false, 1L << 40, 2.5);
        EngineLog.Info($"checked {yes}/{no}: {big} at {half}");
        Assert.Contains($"checked {bool.TrueString}/{bool.FalseString}: {(1L << 40).ToString()} at {2.5.ToString()}", log.Of(LogKind.Info));
    }

    [Fact]
    public void A_sink_that_throws_never_reaches_the_caller_and_is_reported_once()
    {
        using var log = new LogCapture();
        var calls = 0;
        Action<LogMessage> broken = _ => { calls++; throw new IOException("disk gone"); };
        EngineLog.MessageLogged += broken;
        Exception? thrown = null;
        try
        {
            // An exception that escapes a thread would end the test process, so it is caught and
            // carried out in a local. Join makes that local and the counter ready to read.
            var worker = new Thread(() =>
            {
                try { for (var i = 0; i < 3; i++) EngineLog.Info("from a worker " + i); }
                catch (Exception e) { thrown = e; }
            });
            worker.Start();
            worker.Join();
        }
        finally { EngineLog.MessageLogged -= broken; }

        Assert.Null(thrown);
        // The other sinks still get every message, and the one report.
        Assert.Equal(3, log.Of(LogKind.Info).Count(l => l.StartsWith("from a worker", StringComparison.Ordinal)));
        // The sink fails for each of the three messages, but one warning is expected.
        Assert.Single(log.Warnings, w => w.Contains("disk gone", StringComparison.Ordinal));
        // The sink stays subscribed after it throws. It may be handed further messages such as the
        // report, so the count is a lower bound.
        Assert.True(calls >= 3);
    }
}
