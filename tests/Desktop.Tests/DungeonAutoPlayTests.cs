using System.Diagnostics;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The dungeon play-through as CI runs it: the game in its own process, headless, on a fresh account against the
/// local server it starts. It reaches the hub map, opens the entrance, enters the first normal level and reaches
/// its map; the fight on the floor is not built yet, so it must stop there and say so (never count the floor as
/// cleared). The game runs in a process of its own because a second boot in one process shares its static state.
/// </summary>
public sealed class DungeonAutoPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task A_fresh_account_enters_the_normal_dungeon_and_stops_where_the_fight_is_missing()
    {
        Program.PrepareContent();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--headless", "--autoplay", "--frames", "60000", "--data-dir", _dir })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using (var guard = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
        {
            try { await game.WaitForExitAsync(guard.Token); }
            catch (OperationCanceledException) { game.Kill(entireProcessTree: true); }
        }
        await game.WaitForExitAsync();
        // The log goes to either stream; the outcome line is the program's own, on standard output.
        var steps = (await stdout + "\n" + await stderr).Split('\n').Where(l => l.Contains("autoplay:")).Select(l => l.Trim()).ToList();
        foreach (var line in steps) output.WriteLine(line);

        Assert.Equal(Program.ExitAutoPlayBlocked, game.ExitCode);
        string[] expected = ["on the hub map 331", "the dungeon entrance is open with 3 levels", "entered level 1 of the normal dungeon (map 901)", "on the dungeon map 901"];
        for (var i = 0; i < expected.Length; i++) Assert.Contains(steps, l => l.EndsWith(": " + expected[i], StringComparison.Ordinal));
        Assert.Contains(steps, l => l.StartsWith("autoplay: Blocked:", StringComparison.Ordinal) && l.Contains("creatures on the map"));
        Assert.DoesNotContain(steps, l => l.Contains("result screen"));
    }
}
