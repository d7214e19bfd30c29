using System.Diagnostics;

namespace Fuzz;

/// <summary>Feeds one parser its seeds, then mutated inputs, and keeps what failed with a small input that shows it.</summary>
public sealed class FuzzRunner(FuzzTarget target, FuzzContext context, FuzzOptions options)
{
    public const long AllocationLimit = 64L * 1024 * 1024;
    // A slow input is timed this many times more and counts by its fastest run: on a busy machine one run can be
    // held off its core for a second by others, which says nothing about the parser.
    private const int SlowRetimes = 2;

    private readonly Dictionary<string, (byte[] Input, Exception? Error)> _firstFailure = new(StringComparer.Ordinal);
    private byte[] _current = [];
    private long _startedTicks;

    public FuzzResult Run()
    {
        var result = new FuzzResult { Parser = target.Name };
        var seeds = target.Seeds(context).Where(s => s is not null).ToList();
        if (seeds.Count == 0) seeds.Add([]);
        var random = new Random(options.Seed ^ StableHash(target.Name));
        var mutator = new Mutator(random, seeds);
        // One unmeasured run first: start-up work (JIT, a server's first login) is not the parser's speed.
        try { target.Parse(seeds[0]); } catch (Exception) { }
        using var watchdog = StartWatchdog();
        var clock = Stopwatch.StartNew();
        var index = 0;
        while (result.Inputs < options.Inputs && (options.Seconds <= 0 || clock.Elapsed.TotalSeconds < options.Seconds))
        {
            var input = index < seeds.Count ? seeds[index++] : mutator.Next();
            var (failure, error, allocated, elapsed) = Feed(input);
            result.Inputs++;
            if (allocated > result.LargestAllocation) result.LargestAllocation = allocated;
            if (elapsed.TotalMilliseconds > result.SlowestMs)
            {
                result.SlowestMs = elapsed.TotalMilliseconds;
                result.SlowestLength = input.Length;
            }
            if (failure is null) continue;
            result.Failures[failure] = result.Failures.GetValueOrDefault(failure) + 1;
            _firstFailure.TryAdd(failure, (input, error));
        }
        result.Seconds = clock.Elapsed.TotalSeconds;
        foreach (var (kind, (input, error)) in _firstFailure)
            result.Reproductions.Add(WriteReproduction(kind, Minimise(kind, input), error));
        return result;
    }

    /// <summary>One input; the failure kind (an unexpected exception's type, too much memory, too slow) or null.</summary>
    private (string? Failure, Exception? Error, long Allocated, TimeSpan Elapsed) Feed(byte[] input)
    {
        _current = input;
        Exception? error = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Volatile.Write(ref _startedTicks, start);
        try { target.Parse(input); }
        catch (Exception e) { error = e; }
        var elapsed = Stopwatch.GetElapsedTime(start);
        Volatile.Write(ref _startedTicks, 0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (var i = 0; i < SlowRetimes && elapsed > options.SlowLimit; i++) elapsed = TimeSpan.FromTicks(Math.Min(elapsed.Ticks, Time(input).Ticks));
        string? failure = null;
        if (error is not null && !target.IsClearError(error))
            failure = error.GetType().FullName + (error.InnerException is { } inner ? $" ({inner.GetType().Name})" : "");
        else if (allocated > AllocationLimit) failure = "allocation above 64 MiB";
        else if (elapsed > options.SlowLimit) failure = SlowFailure;
        return (failure, error, allocated, elapsed);
    }

    private string SlowFailure => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"slower than {options.SlowLimit.TotalSeconds:0.###} s");

    private TimeSpan Time(byte[] input)
    {
        var start = Stopwatch.GetTimestamp();
        Volatile.Write(ref _startedTicks, start);
        try { target.Parse(input); }
        catch (Exception) { }
        Volatile.Write(ref _startedTicks, 0);
        return Stopwatch.GetElapsedTime(start);
    }

    /// <summary>Shortens the input while it fails the same way: cut chunks of halving size, a bounded number of tries.</summary>
    private byte[] Minimise(string kind, byte[] input)
    {
        var best = input;
        var tries = 0;
        for (var chunk = Math.Max(1, best.Length / 2); chunk >= 1 && tries < options.MinimiseTries; chunk /= 2)
        {
            for (var at = 0; at < best.Length && tries < options.MinimiseTries; tries++)
            {
                byte[] candidate = [.. best.AsSpan(0, at), .. best.AsSpan(Math.Min(best.Length, at + chunk))];
                if (Feed(candidate).Failure == kind) best = candidate;
                else at += chunk;
            }
        }
        return best;
    }

    private string WriteReproduction(string kind, byte[] input, Exception? error)
    {
        var dir = Path.Combine(options.OutPath, Safe(target.Name));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Safe(kind) + ".bin");
        File.WriteAllBytes(path, input);
        File.WriteAllText(Path.ChangeExtension(path, ".txt"), $"{target.Name}: {kind}, {input.Length} bytes\n{error}\n");
        return path;
    }

    /// <summary>An input that runs far past the slow limit is a hang: it is written out and the process stops.</summary>
    private Timer StartWatchdog() => new(_ =>
    {
        var started = Volatile.Read(ref _startedTicks);
        if (started == 0 || Stopwatch.GetElapsedTime(started) < options.HangLimit) return;
        var path = WriteReproduction("hang", _current, null);
        Console.Error.WriteLine($"fuzz: {target.Name} hangs on {path}");
        Environment.Exit(3);
    }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

    private static string Safe(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_'));

    private static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return (int)h;
    }
}
