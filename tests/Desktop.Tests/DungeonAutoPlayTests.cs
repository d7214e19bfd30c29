using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The dungeon play-through as CI runs it: the game in its own process, headless (fixed clock, fixed seed), on a fresh
/// account against the local server it starts. The team kills a monster on the hub map, enters the first normal level,
/// its AI clears the floor, the result screen is read and closed, the team is back where it stood; then the game starts
/// again on the same data and finds the loot in the bag and the level kept. The game runs in processes of its own
/// because a second boot in one process shares its static state.
/// </summary>
public sealed class DungeonAutoPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task A_fresh_account_clears_the_first_normal_level_and_finds_its_loot_after_a_restart()
    {
        var (code, printed) = await GameProcess.RunAtNoonAsync("--headless", "--autoplay", "--frames", "200000", "--seed", "7", "--data-dir", _dir);
        // The log goes to either stream; the outcome lines are the program's own, on standard output.
        var steps = printed.Split('\n').Where(l => l.Contains("autoplay:")).Select(l => l.Trim()).ToList();
        foreach (var line in steps) output.WriteLine(line);

        Assert.Equal(Program.ExitOk, code);
        string[] expected =
        [
            "on the hub map 331", "the team killed monster uid", "the dungeon entrance is open with 3 levels",
            "entered level 1 of the normal dungeon (map 901)", "on the dungeon map 901", "monsters stand in the floor's 3 wave areas",
            "the team's AI cleared the floor's", "the result screen was closed", "back on the hub map 331 where the team stood; level progress 1",
            // The main line's later steps take the team through the second and third levels before the restart.
            "after the restart: level progress 3",
        ];
        var at = -1;
        foreach (var step in expected)
        {
            var next = steps.FindIndex(at + 1, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(next > at, $"no step \"{step}\" after step {at} in order");
            at = next;
        }
        // The level's pass drops (300 gold, 20 wood) are on the result screen and reached the bag; the restart found them.
        // Kill drops of the floor may come first on the list.
        Assert.Contains(steps, l => l.Contains("the result screen shows: ", StringComparison.Ordinal) && l.Contains("Gold  x", StringComparison.Ordinal)
            && l.Contains("Wood  x", StringComparison.Ordinal));
        Assert.Contains(steps, l => l.Contains("bag gained 1:+", StringComparison.Ordinal) && l.Contains(",5:+", StringComparison.Ordinal));
        Assert.Equal(2, steps.Count(l => l.StartsWith("autoplay: Done:", StringComparison.Ordinal)));

        // The analytics events carry where the leader stood: the walk over the maps shows as many positions.
        var events = File.ReadAllLines(Path.Combine(_dir, "analytics", "events.jsonl"));
        var positions = events.Select(static l => System.Text.RegularExpressions.Regex.Match(l, "\"c_leader_position\":\"([^\"]*)\""))
            .Where(static m => m.Success).Select(static m => m.Groups[1].Value).ToHashSet();
        Assert.True(positions.Count(static p => p != "(0.00, 0.00)") >= 10, "leader positions reported: " + string.Join(" ", positions));
    }
}
