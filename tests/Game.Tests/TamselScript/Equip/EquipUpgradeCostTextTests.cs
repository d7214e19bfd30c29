using TamselScript.Equip;

namespace Game.Tests.TamselScript.Equip;

/// <summary>The upgrade cost the client checks and the server charges, read from an Equip_Upgrade row's cost text.</summary>
public sealed class EquipUpgradeCostTextTests
{
    [Theory]
    // cost text -> whether it names a charge, the item and the whole amount
    [InlineData("(30001,5)", true, 30001, 5)]
    [InlineData(" (30001, 5.9)", true, 30001, 5)]
    [InlineData("cost(30001,10)(2,99)", true, 30001, 10)]
    [InlineData("(30001,7,3)", true, 30001, 7)]
    [InlineData("(30001,1e12)", true, 30001, int.MaxValue)]
    [InlineData("(30001,1)", true, 30001, 1)]
    [InlineData("(1,5)", true, 1, 5)]
    [InlineData("30001,5)", false, 0, 0)]
    [InlineData("(30001,5", false, 0, 0)]
    [InlineData(")(30001,5", false, 0, 0)]
    [InlineData("(30001)", false, 0, 0)]
    [InlineData("(gold,5)", false, 0, 0)]
    [InlineData("(30001,five)", false, 0, 0)]
    [InlineData("(30001,NaN)", false, 0, 0)]
    [InlineData("(30001,0)", false, 0, 0)]
    [InlineData("(30001,0.9)", false, 0, 0)]
    [InlineData("(30001,-3)", false, 0, 0)]
    [InlineData("(0,5)", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void A_cost_is_the_first_group_of_an_item_and_a_positive_whole_amount(string? text, bool charges, int item, int amount)
    {
        var ok = EquipUpgradeRule.TryParseCost(text, out var itemId, out var count);
        Assert.Equal(charges, ok);
        if (ok) Assert.Equal((item, amount), (itemId, count));
    }
}
