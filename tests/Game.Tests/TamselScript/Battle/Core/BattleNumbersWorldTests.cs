/*
 * Puts a battle's world behind the static NumbersWorld.Current so attribute lookups count a
 * knight's buff, then takes it out and expects the earlier world back, even when an assertion
 * fails midway.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Core;

public class BattleNumbersWorldTests
{
    [Fact]
    public void The_live_battle_gives_the_combat_numbers_its_buff_sums_until_it_is_taken_out()
    {
        var before = NumbersWorld.Current;
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        f.World.Buffs.AddBuff(-1, knight.Uid, 40001, null, 1);
        try
        {
            BattleNumbersWorld.Install(f.World);
            // The second call must not wrap the first: Inner still has to be the world from
            // before.
            BattleNumbersWorld.Install(f.World);
            Assert.Equal(0.2f, NumbersWorld.Current.GetAttrModifiers(knight.Uid, 10012, 10013).Percent, 4);
            Assert.Same(before, ((BattleNumbersWorld)NumbersWorld.Current).Inner);
        }
        finally
        {
            BattleNumbersWorld.Uninstall(f.World);
        }
        Assert.Same(before, NumbersWorld.Current);
    }
}
