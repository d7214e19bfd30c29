using TamselScript.Gem;
using static Game.Tests.TamselScript.Equip.EquipContent;

// Not "...TamselScript.Gem": that name would hide the item tests' gem constant.
namespace Game.Tests.TamselScript.Gems;

/// <summary>One grant of several gems at once, as a reward or a drop makes them.</summary>
[Collection(Game.Tests.TamselScript.Equip.EquipServerCollection.Name)]
public sealed class GemGrantManyTests(Game.Tests.TamselScript.Equip.EquipServerFixture fixture) : Game.Tests.TamselScript.Equip.EquipTestBase(fixture)
{
    [Fact]
    public void A_grant_of_several_gems_makes_each_one_sends_each_once_and_answers_the_first_uid()
    {
        Run();
        var gems = GemService.Instance;
        var before = gems.Gems.Count;
        Assert.Equal(3001, gems.CreateGems(Common7S1, 3));
        Assert.Equal(before + 3, gems.Gems.Count);
        Assert.Equal(0, gems.CreateGems(Common7S1, 0));
        Settle();
        Assert.Equal([3001, 3002, 3003], Of(Seen(), GemService.CreateCommand).Select(c => c.Body!["gem_uid"]!.GetValue<int>()).Order());
    }
}
