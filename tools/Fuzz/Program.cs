/*
 * Runs as a parent or as a child, depending on whether --child is given. The parent filters the
 * targets, prepares the content folder once, and has a few workers start this same program again
 * for one target each. A child runs its target through FuzzRunner and writes the result as JSON to
 * the file the parent named. The parent reads that file back, or makes up a crash result when
 * there is none, and prints the table after all workers finish. Exit codes are 0 for clean, 1 for
 * a failing parser and 2 for an unknown option or no matching parser.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Logging;

namespace Fuzz;

/// <summary>
/// The fuzz pass: every registered parser gets its seeds and then mutated inputs, each parser in a process of its
/// own (so a crash or a hang stops only that one), several at a time; the table of what each found is printed and
/// the exit code is 1 when any parser failed.
/// <code>
/// dotnet run -c Release --project tools/Fuzz -- [--seconds S] [--inputs N] [--jobs J] [--seed K] [--parser NAME[*]]... [--out DIR] [--content DIR] [--list]
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new FuzzOptions();
        string? child = null, resultFile = null;
        var list = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Steps i past the value so the loop does not read it as an option. At the end of the
            // arguments i stays put, so the message names the option that lacks its value.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seconds": options.Seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--inputs": options.Inputs = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--jobs": options.Jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--seed": options.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--parser": options.Parsers.Add(Next()); break;
                case "--out": options.OutPath = Path.GetFullPath(Next()); break;
                case "--content": options.ContentPath = Path.GetFullPath(Next()); break;
                case "--list": list = true; break;
                case "--child": child = Next(); break;
                case "--result": resultFile = Next(); break;
                default: Console.Error.WriteLine($"fuzz: unknown option {args[i]}"); return 2;
            }
        }

        var targets = FuzzTargets.All().Where(t => Selected(options, t.Name)).ToList();
        if (list)
        {
            foreach (var t in targets) Console.WriteLine(t.Name);
            return 0;
        }
        if (targets.Count == 0) { Console.Error.WriteLine("fuzz: no parser matches"); return 2; }
        // Done before any worker starts, so the children share one folder. They get it through
        // --content and skip the build themselves.
        options.ContentPath ??= BuildContent();

        // RunProcess passes the name as both --child and --parser. Single throws unless exactly
        // one selected target has that name, so target names must be unique.
        if (child is not null) return RunChild(targets.Single(t => t.Name == child), options, resultFile);
        var results = RunAll(targets, options);
        PrintTable(results);
        return results.All(r => r.Clean) ? 0 : 1;
    }

    /// <summary>
    /// No filter selects everything. With a trailing star the rest is a case-sensitive prefix, so
    /// "net*" takes "net" and "net/frame", while "net" takes only itself.
    /// </summary>
    private static bool Selected(FuzzOptions options, string name) =>
        options.Parsers.Count == 0 || options.Parsers.Any(p => p.EndsWith('*') ? name.StartsWith(p[..^1], StringComparison.Ordinal) : name == p);

    /// <summary>The shipped content built from the checkout's sources into a cache folder (left alone when current).</summary>
    private static string BuildContent()
    {
        var source = ContentBuilder.ShippedContent.FindSourceFolder(Environment.CurrentDirectory)
            ?? ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("Run from a checkout, or give --content DIR (a built content folder).");
        return ContentBuilder.ShippedContent.Prepare(source, Path.Combine(Path.GetTempPath(), "tamsel-fuzz-content"));
    }

    private static int RunChild(FuzzTarget target, FuzzOptions options, string? resultFile)
    {
        EngineLog.Enabled = false;
        var result = new FuzzRunner(target, new FuzzContext(options.ContentPath!), options).Run();
        var json = JsonSerializer.Serialize(result);
        if (resultFile is null) Console.WriteLine(json);
        else File.WriteAllText(resultFile, json);
        // The in-process server and hosts hold threads; the result is written, so leave at once.
        Environment.Exit(result.Clean ? 0 : 1);
        // Never reached, as Exit does not return, but the compiler requires a return value here.
        return 0;
    }

    private static List<FuzzResult> RunAll(List<FuzzTarget> targets, FuzzOptions options)
    {
        // Each index is dequeued once, so workers write to separate slots without a lock, and the
        // table keeps the order of the targets whichever child ends first.
        var results = new FuzzResult[targets.Count];
        var work = new System.Collections.Concurrent.ConcurrentQueue<int>(Enumerable.Range(0, targets.Count));
        // With 8 jobs and 3 targets only 3 workers start. Each blocks on its child and then takes
        // the next index.
        var workers = Enumerable.Range(0, Math.Min(options.Jobs, targets.Count)).Select(_ => Task.Run(() =>
        {
            while (work.TryDequeue(out var i))
            {
                results[i] = RunProcess(targets[i], options);
                var r = results[i];
                Console.WriteLine($"fuzz: {r.Parser}: {r.Inputs} inputs in {r.Seconds:0.0} s, {(r.Clean ? "clean" : "FAILED")}");
            }
        })).ToArray();
        Task.WaitAll(workers);
        return results.ToList();
    }

    private static FuzzResult RunProcess(FuzzTarget target, FuzzOptions options)
    {
        var resultFile = Path.Combine(Path.GetTempPath(), $"tamsel-fuzz-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host, which needs the assembly as its
        // first argument. A native launcher already stands for this program.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[]
                 {
                     "--child", target.Name, "--result", resultFile, "--parser", target.Name, "--content", options.ContentPath!, "--out", options.OutPath,
                     "--seconds", options.Seconds.ToString(CultureInfo.InvariantCulture), "--inputs", options.Inputs.ToString(CultureInfo.InvariantCulture),
                     "--seed", options.Seed.ToString(CultureInfo.InvariantCulture),
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes must be drained while the child runs, or it would block once one filled up.
        // Standard error is read in the background and kept for the crash text; standard output is
        // discarded.
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        try
        {
            // The file decides, not the exit code: a child that found failures exits with 1 but
            // has still written its result. Without a file the child died early, and the exit code
            // with up to 300 characters of its error output becomes the crash text.
            if (File.Exists(resultFile)) return JsonSerializer.Deserialize<FuzzResult>(File.ReadAllText(resultFile))!;
            var why = stderr.Result.Trim();
            return new FuzzResult { Parser = target.Name, Crash = $"the process ended with code {process.ExitCode}" + (why.Length > 0 ? ": " + why[..Math.Min(why.Length, 300)] : "") };
        }
        finally { File.Delete(resultFile); }
    }

    private static void PrintTable(List<FuzzResult> results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"parser",-40} {"inputs",10} {"largest alloc",14} {"slowest",10} {"at bytes",9}  failures");
        foreach (var r in results)
        {
            // A crash text replaces the failure list. Otherwise each kind is shown with its count.
            var failures = r.Crash ?? (r.Failures.Count == 0 ? "none" : string.Join(", ", r.Failures.Select(f => $"{f.Key} ×{f.Value}")));
            Console.WriteLine($"{r.Parser,-40} {r.Inputs,10} {Size(r.LargestAllocation),14} {r.SlowestMs,8:0.0}ms {r.SlowestLength,9}  {failures}");
            foreach (var repro in r.Reproductions) Console.WriteLine($"{"",40}   reproduce: {repro}");
        }
        Console.WriteLine($"{results.Count(r => r.Clean)} of {results.Count} parsers clean");
    }

    /// <summary>
    /// The switch to MiB comes at 1,048,576 bytes: 1,572,864 prints as 1.5 MiB and 512 as 0.5 KiB.
    /// </summary>
    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (1024.0 * 1024):0.0} MiB" : $"{bytes / 1024.0:0.0} KiB";
}
