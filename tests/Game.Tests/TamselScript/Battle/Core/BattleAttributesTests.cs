/*
 * Checks the attribute maps that BattleTables works out for a config and level, and the numbers
 * creatures take from them. AttributesAt is asked in mixed order, repeatedly and past its keeping
 * bound, to show that a kept map never answers for another key. Creatures are then spawned, or
 * given maps through SetNumbers, and their final numbers compared.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Core;

/// <summary>A role's attributes at a level, kept once worked out, and the numbers a spawned creature takes from them.</summary>
public sealed class BattleAttributesTests
{
    // Slime (config 2001): level-1 row (10001,200)(10011,15), growth (10001,30)(10011,3); goblin (2002): 350/25, growth 40/4.
    [Theory]
    [InlineData(2001, 1, 200f, 15f)]
    [InlineData(2001, 5, 350f, 30f)]
    [InlineData(2001, 9, 470f, 42f)]
    [InlineData(2002, 5, 550f, 45f)]
    public void Each_config_and_level_keeps_its_own_numbers_whatever_was_asked_before(int config, int level, float hp, float atk)
    {
        using var f = new BattleFixture();
        var tables = f.World.Tables;
        // Every other case asked first: a kept map must not answer for another config or level.
        foreach (var (c, l) in new[] { (2001, 1), (2001, 5), (2001, 9), (2002, 5) }) Assert.NotNull(tables.AttributesAt(c, l));
        var map = tables.AttributesAt(config, level)!;
        // Level 1 takes the base row alone; higher levels add growth times the level itself, not
        // the level minus one. Slime at 5: 200 + 30 × 5 = 350; at 9: 200 + 30 × 9 = 470.
        Assert.Equal(hp, map[10001]);
        Assert.Equal(atk, map[10011]);
        // The same instance comes back, so callers share one map and must not change it.
        Assert.Same(map, tables.AttributesAt(config, level));
        Assert.Null(tables.AttributesAt(999, 1));
    }

    [Fact]
    public void Asked_again_it_makes_nothing_and_past_its_bound_it_still_answers_right()
    {
        using var f = new BattleFixture();
        var tables = f.World.Tables;
        // The first call works the map out and may allocate, so it stays outside the measurement.
        var first = tables.AttributesAt(2001, 5);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 100; i++) tables.AttributesAt(2001, 5);
        }));
        // Asks for more levels than are kept, all of another config, to push past the bound.
        for (var level = 1; level <= BattleTables.AttributesKeptMost + 8; level++) tables.AttributesAt(2002, level);
        // Compares content and not the instance, because the map may have been worked out again
        // after the bound was passed.
        Assert.Equal(first, tables.AttributesAt(2001, 5));
        Assert.Equal(40f * 700 + 350f, tables.AttributesAt(2002, 700)![10001]);
    }

    [Fact]
    public void Creatures_spawned_from_a_kept_map_have_the_numbers_of_the_first_at_their_level()
    {
        using var f = new BattleFixture();
        Creature At(int level) => f.World.Spawn(CreateType.Monster, BattleFixture.Slime, level, Vector2.Zero)!;
        var first = At(5);
        // A creature of another level comes between the two of level 5, so a map mixed up between
        // levels would show in the third.
        var other = At(1);
        var again = At(5);
        Assert.Equal((350, 30), (first.GetMaxHpNoBuff(), first.GetAtkNoBuff()));
        Assert.Equal((200, 15), (other.GetMaxHpNoBuff(), other.GetAtkNoBuff()));
        Assert.Equal((first.GetMaxHpNoBuff(), first.GetAtkNoBuff(), first.GetMoveSpeed(), first.GetAtkSpeed()),
            (again.GetMaxHpNoBuff(), again.GetAtkNoBuff(), again.GetMoveSpeed(), again.GetAtkSpeed()));
        // Current health starts at the level's full 350.
        Assert.Equal(350, again.CurHp);
    }

    [Fact]
    public void A_read_only_map_and_a_plain_one_give_a_creature_the_same_numbers()
    {
        using var f = new BattleFixture();
        var plain = new Dictionary<int, float> { [10001] = 200f, [10002] = 50f, [10003] = 10f, [10011] = 15f, [10021] = 2f, [10031] = 0.8f };
        var a = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        var b = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        a.SetNumbers(plain);
        // The wrapper is not a Dictionary, so SetNumbers has to give the same result through the
        // read-only type.
        b.SetNumbers(new ReadOnlyDictionary<int, float>(plain));
        // (200 + 50) × (100 + 10) / 100.
        Assert.Equal(275, a.GetMaxHpNoBuff());
        Assert.Equal((a.GetMaxHpNoBuff(), a.GetAtkNoBuff(), a.GetMoveSpeed(), a.GetAtkSpeed()), (b.GetMaxHpNoBuff(), b.GetAtkNoBuff(), b.GetMoveSpeed(), b.GetAtkSpeed()));
    }
}
