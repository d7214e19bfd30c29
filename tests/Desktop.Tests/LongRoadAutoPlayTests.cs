using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The play-through's long road: after the first hour's segments the main line is followed by its bar to its last
/// step; its rewards lift the player to the levels and crystals of the camp's red steps, which its later steps ask
/// for one by one; the camp takes them, and
/// the welcome gift, the portal button, the gems (through their guide) and the rating are opened from their own
/// entries (with --autoplay-long the team would climb on through the dungeon portal for any step still out of
/// reach); then the restart finds what it left.
/// </summary>
public sealed class LongRoadAutoPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-longroad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("--autoplay-long", "--autoplay-long belongs to --autoplay")]
    [InlineData("--autoplay --autoplay-long=yes", "--autoplay-long takes no value")]
    public void The_long_road_is_a_flag_of_the_play_through(string line, string message)
    {
        var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_long_road_is_off_unless_asked_for()
    {
        Assert.False(DesktopOptions.Parse(["--autoplay"]).AutoPlayLong);
        Assert.True(DesktopOptions.Parse(["--autoplay", "--autoplay-long"]).AutoPlayLong);
    }

    [Fact]
    public async Task The_long_road_climbs_the_camp_to_every_feature_its_red_steps_unlock_and_the_restart_keeps_it()
    {
        var (code, printed) = await GameProcess.RunAtNoonAsync("--headless", "--autoplay", "--autoplay-long", "--frames", "400000", "--seed", "7", "--data-dir", _dir);
        var steps = printed.Split('\n').Where(static l => l.Contains("autoplay:", StringComparison.Ordinal)).Select(static l => l.Trim()).ToList();
        foreach (var line in steps) output.WriteLine(line);

        Assert.True(code == Program.ExitOk, $"exit {code}: {printed.Split('\n').LastOrDefault(static l => l.Trim().Length > 0)}");
        // Step 12 asks for the camp's first blue step: the road takes it from the camp's entry, unless the camp's own
        // guide had the player take it before the road began (then the step rolls on).
        var campTakenEarly = steps.FirstOrDefault(static l => l.Contains("the long road: main line at", StringComparison.Ordinal)) is { } start
            && !start.Contains("camp blue 0", StringComparison.Ordinal);
        string[] expected =
        [
            "the long road: main line at", "main-line step 11 (", "main-line step 12 (",
            .. (campTakenEarly ? Array.Empty<string>() : ["tapped the top bar's camp button"]),
            "main-line step 16 (", "main-line step 16 is done; tapped its claim on the top bar",
            // The tiles of the later steps wait for player level 5 and more: the main line's own rewards bring it.
            "main-line step 23 is done; tapped its claim on the top bar", "main-line step 28 is done; tapped its claim on the top bar",
            "main-line step 30 is done; tapped its claim on the top bar",
            // Three lead to the waystones the player builds on the hub (the teleport fund's levels 4 to 6).
            "main-line step 33 is done; tapped its claim on the top bar",
            // Then the camp's red track, one step for each feature it unlocks, is taken from the camp's entry.
            "main-line step 34 (", "tapped the top bar's camp button: player level", "-> 7; gold",
            "main-line step 38 is done; tapped its claim on the top bar", "red 7 -> 8",
            // The normal dungeon's later levels, the tower's next floor and the second mine are picked through the
            // dungeon overview and fought.
            "main-line step 42 asks for level 2 of the normal dungeon", "entered level 2 of the normal dungeon through the dungeon overview",
            "main-line step 42 is done; tapped its claim on the top bar", "main-line step 43 asks for level 3 of the normal dungeon",
            "main-line step 43 is done; tapped its claim on the top bar",
            "main-line step 45 asks for tower floor 2", "the tower entrance is open on floor 2", "entered tower floor 2 through the dungeon overview",
            "main-line step 45 is done; tapped its claim on the top bar",
            "main-line step 46 asks for resource dungeon 3101", "entered resource dungeon 3101 through the dungeon overview",
            "main-line step 46 is done; tapped its claim on the top bar",
            // The blue track is taken on from the camp's entry, paid with the line's blue crystals.
            "main-line step 47 (", "main-line step 48 is done; tapped its claim on the top bar",
            // Then the goblins of the south-west and the west are hunted where the bar points, the camp's blue track taken on between them.
            "main-line step 49 (Deliver): Monster 2014", "main-line step 49 is done; tapped its claim on the top bar",
            "main-line step 50 is done; tapped its claim on the top bar", "main-line step 51 (", "blue 9 -> 12",
            "main-line step 52 is done; tapped its claim on the top bar", "main-line step 54 is done; tapped its claim on the top bar",
            "blue 15 -> 18", "main-line step 55 is done; tapped its claim on the top bar",
            // The second mine is run twice more (its first run counts), the blue track taken on with what it pays.
            "main-line step 56 asks for resource dungeon 3101 (1 of 3 runs counted)",
            "main-line step 56 asks for resource dungeon 3101 (2 of 3 runs counted)", "main-line step 56 is done; tapped its claim on the top bar",
            "blue 18 -> 21", "main-line step 57 is done; tapped its claim on the top bar",
            // The west clouds opened the Ore Mine's second level, which the list shows: the row is stepped down to the first.
            "main-line step 58 asks for resource dungeon 3001 (1 of 3 runs counted)", "the resource row stepped from dungeon 3002 to 3001",
            "main-line step 58 is done; tapped its claim on the top bar",
            "blue 21 -> 24", "main-line step 59 is done; tapped its claim on the top bar",
            // With the camp's steps in its numbers the team climbs the tower's third floor.
            "main-line step 60 asks for tower floor 3", "main-line step 60 is done; tapped its claim on the top bar",
            // Then the west's and the south's last monsters are hunted, the blue track taken to its top and the Ore
            // Mine's second level run between them.
            "main-line step 61 (Deliver): Monster 2011", "main-line step 62 is done; tapped its claim on the top bar", "blue 24 -> 27",
            "main-line step 64 asks for resource dungeon 3002", "entered resource dungeon 3002 through the dungeon overview",
            "main-line step 64 is done; tapped its claim on the top bar", "main-line step 65 is done; tapped its claim on the top bar",
            "blue 27 -> 30", "main-line step 66 is done; tapped its claim on the top bar",
            "main-line step 70 (Deliver): Monster 2010 x2", "main-line step 70 is done; tapped its claim on the top bar",
            "the main line's last step was claimed",
            "feature 13 (EnableWelcomerGift) is unlocked; tapped its entry", "feature 13's screen FormWelcomeGift is open",
            "feature 2's portal button placed the team's own door", "the own door took the team home to map 101",
            "feature 2: home through the own door and back by the portal button", "feature 19's screen FormGemList is open",
            "the long road ends", "after the restart:",
        ];
        // The rating opens by itself and the gem guide starts as the camp's steps are taken, in either order.
        foreach (var step in new[] { "feature 15's screen FormEvaluation opened by itself", "guide 1023 FormGemGuide started with the gems' unlock; followed", "the gem guide is over" })
            Assert.Contains(steps, l => l.Contains(step, StringComparison.Ordinal));
        var at = -1;
        foreach (var step in expected)
        {
            var next = steps.FindIndex(at + 1, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(next > at, $"no step \"{step}\" after step {at} in order");
            at = next;
        }
        Assert.Equal(2, steps.Count(static l => l.StartsWith("autoplay: Done:", StringComparison.Ordinal)));
        // By then the team holds the tools of the mines' trees and stones: each resource run of the road is ended by
        // its floor fought and gathered, not by its clock.
        var road = steps.SkipWhile(static l => !l.Contains("the long road: main line at", StringComparison.Ordinal)).ToList();
        var runs = road.Count(static l => l.Contains("entered resource dungeon", StringComparison.Ordinal));
        var ends = road.Where(static l => l.Contains("trees and stones gathered", StringComparison.Ordinal)).ToList();
        Assert.True(runs >= 3, $"the road ran {runs} resource runs");
        Assert.Equal(runs, ends.Count);
        Assert.All(ends, static l => Assert.Contains("floor cleared with", l, StringComparison.Ordinal));
    }
}
