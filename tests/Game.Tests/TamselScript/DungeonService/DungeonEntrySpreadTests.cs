using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// In a window a dungeon's entry is spread over its frames: the run starts on the frame the map is entered, under the
/// closed loading screen, and its floor (wave areas, opening scene, move hint) comes on the next frame; the run then
/// goes on as it does when it all comes at once.
/// </summary>
public class DungeonEntrySpreadTests
{
    private const int DungeonMap = 941;

    [Fact]
    public async Task The_run_starts_as_the_map_is_entered_and_its_floor_follows_on_the_next_frame()
    {
        var budget = ProcedureEnterMap.EnterBudgetMilliseconds;
        // Large enough that no enter ends its frame on the clock: the frames stay the same on a busy machine.
        ProcedureEnterMap.EnterBudgetMilliseconds = 1e9;
        try
        {
            await using var game = await HeadlessGame.StartAsync();
            var host = game.Host;
            var team = GameEntry.World!.Comps.GetOrCreate<global::TamselScript.Role.TeamEntry>();
            Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
            Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun());
            Assert.True(host.StepUntil(() => GameEntry.World!.Data.CurrentMapId == DungeonMap && GameEntry.World.MapEntered.CurrentValue));
            var scene = Engine.EngineRuntime.Current.Scenes.FindAll<SceneCtrlDungeon>().Single(c => c._mapID == DungeonMap);

            Assert.NotNull(GameEntry.Dungeon.CurrentRun);
            Assert.Empty(scene.Waves!.WaveAreas);
            host.Step();
            Assert.NotEmpty(scene.Waves!.WaveAreas);
            Assert.True(host.StepUntil(() => GameEntry.UI?.GetForm<FormGuideInput>(nameof(FormGuideInput)) is { } f && f.IsActive() && f.guideMove is { Alpha: > 0f }, 3000));
        }
        finally
        {
            ProcedureEnterMap.EnterBudgetMilliseconds = budget;
        }
    }
}
