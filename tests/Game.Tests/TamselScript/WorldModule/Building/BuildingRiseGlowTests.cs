using Engine.Objects;
using Game.Tests.Support;
using TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule.Building;

/// <summary>A building's rise shows its glow and sparks for a second, each rise its own second.</summary>
public class BuildingRiseGlowTests
{
    [Fact]
    public async Task A_second_rise_within_the_first_ones_second_keeps_its_glow_a_whole_second()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => BuildingSystem.Current?.Buildings.Count > 0));
        host.Step(2);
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
