using Main;
using TamselScript.Data;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>What follows a grant: the new-hero screen only for a hero card, and the statue's next stage past its last row.</summary>
public class ItemFollowUpTests
{
    // A resource and an enchantment whose link id names the hero of the hero card.
    private const int HeroResource = 601, HeroEnchant = 40002;

    [Theory]
    [InlineData(HeroResource)]
    [InlineData(HeroEnchant)]
    public void Only_a_hero_card_shows_its_hero_as_new_not_another_item_linked_to_that_hero(int itemId)
    {
        using var w = new ItemWorld(extraItems: [
            new Sys_ItemIdEntity { Id = HeroResource, Kind = 1, InitialCount = 100, TargetId = HeroConfig, NameId = 1, IconId = 1000 },
            new Sys_ItemIdEntity { Id = HeroEnchant, Kind = 300, TargetId = HeroConfig, NameId = 1, IconId = 1000 },
        ]);
        w.Heroes.ByConfig[HeroConfig] = 100;

        w.Items.AddItem(itemId, 1, ItemChangeReason.Drops);
        Assert.DoesNotContain(w.Heroes.Calls, c => c.StartsWith("new hero", StringComparison.Ordinal));

        w.Items.AddItem(HeroCard, 1, ItemChangeReason.DrawCard);
        Assert.Contains("new hero 100", w.Heroes.Calls);
    }

    [Fact]
    public void Past_the_last_stage_the_next_stage_is_one_beyond_it_and_no_new_stage_is_announced()
    {
        // Stages need 100 and 300; the second is the last row.
        using var w = new ItemWorld();
        w.Items.RefreshDerivedState();
        w.Items.AddItem(StatueExp, 300, ItemChangeReason.Drops);
        Assert.Equal(new WeaponStatueState(2, 300, 2), w.Items.WeaponStatueStage);
        w.Heroes.Calls.Clear();

        // From the last stage there is no row left to walk: the next stage is a stage without a row.
        w.Items.AddItem(StatueExp, 50, ItemChangeReason.Drops);
        Assert.Equal(new WeaponStatueState(2, 350, 3), w.Items.WeaponStatueStage);
        Assert.Single(w.Of(CommonEventDefine.WeaponStatueAddExp));
        Assert.Empty(w.Heroes.Calls);
    }
}
