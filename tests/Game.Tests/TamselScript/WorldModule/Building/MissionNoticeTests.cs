using Game.Tests.Support;
using TamselFramework;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.SceneText;

namespace Game.Tests.TamselScript.WorldModule.Building;

/// <summary>Each kill of a kill mission confirms a step, and every building and sign of the map hears it.</summary>
public class MissionNoticeTests
{
    [Fact]
    public async Task A_missions_notice_heard_by_the_first_maps_buildings_and_signs_makes_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => BuildingSystem.Current?.Buildings.Count > 0 && GameEntry.World!.Comps.Find<SceneTxtSystem>() is not null));
        var missions = GameEntry.Mission!;
        // A mission no building or sign holds: each hears it and leaves it.
        const int Elsewhere = 987_654;
        Assert.DoesNotContain(BuildingSystem.Current!.Buildings, b => b.CurrentMission?.Id == Elsewhere);
        missions.NotifyMissionFinished(Elsewhere);
        var each = new long[8];
        for (var i = 0; i < each.Length; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            missions.NotifyMissionFinished(Elsewhere);
            each[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            host.Step();
        }
        Assert.Equal(new long[each.Length], each);
        Assert.Equal(Elsewhere, missions.LastFinishedMissionId);
    }
}
