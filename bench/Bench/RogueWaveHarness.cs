using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// "rogue-wave [--window] [--exe PATH]": runs the built game's play-through (Release build of src/Desktop, seed 1, a
/// fresh data folder) and reports the roguelike run's densest frames (from the most monsters alive down, at least 60 frames): ms/frame headless,
/// or frames per second in a window (needs a display; xvfb-run on a headless machine). The play-through times those
/// frames itself from one fighting frame to the next, so the figure is the whole frame: logic, and drawing in a window.
/// </summary>
public static partial class RogueWaveHarness
{
    [GeneratedRegex(@"roguelike densest wave: (\d+-\d+) monsters, ([0-9.]+) ms/frame over (\d+) frames")]
    private static partial Regex WaveLine();

    public static int Run(string[] args)
    {
        var window = args.Contains("--window");
        string? exe = null;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
        exe ??= Path.Combine(StartupBench.RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Desktop.exe" : "Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"rogue-wave: {exe} is missing; build it first: dotnet build -c Release src/Desktop");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("tamsel-rogue-wave-").FullName;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--autoplay", "--frames", "200000", "--seed", "1", "--data-dir", data }) info.ArgumentList.Add(a);
        if (!window) info.ArgumentList.Add("--headless");
        Match? found = null;
        var tail = new Queue<string>();
        void Read(string? line)
        {
            if (line is null) return;
            lock (tail)
            {
                tail.Enqueue(line);
                if (tail.Count > 5) tail.Dequeue();
                if (WaveLine().Match(line) is { Success: true } m) found = m;
            }
        }
        using (var p = Process.Start(info)!)
        {
            p.OutputDataReceived += (_, e) => Read(e.Data);
            p.ErrorDataReceived += (_, e) => Read(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (found is null)
        {
            Console.Error.WriteLine("rogue-wave: the play-through reported no roguelike wave; its last lines:\n  " + string.Join("\n  ", tail));
            return 1;
        }
        var monsters = found.Groups[1].Value;
        var ms = double.Parse(found.Groups[2].Value, CultureInfo.InvariantCulture);
        var frames = int.Parse(found.Groups[3].Value, CultureInfo.InvariantCulture);
        Console.WriteLine(window
            ? FormattableString.Invariant($"roguelike densest wave in a window: {monsters} monsters, {1000 / ms:F0} fps ({ms:F2} ms/frame over {frames} frames)")
            : FormattableString.Invariant($"roguelike densest wave headless: {monsters} monsters, {ms:F3} ms/frame over {frames} frames"));
        return 0;
    }
}
