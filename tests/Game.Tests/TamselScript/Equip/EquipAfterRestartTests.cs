/*
 * Plays one session in which the leader puts on a sword, two enchantments and three gems, then
 * starts a second session and checks that the same effects are back. The first session has to
 * settle before the second Run, since the second one knows only what was stored. Pieces are
 * compared by uid across the sessions, not by record object.
 */
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>After a restart the leader wears what it wore, with the skills of its enchantments and gems, and the team has its gems.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipAfterRestartTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    [Fact]
    public void The_worn_piece_the_enchantments_and_the_gems_act_again_on_the_team_after_a_restart()
    {
        Run();
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var sword = Gain(SwordTemplate);
        equip.WearEquip(sword.Uid, true);
        // Gained but not put on, so that the second session also has a piece that must stay off
        // and count as new.
        var shield = Gain(ShieldTemplate);
        GrantItems(Gold, 100);
        GrantItems(Diamond, 5);
        GrantItems(ActiveEnchant, 1);
        GrantItems(PassiveEnchant, 1);
        var enchants = EnchantService.Instance;
        enchants.UnlockSlot(1);
        enchants.UnlockSlot(5);
        Assert.True(enchants.EquipEnchant(ActiveEnchant));
        Assert.True(enchants.EquipEnchant(PassiveEnchant));
        var gems = GemService.Instance;
        foreach (var config in new[] { Common7S1, Leader9S2, Hero10S1 }) Assert.True(gems.EquipGem(gems.CreateGem(config)!.Uid));
        Steps(2);
        Settle();

        Run();
        // With the list emptied, the numbers entry checked below can only come from the second
        // session.
        World.Calls.Clear();
        equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);

        Assert.True(equip.IsEquipped(sword.Uid));
        Assert.Equal(sword.Uid, equip.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Weapon)?.Uid);
        Assert.Equal([sword.Uid], World.EquipsOn(RecordingWorld.Leader));
        // The common gem acts on both creatures, the leader gem on the leader alone and the hero
        // gem on the other member alone; the enchantments stay with the leader.
        Assert.Equal([Common7S1, Leader9S2, ActiveEnchant, PassiveEnchant], World.EnchantsOn(RecordingWorld.Leader).Order());
        Assert.Equal([Common7S1, Hero10S1], World.EnchantsOn(RecordingWorld.Member).Order());
        Assert.Contains($"numbers {RecordingWorld.Leader}", World.Calls);
        // The shield was never worn or looked at: it is still new.
        Assert.False(equip.IsEquipped(shield.Uid));
        Assert.Equal(1, equip.NewEquipCount.Value);
        Settle();
    }
}
