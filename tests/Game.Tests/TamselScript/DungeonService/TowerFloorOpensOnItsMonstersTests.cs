using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A tower floor's monsters come in waves, the first a little over half a second after the floor starts: the loading
/// screen stays shut over the floor until that wave stands, so the floor never opens on an empty field; and the climb
/// from a cleared floor keeps its result screen up until the iris has shut, so the empty floor is not seen again.
/// </summary>
public class TowerFloorOpensOnItsMonstersTests
{
    private const int Hub = 331;

    [Theory]
    [InlineData(0)]
    [InlineData(ProcedureEnterMap.WindowEnterBudgetMilliseconds)]
    public async Task The_loading_screen_opens_on_the_floors_first_wave(double enterBudget)
    {
        var budget = ProcedureEnterMap.EnterBudgetMilliseconds;
        // The window's entry is spread over frames; a budget no enter reaches keeps the frames the same on a busy machine.
        ProcedureEnterMap.EnterBudgetMilliseconds = enterBudget > 0 ? 1e9 : 0;
        try
        {
            await using var game = await EnterFirstFloorAsync();
            var host = game.Host;
            var world = GameEntry.World!;

            // From the floor's map entry to the first frame the loading screen lets the field through.
            int? monstersWhenUncovered = null;
            var shown = host.StepUntil(() =>
            {
                if (world.Data.CurrentMapId == Hub || !world.MapEntered.CurrentValue || Covered()) return false;
                monstersWhenUncovered = world.Comps.Find<EnemySystem>()?.CountEnemies() ?? 0;
                return true;
            }, 3600);

            Assert.True(shown, "the floor was never uncovered");
            Assert.True(monstersWhenUncovered > 0, "the floor opened on a field without its monsters");
        }
        finally
        {
            ProcedureEnterMap.EnterBudgetMilliseconds = budget;
        }
    }

    /// <summary>
    /// What the player sees as the iris lets the floor through, in a portrait and a wide window: a monster drawn in view
    /// beside the team from the first frame of the opening, not a team alone under the floor's counters while its wave
    /// stands past the view's edge.
    /// </summary>
    [Theory]
    [InlineData(540, 960, FirstFloor)]
    [InlineData(1280, 720, FirstFloor)]
    [InlineData(540, 960, FirstFloor + 1)]
    [InlineData(1280, 720, FirstFloor + 1)]
    public async Task Every_frame_of_the_iris_opening_draws_a_monster_of_the_floor(int width, int height, int floor)
    {
        var budget = ProcedureEnterMap.EnterBudgetMilliseconds;
        // The window's spread entry, with a budget no enter reaches.
        ProcedureEnterMap.EnterBudgetMilliseconds = 1e9;
        try
        {
            await using var game = await EnterFirstFloorAsync(floor);
            var host = game.Host;
            host.Host.Recorder.Width = width;
            host.Host.Recorder.Height = height;
            var world = GameEntry.World!;
            var rendering = host.Host.Runtime.Rendering;
            var parts = new List<Engine.Rendering.Renderer>();
            bool MonsterDrawn() => world.Comps.Find<EnemySystem>()!.Enemies.Any(e =>
            {
                if (!e.IsAlive || e.Creature.Object is not { } body) return false;
                body.GetComponentsInChildren(parts);
                return parts.Any(rendering.DrewInView);
            });

            Assert.True(host.StepUntil(() => world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue && !Covered(), 3600), "the floor was never uncovered");
            int frames = 0, bare = 0;
            // The iris opens from the middle; the picture is whole once the loading screen has gone.
            Assert.True(host.StepUntil(() =>
            {
                frames++;
                if (!MonsterDrawn()) bare++;
                return !Loading();
            }, 600), "the loading screen stayed");
            Assert.True(bare == 0, $"{width}x{height}: {bare} of the opening's {frames} frames draw none of the floor's monsters in view");
        }
        finally
        {
            ProcedureEnterMap.EnterBudgetMilliseconds = budget;
        }
    }

    /// <summary>The climb from a cleared floor: its result screen stays until the iris has shut over the floor left behind.</summary>
    [Fact]
    public async Task The_cleared_floor_is_not_seen_again_between_its_result_screen_and_the_next_floor()
    {
        var (game, firstMap) = await FirstFloorsResultAsync();
        await using var _ = game;
        var host = game.Host;
        var world = GameEntry.World!;
        var bare = 0;
        var climbed = host.StepUntil(() =>
        {
            // The floor left behind, with neither its result screen nor the shut iris over it.
            if (world.Data.CurrentMapId == firstMap && Exit() is null && !Covered()) bare++;
            return world.Data.CurrentMapId != firstMap && world.MapEntered.CurrentValue;
        }, 3600);

        Assert.True(climbed, "the countdown never took the team to the next floor");
        Assert.True(bare == 0, $"the cleared floor showed bare for {bare} frames before the next one");
    }

    /// <summary>
    /// The climb from a cleared floor never shows the hub's side and bottom buttons: not behind the result screen while
    /// the next floor is asked for, not in the iris as it shuts, not as the next floor opens.
    /// </summary>
    [Fact]
    public async Task The_hubs_buttons_stay_hidden_through_the_climb_to_the_next_floor()
    {
        var (game, firstMap) = await FirstFloorsResultAsync();
        await using var _ = game;
        var seen = new List<string>();
        var frame = 0;
        bool NextFloorOpen() => GameEntry.World!.Data.CurrentMapId != firstMap && GameEntry.World.MapEntered.CurrentValue && !Loading();
        var climbed = game.Host.StepUntil(() =>
        {
            frame++;
            if (HubButtonsShown() && !Covered())
                seen.Add($"frame {frame} on map {GameEntry.World!.Data.CurrentMapId}{(Exit() is null ? "" : ", result screen up")}{(Loading() ? ", loading screen up" : "")}");
            return NextFloorOpen();
        }, 3600);

        Assert.True(climbed, "the countdown never took the team to the next floor");
        Assert.True(seen.Count == 0, $"the hub's buttons showed in {seen.Count} frames of the climb: {string.Join("; ", seen.Take(6))}");
    }

    // The hub's button bar drawn: its form open, live and not faded out by a form that hides it.
    private static bool HubButtonsShown() =>
        GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar)) is { } bar && bar.IsActive() && bar.SceneObject.ActiveInHierarchy
        && bar.FormCanvasGroup is not { Alpha: <= 0f };

    /// <summary>The first floor entered and cleared by the team itself, its result screen counting down to the next floor.</summary>
    private static async Task<(HeadlessGame Game, int FirstMap)> FirstFloorsResultAsync()
    {
        // The first floor of the week the server counts today: the climb goes on only within one week's floors.
        var game = await EnterFirstFloorAsync(ThisWeeksFirstFloor);
        try
        {
            var entered = (GameEntry.Dungeon!.CurrentRun?.Config as Dungeon_Type4_EnterEntity)?.Id ?? throw new InvalidOperationException("no tower run");
            var firstMap = DataTableManager.Instance!.Dungeon_Type4_MonsterRoomInfo!.GetList().First(r => r.DungeonId == entered).MapId;
            Assert.True(game.Host.StepUntil(() => Exit() is { NextFloor.HasNextFloor: true }, 20000), "the floor's result screen never came");
            return (game, firstMap);
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    /// <summary>The first floor of the first week's tower.</summary>
    private const int FirstFloor = 4101;

    /// <summary>Asks for the first floor of this week's tower, whichever week the date makes it.</summary>
    private const int ThisWeeksFirstFloor = 0;

    /// <summary>The game on the hub with its team, then asked onto the tower's first floor.</summary>
    internal static async Task<HeadlessGame> EnterFirstFloorAsync(int floor = FirstFloor)
    {
        var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => GameEntry.World!.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }));
        Dungeon_Type4_EnterEntity row;
        if (floor == ThisWeeksFirstFloor) GameEntry.Dungeon!.GetTowerFloorConfig(out _, out _, out row!);
        else row = DataTableManager.Instance!.Dungeon_Type4_Enter!.Get(floor)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Type4_Tower, row, "", new Vector2(row.Week, row.Floor)));
        return game;
    }

    private static FormDungeonExit? Exit() => GameEntry.UI?.GetForm<FormDungeonExit>(nameof(FormDungeonExit)) is { } f && f.IsActive() ? f : null;

    private static bool Loading() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive();

    // The iris shut over the field: nothing of the map shows.
    private static bool Covered() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;
}
