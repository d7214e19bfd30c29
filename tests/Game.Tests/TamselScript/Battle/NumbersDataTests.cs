/*
 * Exercises a single NumbersData set with no tables or world behind it, then the static power
 * formula. Values are stored by key, ExecuteCalc combines one group into its total, and the total
 * is read back by attribute type.
 */
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

/// <summary>One attribute set on its own: the value of a group of four, and its text.</summary>
public sealed class NumbersDataTests
{
    /// <summary>
    /// A null leaves that key unset, which counts as zero. The fourth case is (-10 + 3) × 1.5 =
    /// -10.5, and -100 percent makes the factor zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 50f, 180f)]
    [InlineData(100f, 20f, null, 120f)] // no percent key: factor 100
    [InlineData(null, null, null, 0f)]
    [InlineData(-10f, 3f, 50f, -10.5f)]
    [InlineData(10f, 0f, -100f, 0f)]
    public void The_value_of_a_group_is_base_plus_flat_times_the_percent_factor(float? @base, float? flat, float? percent, float expected)
    {
        var set = new NumbersData(NumberDataType.Creature);
        if (@base is { } b) set.SetNumberData(10011, b);
        if (flat is { } f) set.SetNumberData(10012, f);
        if (percent is { } p) set.SetNumberData(10013, p);
        set.SetNumberData(10010, 999); // replaced, never read
        set.ExecuteCalc(1001);
        Assert.Equal(expected, set.GetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.ATK), 4);
    }

    [Fact]
    public void Adding_sums_onto_a_stored_value_and_the_text_names_known_keys()
    {
        var set = new NumbersData(NumberDataType.Equip);
        Assert.Equal("", set.ToString());
        set.AddNumberData(10001, 2.5f);
        set.AddNumberData(10001, 1);
        set.SetNumberData(10000, 7);
        Assert.Equal(3.5f, set.GetNumberData(10001));
        // A key that was not stored reads as zero.
        Assert.Equal(0, set.GetNumberData(42));
        // The total key 10000 is printed by name, while base key 10001 keeps its number.
        Assert.Contains("MAXHP  7\n", set.ToString());
        Assert.Contains("10001  3.5\n", set.ToString());
        Assert.True(set.CheckNumberDataType(NumberDataType.Equip));
        Assert.False(set.CheckNumberDataType(NumberDataType.Final));
    }

    /// <summary>
    /// Truncation comes before the sum: 1 HP gives 0.6, which becomes 0, and 5 HP with 3 attack
    /// gives 3 + 18 = 21.
    /// </summary>
    [Theory]
    [InlineData(100, 1000, 1200)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 6)]
    [InlineData(3, 5, 21)]
    [InlineData(0, 0, 0)]
    public void Power_is_sixty_percent_of_max_hp_truncated_plus_six_times_attack(int atk, int maxHp, int expected) =>
        Assert.Equal(expected, NumbersDataFactory.POWERCALC(atk, maxHp));
}
