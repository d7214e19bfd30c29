using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// A map switch takes the team and the monsters off the map at once; the loading screen's iris has closed over the
/// field by then, so the player never watches the old map empty while the next one loads.
/// </summary>
public class MapSwitchCoverTests
{
    private const int Hub = 331;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task Entering_a_dungeon_never_shows_the_hub_without_its_team()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var row = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Normal, row, "", null));

        var uncovered = new List<int>();
        var coveredFrames = 0;
        var frame = 0;
        var entered = host.StepUntil(() =>
        {
            frame++;
            var covered = GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;
            if (covered) coveredFrames++;
            // Still the hub's field on screen, and no team on it.
            if (world.Data.CurrentMapId == Hub && Team.Captain is null && !covered) uncovered.Add(frame);
            return world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue;
        }, 3600);

        Assert.True(entered, "the dungeon's map was never entered");
        Assert.True(coveredFrames > 0, "the loading screen never covered the switch");
        Assert.True(uncovered.Count == 0, $"the hub showed without its team for {uncovered.Count} frames (first at frame {uncovered.FirstOrDefault()})");
    }
}
