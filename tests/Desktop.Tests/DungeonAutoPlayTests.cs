using Engine.Hosting;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.ItemModule;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The dungeon play-through, headless, on a fresh account against the local server: hub map, entrance, a normal
/// level entered, its map loaded with the run's floor laid out. The fight on the floor is not built yet, so the
/// play-through must stop there and say so (never count the floor as cleared).
/// </summary>
public sealed class DungeonAutoPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_fresh_account_enters_the_normal_dungeon_and_stops_where_the_fight_is_missing()
    {
        var options = DesktopOptions.Parse(["--headless", "--data-dir", _dir]);
        using var host = new HeadlessHost(options.ToHostOptions(Program.PrepareContent(), Program.VersionName(), Program.VersionCode()));
        host.Initialize();
        using var launch = GameLaunch.Start(options, host);
        Assert.NotNull(launch);
        var play = DungeonAutoPlay.Attach(frameBudget: int.MaxValue);
        play.QuitWhenOver = false;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (play.Outcome == DungeonAutoPlay.Result.Running)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), "the play-through made no progress: " + string.Join("; ", play.Steps));
            host.Step(1);
            // The login and the loads answer on other threads.
            Thread.Sleep(1);
        }
        foreach (var step in play.Steps) output.WriteLine(step);
        output.WriteLine($"{play.Outcome}: {play.Reason}");

        Assert.Equal(DungeonAutoPlay.Result.Blocked, play.Outcome);
        Assert.Contains("creatures on the map", play.Reason);
        Assert.Equal(
            ["on the hub map 331", "the dungeon entrance is open with 3 levels", "entered level 1 of the normal dungeon (map 901)", "on the dungeon map 901"],
            play.Steps);
        var run = Assert.IsType<DungeonNormalFactory>(GameEntry.Dungeon!.CurrentRun);
        Assert.True(GameEntry.Dungeon.InRun);
        Assert.True(run.MonstersLeft > 0);
        Assert.Equal(DropMode.Dungeon, DropHelper.Mode);
        Assert.Equal(0, GameEntry.Dungeon.GetPassedLevel(DungeonType.Normal));
    }
}
