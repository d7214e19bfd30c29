/*
 * Checks that ConsoleLogSink loses no line and keeps each thread's order while four threads log at
 * once. Standard error is redirected into a string, the sink is attached, and the threads write
 * 500 numbered lines each. Detaching must flush whatever is still waiting, because the text is
 * read right after it.
 */
using Engine.Logging;

namespace Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void Lines_logged_from_several_threads_are_all_written_in_each_threads_order_once_the_sink_detaches()
    {
        var captured = new StringWriter();
        var before = Console.Error;
        Console.SetError(TextWriter.Synchronized(captured));
        try
        {
            ConsoleLogSink.Attach();
            // Tells this test's lines from anything else logged in the same process.
            var marker = Guid.NewGuid().ToString("N");
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 500; i++) EngineLog.Info($"{marker} {t} {i}");
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            EngineLog.Exception(new InvalidOperationException("boom " + marker), "sink test");
            ConsoleLogSink.Detach();

            var lines = captured.ToString().Split(Environment.NewLine).Where(l => l.Contains(marker, StringComparison.Ordinal)).ToList();
            for (var t = 0; t < 4; t++)
            {
                // Takes the number after the last space of each line. A lost, doubled or swapped
                // line breaks the match with 0 to 499; the order between threads is left open.
                var own = lines.Where(l => l.Contains($"{marker} {t} ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
                Assert.Equal(Enumerable.Range(0, 500), own);
            }
            Assert.Contains(lines, l => l.Contains("boom " + marker, StringComparison.Ordinal));
        }
        finally
        {
            // On the normal path this is a second Detach, so detaching twice has to be harmless.
            ConsoleLogSink.Detach();
            Console.SetError(before);
        }
    }
}
