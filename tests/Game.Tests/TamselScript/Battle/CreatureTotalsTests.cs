using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

/// <summary>
/// A hero's creature taking new totals while it fights keeps its wound as its maximum moves: gear changes neither heal
/// nor kill, and a creature not alive keeps its hit points within the new maximum.
/// </summary>
public class CreatureTotalsTests
{
    public static TheoryData<string, int, int, int> Cases => new()
    {
        // case, wound before, new maximum, HP after (the knight starts at full health)
        { "full health stays full as the maximum rises", 0, 5000, 5000 },
        { "a wound stays as the maximum rises", 120, 5000, 4880 },
        { "a wound stays as the maximum falls", 120, 700, 580 },
        { "a maximum below the wound leaves 1 HP", 650, 600, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_living_creature_keeps_its_wound(string name, int wound, int newMax, int hpAfter)
    {
        using var fx = new BattleFixture();
        var knight = fx.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        Assert.True(knight.GetMaxHp() > 650, name);
        if (wound > 0) knight.OnHurt(wound, 0, 0, HurtFlag.None, 0);
        knight.TakeTotals(newMax, 99, 1.5f, 2.5f);
        Assert.Equal((newMax, hpAfter, 99, 1.5f, 2.5f), (knight.GetMaxHp(), knight.CurHp, knight.GetAtk(), knight.GetAtkSpeed(), knight.GetMoveSpeed()));
    }

    [Fact]
    public void A_fallen_creature_stays_fallen()
    {
        using var fx = new BattleFixture();
        var knight = fx.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        knight.OnHurt(knight.CurHp + 10, 0, 0, HurtFlag.None, 0);
        knight.OnDamage(0);
        knight.TakeTotals(5000, 99, 1.5f, 2.5f);
        Assert.Equal(0, knight.CurHp);
    }
}
