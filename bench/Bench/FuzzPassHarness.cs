using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The long fuzz pass: every parser of the harness (tools/Fuzz) fed a million mutated inputs with no time limit, each
/// parser in a process of its own, in Release. Prints the harness's table and the wall time; fails when a parser did.
/// "fuzz-long [--inputs N] [--jobs J] [--seed K] [--parser NAME]..."
/// </summary>
public static class FuzzPassHarness
{
    public static int Run(string[] args)
    {
        var inputs = "1000000";
        var jobs = Math.Max(1, Environment.ProcessorCount / 2).ToString(CultureInfo.InvariantCulture);
        var seed = "1";
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--inputs" when i + 1 < args.Length: inputs = args[++i]; break;
                case "--jobs" when i + 1 < args.Length: jobs = args[++i]; break;
                case "--seed" when i + 1 < args.Length: seed = args[++i]; break;
                default: rest.Add(args[i]); break;
            }
        }
        var root = FindCheckout() ?? throw new InvalidOperationException("Run the long fuzz pass from a checkout.");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "run", "-c", "Release", "--project", Path.Combine("tools", "Fuzz"), "--", "--inputs", inputs, "--seconds", "0", "--jobs", jobs, "--seed", seed })
            start.ArgumentList.Add(a);
        foreach (var a in rest) start.ArgumentList.Add(a);
        Console.WriteLine($"fuzz-long: {inputs} inputs on every parser, {jobs} at a time, seed {seed}");
        var watch = Stopwatch.StartNew();
        using var fuzz = Process.Start(start)!;
        fuzz.WaitForExit();
        Console.WriteLine(FormattableString.Invariant($"fuzz-long: {watch.Elapsed.TotalMinutes:0.0} minutes wall, exit {fuzz.ExitCode}"));
        return fuzz.ExitCode;
    }

    private static string? FindCheckout()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        return null;
    }
}
