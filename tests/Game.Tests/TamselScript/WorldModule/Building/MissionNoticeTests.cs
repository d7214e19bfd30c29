using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;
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
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < each.Length; i++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                missions.NotifyMissionFinished(Elsewhere);
                each[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
                host.Step();
            }
        });
        Assert.Equal(new long[each.Length], each);
        Assert.Equal(Elsewhere, missions.LastFinishedMissionId);
    }

    [Fact]
    public async Task A_title_or_a_rise_shown_in_play_finds_its_view_and_its_effect_made_with_the_map()
    {
        await using var game = await WithBuildings();
        var host = game.Host;
        var buildings = BuildingSystem.Current!;
        var drops = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)!;
        // Every building still without its title gets one, as its chain's last step would give it in a fight.
        var waiting = buildings.Buildings.Where(b => !b.TitleShown).ToList();
        Assert.NotEmpty(waiting);
        var records = waiting.Select(b => new DropUIData { EntityId = b.ConfigId, Kind = DropUIKind.BuildingTitle, Data = new UIBuildingTitleData { TitleTextId = b.Row!.TitleTextId } }).ToList();
        var bytes = ThreadBytes.Of(() =>
        {
            foreach (var r in records) drops.ShowDropUI(r);
        });
        Assert.All(records, r => Assert.NotNull(drops.FindShown(r.EntityId, DropUIKind.BuildingTitle)));
        Assert.Equal(0, bytes);
        // Laid out as their drawing lays them out: the map's titles fit the room the views were made with.
        var labels = records.Select(r => ((drops.FindShown(r.EntityId, DropUIKind.BuildingTitle) as DropItem)?.Widget as UIBuildingTitle)?.levelTitle).ToList();
        Assert.All(labels, l => Assert.False(string.IsNullOrEmpty(l?.Text)));
        var height = 0f;
        bytes = ThreadBytes.Of(() =>
        {
            foreach (var l in labels) height += l!.PreferredHeight;
        });
        Assert.True(height > 0f);
        Assert.Equal(0, bytes);

        // A rise's glow and sparks: the map's kept one goes over the building and back, and comes again.
        // (The building's own list of children gets its room at the first.)
        var over = waiting[0].Behaviour!.Transform;
        var fx = buildings.TakeUpgradeEffect(over);
        var shown = (fx.ActiveSelf, fx.Transform.Parent);
        buildings.PutBackUpgradeEffect(fx);
        Assert.False(fx.ActiveSelf);
        var again = fx;
        bytes = ThreadBytes.Of(() =>
        {
            again = buildings.TakeUpgradeEffect(over);
            buildings.PutBackUpgradeEffect(again);
            again = buildings.TakeUpgradeEffect(over);
        });
        Assert.Equal((true, over), shown);
        Assert.Same(fx, again);
        Assert.Equal(9, fx.Transform.ChildCount);
        Assert.Equal(0, bytes);
    }

    /// <summary>A game on the first map, its buildings up.</summary>
    private static async Task<HeadlessGame> WithBuildings()
    {
        var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => BuildingSystem.Current?.Buildings.Count > 0));
        game.Host.Step(2);
        return game;
    }

    // Each rise shows its glow for its own second.
    [Fact]
    public async Task A_second_rise_within_the_first_ones_second_keeps_its_glow_a_whole_second()
    {
        await using var game = await WithBuildings();
        var host = game.Host;
        var building = BuildingSystem.Current!.Buildings.First(b => b.Behaviour is not null);
        var over = building.Behaviour!.Transform;
        bool Shown(SceneObject fx) => fx.ActiveSelf && fx.Transform.Parent == over;

        building.PlayUpgradeEffect();
        var first = building.UpgradeEffectShown!;
        host.Step(30);
        Assert.True(Shown(first));
        building.PlayUpgradeEffect();
        var second = building.UpgradeEffectShown!;
        Assert.True(Shown(second));

        // 0.8 s into the second rise (1.3 s into the first): the first's second is over, the second's is not.
        host.Step(48);
        Assert.True(Shown(second), "the second rise's glow went with the first one's");
        if (!ReferenceEquals(first, second)) Assert.False(Shown(first));
        host.Step(18);
        Assert.False(Shown(second));
        Assert.False(Shown(first));
    }
}
