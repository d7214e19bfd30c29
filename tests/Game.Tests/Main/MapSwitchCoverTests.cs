using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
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

    /// <summary>The game on the hub with its team, then asked into the first normal level.</summary>
    private static async Task<HeadlessGame> EnterFirstLevelAsync()
    {
        var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var row = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        // Under load this fails now and then: the message says what covered the hub when the switch began.
        var loading = GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading));
        AtEntry = loading is null ? "no loading screen" : $"a loading screen (shown {loading.IsActive()}, shut {loading.IsHoleClosed}, held {loading.IsHeld})";
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Normal, row, "", null));
        return game;
    }

    private static string AtEntry = "";
    private static bool Covered() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;

    [Fact]
    public async Task Entering_a_dungeon_never_shows_the_hub_without_its_team()
    {
        await using var game = await EnterFirstLevelAsync();
        var host = game.Host;
        var world = GameEntry.World!;

        var uncovered = new List<int>();
        var coveredFrames = 0;
        var frame = 0;
        var entered = host.StepUntil(() =>
        {
            frame++;
            var covered = Covered();
            if (covered) coveredFrames++;
            // Still the hub's field on screen, and no team on it.
            if (world.Data.CurrentMapId == Hub && Team.Captain is null && !covered) uncovered.Add(frame);
            return world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue;
        }, 3600);

        Assert.True(entered, "the dungeon's map was never entered");
        Assert.True(coveredFrames > 0, "the loading screen never covered the switch");
        Assert.True(uncovered.Count == 0, $"the hub showed without its team for {uncovered.Count} frames (first at frame {uncovered.FirstOrDefault()}); the switch began over {AtEntry}");
    }

    /// <summary>
    /// A loading screen still opening over the hub when a switch begins may end its open, and go, before the switch's
    /// iris closes a frame later: the screen comes up again, so the team still leaves the hub under the cover.
    /// </summary>
    [Fact]
    public async Task A_switch_begun_as_the_last_loading_screen_goes_still_covers_the_hub()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        // The start's own loading screen goes first (on a busy machine it is still up when the team stands): this
        // one opens over the hub as a later one does.
        Assert.True(host.StepUntil(static () => !GameEntry.UI!.OpenForms.Any(static f => f is FormLoading), 3600), "the start's loading screen never went");
        var form = GameEntry.UI!.OpenFormOfType<FormLoading>();
        Assert.NotNull(form);
        host.Step(1);
        form.PlayHoleOpen();
        bool? coveredThen = null;
        GameEntry.World!.Screens.CoverForSwitch(() => coveredThen = Covered());
        // Its open ends within the frame: the screen closes as an ended open closes it.
        form.Close();
        Assert.True(host.StepUntil(() => coveredThen is not null, 600), "the switch's cover never closed");
        Assert.True(coveredThen, "the switch went on with no loading screen over the hub");
    }

    /// <summary>The room the loading screen opens on already shows the team: the camera does not slide over to it or to its boss.</summary>
    [Fact]
    public async Task The_first_uncovered_frames_of_a_dungeon_show_the_camera_on_its_team()
    {
        await using var game = await EnterFirstLevelAsync();
        var host = game.Host;
        var world = WorldManager.Current!;

        // The camera's distance from where it follows to, over the first frames the loading screen leaves open.
        var gaps = new List<float>();
        var shown = host.StepUntil(() =>
        {
            if (world.Data.CurrentMapId == Hub || !world.MapEntered.CurrentValue || Covered() || world.CamFollow?.CameraAnchor is not { } anchor) return false;
            var camera = world.Camera.FollowCamera.Transform.Position;
            gaps.Add(Vector2.Distance(new Vector2(camera.X, camera.Y), new Vector2(anchor.Position.X, anchor.Position.Y)));
            return gaps.Count >= 10;
        }, 3600);
        Assert.True(shown, "the dungeon's field was never shown");
        Assert.True(gaps.Max() < 0.1f, $"the camera slides in over the first frames: {string.Join(", ", gaps.Select(g => g.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} from its goal");
    }
}
