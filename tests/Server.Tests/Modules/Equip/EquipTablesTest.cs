using Server.Modules.Equip;

namespace Server.Tests.Modules.Equip;

public sealed class EquipTablesTest
{
    [Fact]
    public void The_authored_tables_give_the_rules_their_templates_costs_products_and_gem_merges()
    {
        var tables = EquipTables.Load(null);

        Assert.Equal(30101, tables.Templates[1]);
        Assert.True(EquipUpgradeRule.TryParseCost(tables.UpgradeCosts[1], out var item, out var amount));
        Assert.Equal((30001, 5), (item, amount));
        Assert.Equal(2, tables.Products[1]);
        Assert.Equal(50012, tables.GemRule.ResultOf(50011));
        Assert.True(tables.GemRule.CanMerge(50011, 3));
        Assert.False(tables.GemRule.CanMerge(50013, 9));
        Assert.Equal(1, tables.CopiesFor(2, 1));
    }

    [Theory]
    [InlineData("(30001,5)", true, 30001, 5)]
    [InlineData("(30001,7.9)(2,1)", true, 30001, 7)]
    [InlineData("(30001,-3)", false, 30001, -3)]
    [InlineData("(0,5)", false, 0, 5)]
    [InlineData("30001,5", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void An_upgrade_charges_the_first_positive_amount_of_a_real_item(string cost, bool charges, int item, int amount)
    {
        Assert.Equal(charges, EquipUpgradeRule.TryParseCost(cost, out var i, out var a));
        Assert.Equal((item, amount), (i, a));
    }
}
