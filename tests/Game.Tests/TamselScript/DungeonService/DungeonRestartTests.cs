using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.ItemModule;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using Service = TamselScript.DungeonService.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// The roguelike run's entry (the team hidden, the intro dialog, the move hint), and the player who quits inside a
/// dungeon and starts the game again: no run outlives the game, so the start is on the hub, not in a run of another
/// mode nor in a new run of the one that was left.
/// </summary>
public class DungeonRestartTests
{
    // The normal dungeon's cave and the first roguelike run's hollow.
    private const int CaveMap = 901, HollowMap = 941, Hub = 331;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static FormGuideInput? Hint() =>
        GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } form && form.IsActive() ? form : null;

    /// <summary>The dungeon map's scene control (the scene group holds the other dungeon map's too).</summary>
    private static SceneCtrlDungeon Scene(int map) =>
        Engine.EngineRuntime.Current.Scenes.FindAll<SceneCtrlDungeon>().Single(c => c._mapID == map);

    /// <summary>Boots, enters a run through <paramref name="enter"/> and lands on the dungeon map.</summary>
    private static async Task<HeadlessGame> EnterAndLand(Func<Service, bool> enter, int map)
    {
        var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(enter(GameEntry.Dungeon!));
        Assert.True(game.Host.StepUntil(() => GameEntry.World!.Data.CurrentMapId == map && GameEntry.World.MapEntered.CurrentValue));
        return game;
    }

    [Fact]
    public async Task The_roguelike_plays_its_entry_and_the_waves_start_once_the_move_hint_closes()
    {
        await using var game = await EnterAndLand(static s => s.EnterRoguelikeRun(), HollowMap);
        var host = game.Host;
        var run = Assert.IsType<DunPlayMain2Factory>(GameEntry.Dungeon!.CurrentRun);
        Assert.True(Service.IsRoguelikeConfig(run.Config!.Id));
        Assert.Equal(DropMode.Dungeon, DropHelper.Mode);
        // The intro dialog plays; the team, hidden by the first step, comes into sight under it.
        Assert.True(host.StepUntil(() => global::TamselScript.Battle.CommonFactory.PlayingMovieId == Service.RoguelikeIntroDialogId, 600));
        Assert.True(host.StepUntil(() => Team.Members.Count > 0 && Team.Members.All(m => m.Figure.BodyShown), 600));
        Assert.Null(Hint());
        var waves = Scene(HollowMap).Waves!;
        Assert.Empty(waves.Timed.Groups);

        // The dialog over, the move hint waits for the player; the waves wait for the hint.
        Assert.True(host.StepUntil(() => Hint() is { guideMove.Alpha: > 0f }, 2000));
        host.Step(120);
        Assert.Empty(waves.Timed.Groups);
        Assert.Equal(0, waves.ClearedReports);

        Hint()!.Close();
        host.Step();
        Assert.NotEmpty(waves.Timed.Groups);
        Assert.False(waves.Timed.IsDone);
        // Two seconds later the auto-attack hint shows, and six seconds after that it is closed.
        Assert.True(host.StepUntil(() => Hint() is { guideAutoAttack.Alpha: > 0f }, 600));
        Assert.True(host.StepUntil(() => Hint() is null, 800));
        Assert.True(host.StepUntil(() => GameEntry.World!.Comps.Find<global::TamselScript.WorldModule.Enemy.EnemySystem>()?.CountEnemies() > 0, 2000));
    }

    public static TheoryData<int, int> QuitInside => new() { { (int)DungeonType.Normal, CaveMap }, { (int)DungeonType.Type5_Roguelike, HollowMap } };

    /// <summary>
    /// A quit inside a normal level started the game in the roguelike's first room (nobody had entered a run on that
    /// map, so the roguelike's started there), and a quit inside a roguelike run started a new one: the dungeon's map
    /// had been written down as the place to start.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuitInside))]
    public async Task A_start_after_a_quit_inside_a_dungeon_is_on_the_hub_with_no_run(int type, int map)
    {
        await using var game = await EnterAndLand(s => type == (int)DungeonType.Normal ? s.EnterDungeonById(DungeonType.Normal, 1, "") : s.EnterRoguelikeRun(), map);
        var host = game.Host;
        host.Step(30);
        game.Restart($"World: entered map {Hub}.");
        Assert.True(host.StepUntil(() => GameEntry.World!.MapEntered.CurrentValue && Team.Captain is { Start.IsDone: true }));
        Assert.Equal(Hub, GameEntry.World!.Data.CurrentMapId);
        Assert.Null(GameEntry.Dungeon!.CurrentRun);
        host.Step(120);
        Assert.Null(GameEntry.Dungeon.CurrentRun);
        Assert.Null(Hint());
    }

    /// <summary>Frames between the result's OK and the quit; -1: the quit comes once the team stands on the hub.</summary>
    public static TheoryData<int> FramesAfterOk => new() { 0, 10, -1 };

    /// <summary>
    /// A quit right after the run's result was closed once started a new run inside it: the map switch back had not
    /// yet come to write the hub down as the place to start.
    /// </summary>
    [Theory]
    [MemberData(nameof(FramesAfterOk))]
    public async Task A_start_right_after_the_results_ok_lands_on_the_map_the_ok_went_back_to(int frames)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun());
        Assert.True(host.StepUntil(() => GameEntry.World!.Data.CurrentMapId == HollowMap && GameEntry.World.MapEntered.CurrentValue));
        host.Step(30);
        var run = GameEntry.Dungeon.CurrentRun!;
        var exit = GameEntry.UI!.OpenFormOfType<FormDungeonExit>(run.Config)!;
        host.Step(5);
        exit.btnExit!.ClickAction!();
        if (frames >= 0) host.Step(frames);
        else Assert.True(host.StepUntil(() => GameEntry.World!.Data.CurrentMapId == Hub && GameEntry.World.MapEntered.CurrentValue, 3000));
        game.Restart($"World: entered map {Hub}.");
        Assert.Equal(Hub, GameEntry.World!.Data.CurrentMapId);
    }
}
