using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A tower floor's monsters come in waves, the first a little over half a second after the floor starts: the loading
/// screen stays shut over the floor until that wave stands, so the floor never opens on an empty field.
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
            await using var game = await HeadlessGame.StartAsync();
            var host = game.Host;
            var world = GameEntry.World!;
            Assert.True(host.StepUntil(() => world.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }));
            var row = DataTableManager.Instance!.Dungeon_Type4_Enter!.Get(4101)!;
            Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Type4_Tower, row, "", new Vector2(row.Week, row.Floor)));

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

    // The iris shut over the field: nothing of the map shows.
    private static bool Covered() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;
}
