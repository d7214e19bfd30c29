using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The play-through's first minutes in a wide window: the view shows more of the hub than a phone's, goblins by the
/// clouds among them, yet the first mission asks for slimes, as its bar reads and the guide's line shows. The player
/// fights slimes and claims the mission; a driver that went at the nearest monster it saw walked east at a goblin
/// (into the elder's welcome) and killed goblins until the step's clock ran out, whenever the goblin came in sight first.
/// </summary>
public sealed class FirstMinutesAutoPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-firstminutes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public async Task In_a_wide_window_the_first_minutes_fight_the_monsters_the_mission_bar_names_and_go_on_to_the_tile(int seed)
    {
        // The first minutes end within ~3,500 frames of the hub's entry; the frame limit stops the run after them. It
        // counts from the start, and on a busy machine the boot alone has taken 8,000-17,000 frames (its loads run in
        // the background while the headless host steps on), so it leaves room for that.
        var (_, printed) = await GameProcess.RunAsync("--headless", "--autoplay", "--window", "1280x720", "--frames", "24000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir);
        var steps = printed.Split('\n').Where(static l => l.Contains("autoplay:", StringComparison.Ordinal)).Select(static l => l.Trim()).ToList();
        foreach (var line in steps) output.WriteLine(line);

        // Only the frame limit may end it.
        Assert.DoesNotContain(steps, static l => l.Contains("autoplay: Failed", StringComparison.Ordinal) && !l.Contains("the frame limit ended it", StringComparison.Ordinal));
        string[] expected = ["on the hub map 331", "claimed main-line mission 8 on the top bar", "handed in mission 1", "claimed main-line mission 9 on the top bar", "the leader stands on tile"];
        var at = -1;
        foreach (var step in expected)
        {
            var next = steps.FindIndex(at + 1, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(next > at, $"no step \"{step}\" after step {at} in order");
            at = next;
        }
    }
}
