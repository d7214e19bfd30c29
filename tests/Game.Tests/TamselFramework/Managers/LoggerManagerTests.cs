/*
 * Checks the file logger: lines are buffered and written ten at a time, and each five hundred
 * messages go to a file of their own. The tests replace the clock, because both the line stamps
 * and the file names come from it. They also cover the exact bytes written, a path that cannot be
 * written, and the memory allocated on the logging thread. Buffered lines reach the disk only
 * through a full batch, a move to a new file or Flush, so tests call Flush before they read a
 * partial batch.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class LoggerManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsel-log-").FullName;
    /// <summary>
    /// The logger reads this field through a delegate, so a test can move time between two
    /// messages.
    /// </summary>
    private DateTime _now = new(2024, 3, 9, 21, 5, 7, 250);

    public void Dispose() => Directory.Delete(_dir, true);

    private LoggerManager Make()
    {
        // The clock is in place before Init, so that the start file's name carries the fixed time
        // and can be compared.
        var logger = new LoggerManager(_dir) { Now = () => _now };
        logger.Init();
        return logger;
    }

    [Fact]
    public void Lines_are_written_in_batches_of_ten()
    {
        var logger = Make();
        // Nine lines stay in memory and do not even create the file; the tenth triggers the write.
        for (var i = 1; i <= 9; i++) logger.OnLogMessage($"m{i}", LogKind.Info);
        Assert.False(File.Exists(logger.LogFilePath));
        logger.OnLogMessage("m10", LogKind.Error);

        var text = File.ReadAllText(logger.LogFilePath);
        Assert.EndsWith("2024-03-09-21-05-07-Start.txt", logger.LogFilePath);
        Assert.StartsWith("2024-03-09 21:05:07:250|Log|m1\r\n", text);
        Assert.Contains("|Error|m10\r\n", text);
        // Each line ends with its own "\r\n" and then the platform's line end. Splitting on the
        // pair gives ten lines and one empty piece after the last, hence the minus one.
        Assert.Equal(10, text.Split("\r\n" + Environment.NewLine).Length - 1);
    }

    [Fact]
    public void The_first_batch_makes_the_missing_folder_without_a_failed_open()
    {
        var thrown = new List<Exception>();
        var thread = Environment.CurrentManagedThreadId;
        // First-chance events also fire for exceptions that are caught, and for the whole process.
        // The thread check keeps out those of tests running at the same time.
        void Seen(object? _, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) lock (thrown) thrown.Add(e.Exception);
        }
        var logger = Make();
        // Makes sure the folder is really missing; otherwise the batch below would not test its
        // creation.
        Assert.False(Directory.Exists(logger.LogFolder));
        // Attached only around the logging, so exceptions from the set-up or from reading the file
        // do not count.
        AppDomain.CurrentDomain.FirstChanceException += Seen;
        try
        {
            for (var i = 1; i <= 10; i++) logger.OnLogMessage($"m{i}", LogKind.Info);
        }
        finally { AppDomain.CurrentDomain.FirstChanceException -= Seen; }
        Assert.StartsWith("2024-03-09 21:05:07:250|Log|m1\r\n", File.ReadAllText(logger.LogFilePath));
        // An exception's first throw in a process costs milliseconds: the start-up's first log line paid them.
        Assert.Empty(thrown);
        logger.Dispose();
    }

    [Fact]
    public void Every_five_hundred_messages_go_to_a_new_file_and_empty_ones_count()
    {
        var logger = Make();
        var first = logger.LogFilePath;
        // Adds to the count of 500 but writes no line: this one and m2 to m500 fill the first file
        // with 499 lines.
        logger.OnLogMessage("", LogKind.Info);
        for (var i = 2; i <= 500; i++) logger.OnLogMessage($"m{i}", LogKind.Info);
        // The new file is named with the time at message 501, not at message 500, so the moved
        // clock must show in its name.
        _now = _now.AddMinutes(1);
        logger.OnLogMessage("m501", LogKind.Warning);
        logger.Flush();

        Assert.EndsWith("2024-03-09-21-06-07.txt", logger.LogFilePath);
        // The double line end leaves a blank line after each message; only lines with text are
        // counted.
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
        // A flush after disposal must not bring back the line that disposal threw away.
        logger.Flush();
        var text = File.ReadAllText(logger.LogFilePath);
        Assert.Contains("kept", text);
        Assert.DoesNotContain("dropped", text);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_throws_into_no_logging_thread_and_is_reported_once()
    {
        var logger = Make();
        // A folder where the file should be: every append fails.
        Directory.CreateDirectory(logger.LogFilePath);
        var reports = new List<string>();
        // Warnings may arrive on the worker thread, so the list is locked. The logger's own report
        // comes through this same engine event.
        Action<LogMessage> watch = m => { if (m.Kind == LogKind.Warning) lock (reports) reports.Add(m.Message); };
        EngineLog.MessageLogged += watch;
        logger.AttachToEngineLog();
        Exception? thrown = null;
        try
        {
            // An exception that escaped a plain thread would end the process, so it is caught and
            // carried out in a local. Join makes sure it is set before it is checked.
            var worker = new Thread(() =>
            {
                try { for (var i = 0; i < 35; i++) EngineLog.Info("m" + i); }
                catch (Exception e) { thrown = e; }
            });
            worker.Start();
            worker.Join();
        }
        finally
        {
            logger.DetachFromEngineLog();
            EngineLog.MessageLogged -= watch;
        }
        Assert.Null(thrown);
        // 35 messages make three full batches, each of which fails to write, yet only one report
        // may appear.
        Assert.Single(reports, r => r.Contains("cannot be written", StringComparison.Ordinal));
        // Failed batches must not pile up: the buffer stays below one batch even though nothing
        // could be written.
        Assert.True(logger.BufferedLines < logger.FlushEvery);

        // Once the file can be written again, lines arrive again.
        Directory.Delete(logger.LogFilePath);
        for (var i = 0; i < 10; i++) logger.OnLogMessage("back" + i, LogKind.Info);
        logger.Flush();
        Assert.Contains("|Log|back9", File.ReadAllText(logger.LogFilePath));
    }

    // Each file holds exactly what the line-by-line writer put there: stamp, kind, message, the line's own "\r\n"
    // and the platform's line end, UTF-8 without a mark, added after what the file already held.
    [Fact]
    public void Files_hold_every_line_byte_for_byte_across_rollovers_chunk_seams_and_earlier_text()
    {
        var logger = Make();
        Directory.CreateDirectory(logger.LogFolder);
        // Text already in the file must stay in front, so the logger has to append and not
        // overwrite.
        File.WriteAllText(logger.LogFilePath, "earlier\n");
        // First in a fresh batch of 1024 characters: the pair's halves fall on either side of its first seam.
        var emojiAtSeam = new string('a', 1023 - "2024-03-09 21:05:07:250|Warning|".Length) + "\U0001F600 tail";
        // Covers a surrogate pair split by a batch seam, an empty message, a line far longer than
        // 1024 characters, characters of two and three UTF-8 bytes, and a message that holds the
        // separator itself. For the first, the prefix takes 32 characters and 991 letters follow,
        // so the pair starts on the 1024th character.
        var messages = new (string Text, LogKind Kind)[]
        {
            (emojiAtSeam, LogKind.Warning), ("plain", LogKind.Info), ("开始请求:http://127.0.0.1/x", LogKind.Info),
            ("", LogKind.Info), (new string('é', 5000), LogKind.Error), ("ß\u20AC", LogKind.Exception), ("a|b", LogKind.Assert),
        };
        var expected = new Dictionary<string, StringBuilder> { [logger.LogFilePath] = new("earlier\n") };
        for (var i = 0; i < 1234; i++)
        {
            var (text, kind) = messages[i % messages.Length];
            // The clock moves just before messages 501 and 1001, which open new files, so each
            // file gets its own name. 1234 messages give files of 500, 500 and 234.
            if (i % 500 == 0 && i > 0) _now = _now.AddSeconds(1);
            logger.OnLogMessage(text, kind);
            // Looked up after the call, because the message itself may have changed the path and
            // belongs to the new file.
            if (!expected.TryGetValue(logger.LogFilePath, out var file)) expected[logger.LogFilePath] = file = new();
            if (text.Length > 0)
                file.Append(_now.ToString(LoggerManager.StampPattern, CultureInfo.InvariantCulture)).Append('|')
                    .Append(LoggerManager.TypeName(kind)).Append('|').Append(text).Append("\r\n").Append(Environment.NewLine);
        }
        logger.Flush();
        logger.Dispose();

        Assert.Equal(3, expected.Count);
        foreach (var (path, text) in expected)
            Assert.Equal(new UTF8Encoding(false).GetBytes(text.ToString()), File.ReadAllBytes(path));
    }

    // The thread that logs makes nothing for a line, nor for a move to a new file (its name, the old file's last
    // lines and the new one's opening are the pool thread's); the files hold every line as before.
    [Fact]
    public void A_steady_line_and_a_move_to_a_new_file_make_nothing_on_the_logging_thread()
    {
        var logger = Make();
        // One constant string, so building the message costs nothing that could be mistaken for
        // the logger's own allocation.
        const string message = "[thread-7]开始请求:http://127.0.0.1:5000/api/task";
        // Waits for the background part of a move and gives up after 30 seconds, so that a stuck
        // move fails the test instead of hanging it.
        void Moved()
        {
            var until = Environment.TickCount64 + 30_000;
            while (logger.MovePending)
            {
                if (Environment.TickCount64 > until) throw new TimeoutException("the move to a new file was not done");
                Thread.Sleep(1);
            }
        }
        // The first file and batch, the first move and the first use of each path, are paid once.
        for (var i = 0; i < 1100; i++)
        {
            // 1100 lines pass the marks at 500 and 1000, so moves have been made before measuring
            // begins.
            logger.OnLogMessage(message, LogKind.Info);
            Moved();
        }
        long steady = 0, moves = 0;
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < 1200; i++)
            {
                // Half a second per line keeps the stamp changing and gives the moves at 1500 and
                // 2000 different file names.
                _now = _now.AddMilliseconds(500);
                // The counter belongs to the calling thread, so work handed to the pool is not in
                // it. It is read right around the call, which leaves out the clock change and the
                // wait.
                var before = GC.GetAllocatedBytesForCurrentThread();
                logger.OnLogMessage(message, LogKind.Info);
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                // A move that finishes before this check is counted as a steady line. The result
                // does not suffer, since both sums must be zero; the split only makes the failure
                // message more useful.
                if (logger.MovePending) moves += made;
                else steady += made;
                Moved();
            }
        });
        logger.Flush();
        logger.Dispose();

        Assert.True(steady == 0 && moves == 0, $"{steady} B in steady lines, {moves} B in the lines that moved to a new file");
        // Every line is in a file, the moves' last ones too.
        Assert.Equal(2300, Directory.GetFiles(logger.LogFolder).Sum(f => File.ReadAllLines(f).Count(l => l.Contains("开始请求", StringComparison.Ordinal))));
    }
}
