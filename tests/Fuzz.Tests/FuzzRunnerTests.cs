/*
 * Runs FuzzRunner on tiny parsers whose faults are known in advance, and checks what it counts as
 * a failure, how far it shrinks an input and whether its runs repeat. The last test instead wraps
 * two real targets to measure how deep their mutated inputs get. Runs write to a temporary folder
 * that belongs to the test instance and is deleted in Dispose.
 */
namespace Fuzz.Tests;

public sealed class FuzzRunnerTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("fuzz-test-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so the folder is then
        // left behind.
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The only seed input is 64 zero bytes, so any other value or length a parser sees comes from
    /// mutation. isClear tells which exceptions are proper refusals.
    /// </summary>
    private FuzzResult Run(Action<byte[]> parse, Func<Exception, bool> isClear, long inputs = 3000) =>
        new FuzzRunner(new FuzzTarget("test/parser", _ => [new byte[64]], parse, isClear), new FuzzContext(_out),
            new FuzzOptions { Inputs = inputs, Seconds = 0, OutPath = _out }).Run();

    [Fact]
    public void An_unexpected_exception_is_counted_by_type_with_a_minimal_input_written_and_clear_errors_are_not()
    {
        var result = Run(b =>
        {
            // This check comes before the length check so that a single 0xFF byte still fails the
            // same way. That is why the reproduction can shrink to one byte; with the checks
            // swapped it would have to keep 32.
            if (b.Contains((byte)0xFF)) throw new NullReferenceException("a fault of the parser");
            if (b.Length < 32) throw new InvalidDataException("the input ends early");
        }, e => e is InvalidDataException);

        Assert.Equal(3000, result.Inputs);
        Assert.Equal([typeof(NullReferenceException).FullName!], result.Failures.Keys);
        var repro = Assert.Single(result.Reproductions);
        Assert.Equal([0xFF], File.ReadAllBytes(repro));
        Assert.Contains("a fault of the parser", File.ReadAllText(Path.ChangeExtension(repro, ".txt")));
    }

    [Fact]
    public void An_input_that_allocates_more_than_the_limit_is_a_failure_and_the_largest_allocation_is_reported()
    {
        // KeepAlive stops the array from being optimised away. The length test guards b[0] against
        // an empty input.
        var result = Run(b => GC.KeepAlive(new byte[b.Length > 0 && b[0] == 0xFF ? FuzzRunner.AllocationLimit + 1 : 1024]), _ => false, inputs: 200);
        Assert.True(result.LargestAllocation > FuzzRunner.AllocationLimit);
        Assert.Contains("allocation above 64 MiB", result.Failures.Keys);
        Assert.False(result.Clean);
    }

    /// <summary>
    /// A slow input is timed again before it counts: one held off its core once (here: slow the first time it is seen)
    /// passes, one slow every time is a failure.
    /// </summary>
    [Fact]
    public void A_slow_input_is_a_failure_only_when_it_is_slow_again()
    {
        var limit = TimeSpan.FromMilliseconds(500);
        // A slow input sleeps for twice the limit, 1 s, well clear of timing noise. MinimiseTries
        // is 0 because each attempt at shrinking would sleep again.
        FuzzResult RunSlow(Func<byte[], bool> slow, long inputs) =>
            new FuzzRunner(new FuzzTarget("test/slow", _ => [[1, 2, 3]], b => { if (slow(b)) Thread.Sleep(limit * 2); }, _ => false), new FuzzContext(_out),
                new FuzzOptions { Inputs = inputs, Seconds = 0, OutPath = _out, SlowLimit = limit, MinimiseTries = 0 }).Run();

        var seen = new HashSet<string>();
        // Add returns true only for an input not seen before, so each input is slow the first time
        // and quick when timed again. SlowestMs must then hold the second timing.
        var once = RunSlow(b => seen.Add(Convert.ToHexString(b)), inputs: 3);
        Assert.True(once.Clean, string.Join(", ", once.Failures.Keys));
        Assert.True(once.SlowestMs < limit.TotalMilliseconds);

        var always = RunSlow(_ => true, inputs: 1);
        Assert.Equal(["slower than 0.5 s"], always.Failures.Keys);
    }

    [Fact]
    public void The_same_seed_gives_the_same_inputs()
    {
        List<string> Inputs()
        {
            var seen = new List<string>();
            Run(b => seen.Add(Convert.ToHexString(b)), _ => false, inputs: 500);
            return seen;
        }
        // The lists are compared in order, so both runs must produce the same inputs in the same
        // sequence.
        Assert.Equal(Inputs(), Inputs());
    }

    /// <summary>
    /// How many mutated version files get past the zlib stream into the records: mutating the compressed file, hardly
    /// any; mutating the layout and compressing it again, most of them.
    /// </summary>
    [Fact]
    public void The_version_file_layout_target_reaches_the_records_where_the_compressed_one_stops_at_the_stream()
    {
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)!;
        var context = new FuzzContext(ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "fuzz-content")));
        double ReachedRecords(string parser)
        {
            var target = FuzzTargets.All().Single(t => t.Name == parser);
            long inputs = 0, reached = 0;
            // A copy of the target whose Parse keeps count around the real one. An input has
            // reached the records when it parses, or when it is refused with a message that does
            // not mention zlib. The exception is thrown on so that the runner still judges it as
            // usual.
            var counting = target with
            {
                Parse = b =>
                {
                    inputs++;
                    try { target.Parse(b); reached++; }
                    catch (Main.ContentFileException e) { if (!e.Message.Contains("zlib", StringComparison.Ordinal)) reached++; throw; }
                },
            };
            new FuzzRunner(counting, context, new FuzzOptions { Inputs = 2000, Seconds = 0, OutPath = _out }).Run();
            return (double)reached / inputs;
        }

        // Out of 2000 parser calls, fewer than 400 may reach the records here and more than 1800
        // must do so below.
        Assert.True(ReachedRecords("version-file") < 0.2, "the compressed target reaches the records only when a mutation misses the stream");
        Assert.True(ReachedRecords("version-file-layout") > 0.9, "the layout target reaches the records with nearly every input");
    }
}
