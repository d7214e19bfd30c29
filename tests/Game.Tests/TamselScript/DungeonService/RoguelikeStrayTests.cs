using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A roguelike room whose waves are all in ends only when its last monster falls: monsters that keep their places out
/// of the team's reach come to it once the fight has gone quiet, instead of leaving the room with nobody to fight.
/// </summary>
public class RoguelikeStrayTests
{
    // The first roguelike run's rooms are in the hollow.
    private const int DungeonMap = 941;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static SceneCtrlDungeon Scene() =>
        Engine.EngineRuntime.Current.Scenes.FindAll<SceneCtrlDungeon>().Single(c => c._mapID == DungeonMap);

    [Fact]
    public async Task Monsters_standing_out_of_the_team_s_reach_come_to_it_once_the_room_goes_quiet_and_the_room_goes_on()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun());
        Assert.True(host.StepUntil(() => GameEntry.World!.Data.CurrentMapId == DungeonMap && GameEntry.World.MapEntered.CurrentValue));
        // The move hint holds the waves back until the player has seen it.
        Assert.True(host.StepUntil(() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive() && f.guideMove is { Alpha: > 0f }, 3000));
        GameEntry.UI!.GetForm<FormGuideInput>(nameof(FormGuideInput))!.Close();
        var waves = Scene().Waves!;
        var enemies = GameEntry.World!.Comps.Find<EnemySystem>()!;
        Assert.True(host.StepUntil(() => waves.Timed.IsDone && enemies.CountEnemies() > 0, 2000));

        // The player leaves the leader where it stands: the room's monsters keep their places out of its reach.
        var reports = waves.ClearedReports;
        host.Step(120);
        Assert.Equal((reports, 0), (waves.ClearedReports, waves.Recalled));
        var standing = enemies.CountEnemies();
        Assert.True(standing > 0);

        // Gone quiet, they come to the team, are fought, and the room is reported cleared.
        Assert.True(host.StepUntil(() => waves.ClearedReports > reports, 3000));
        Assert.InRange(waves.Recalled, 1, standing);
        Assert.Equal(0, enemies.CountEnemies());
    }
}
