using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The game in a process of its own (a second boot in one process shares its static state): exit code and all it printed.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(30);

    public static Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        Program.PrepareContent();
        return RunBuildAsync(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), args);
    }

    /// <summary>The game of this build with some of its environment changed.</summary>
    public static Task<(int Code, string Output)> RunWithAsync(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        Program.PrepareContent();
        return RunBuildAsync(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), args, environment);
    }

    /// <summary>
    /// The game of this build in a time zone where it is about noon now, for the game and the server it starts alike:
    /// some of the play-through's places keep hours (the weekly boss is closed from 23:30 to 00:30), and a run must
    /// not depend on when it was started.
    /// </summary>
    public static Task<(int Code, string Output)> RunAtNoonAsync(params string[] args) =>
        RunWithAsync(new Dictionary<string, string?> { ["TZ"] = ZoneWhereItIs(12, DateTime.UtcNow) }, args);

    /// <summary>
    /// The whole-hour zone whose local hour is <paramref name="hour"/> at <paramref name="utcNow"/>. The "Etc/GMT"
    /// names count the other way round: "Etc/GMT-3" is three hours ahead of UTC.
    /// </summary>
    internal static string ZoneWhereItIs(int hour, DateTime utcNow)
    {
        var ahead = hour - utcNow.Hour;
        if (ahead > 14) ahead -= 24;
        if (ahead < -12) ahead += 24;
        return ahead switch { 0 => "Etc/UTC", > 0 => $"Etc/GMT-{ahead}", _ => $"Etc/GMT+{-ahead}" };
    }

    /// <summary>The game of the build at <paramref name="program"/> (its Desktop.dll).</summary>
    public static Task<(int Code, string Output)> RunBuildAsync(string program, params string[] args) =>
        RunBuildAsync(program, args, new Dictionary<string, string?>());

    private static async Task<(int Code, string Output)> RunBuildAsync(string program, string[] args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // Only a guard against a hung process; the runs are bounded in frames. The long road takes over six minutes
        // of wall time on a machine busy with other builds, so the guard is far beyond any run that still moves.
        var killed = false;
        using (var guard = new CancellationTokenSource(HangGuard))
        {
            try { await game.WaitForExitAsync(guard.Token); }
            catch (OperationCanceledException) { game.Kill(entireProcessTree: true); killed = true; }
        }
        await game.WaitForExitAsync();
        var tail = killed ? $"\nthe game was killed after {HangGuard.TotalMinutes:0} minutes of wall time" : "";
        return (game.ExitCode, await stdout + "\n" + await stderr + tail);
    }

    /// <summary>The log's error lines (and exceptions) of a run's output.</summary>
    public static IEnumerable<string> Errors(string output) =>
        output.Split('\n').Where(l => l.Contains("] Error: ", StringComparison.Ordinal) || l.Contains("] Exception: ", StringComparison.Ordinal));
}
