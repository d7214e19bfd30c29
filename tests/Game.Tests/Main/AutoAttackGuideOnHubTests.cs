using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Guide;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The auto-attack guide's area lies on the hub, where none of the monsters it counts lives: once its hint panel had
/// gone (the move hint that held the panel closed itself), the guide never ended, and every hand-in plate stood still
/// and said nothing until the game was started again.
/// </summary>
public class AutoAttackGuideOnHubTests
{
    private const int Hut = 4, HutMission = 3, Log = 5;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task After_the_auto_attack_hint_has_gone_the_huts_plate_takes_the_logs()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && BuildingSystem.Current?.FindBuildingByConfigId(Hut) is not null));
        SummonScenarioTests.QuietSpot();
        var areas = GameEntry.World!.Comps.Find<GuideTriggerSystem>()!;
        var area = areas.Areas.Single(a => a.Guide == GuideId.TeachAutoAttack).Area;
        var inside = new Vector2(area.Transform.Position.X, area.Transform.Position.Y);

        // The move hint shows when the player walks into the area.
        Assert.NotNull(WorldTool.ExecuteFunc(WorldGuideScripts.MoveHintFunc));
        foreach (var m in Team.Members) m.SetPosition(inside);
        Assert.True(host.StepUntil(() => GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.TeachAutoAttack }, 200, seconds: 0),
            "the area did not start its guide: " + Popups.Cover());
        host.Step(20);
        GameEntry.UI!.CloseFormOfType<FormGuideInput>();

        var board = BuildingSystem.Current!.FindBuildingByConfigId(Hut)!.Board!;
        GameEntry.Item!.AddItem(Log, 67, ItemChangeReason.Drops);
        bool Stand()
        {
            foreach (var m in Team.Members)
                if (Vector2.Distance(m.Position, board.BoardPosition) > 0.1f) m.SetPosition(board.BoardPosition);
            return GameEntry.Mission!.IsFinished(HutMission);
        }
        Assert.True(host.StepUntil(Stand, 20 * 30, seconds: 0),
            $"the hut's plate never took the logs (entered {board.Entered}, pay {board.PayProgress:0.00}): " + Popups.Cover());
        Assert.False(GameEntry.Guide!.IsGuideRunning);
    }
}
