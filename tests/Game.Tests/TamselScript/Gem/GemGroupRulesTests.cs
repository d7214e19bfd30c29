/*
 * Runs the leader and hero gem groups against the fixture's server and a recording world, where
 * the enchantments on each creature can be read back. A test starts with Run, which loads the
 * player's data, then acts through GemService, steps the game and settles the network before
 * reading the commands the server saw. Running again reloads what was saved, which proves that the
 * state reached the server.
 */
using Game.Tests.TamselScript.Equip;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

namespace Game.Tests.TamselScript.Gems;

/// <summary>The leader and hero gem groups: their own slots, saves and wearers, and no swap across groups.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class GemGroupRulesTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static GemService Gems => GemService.Instance;

    /// <summary>
    /// Kinds 11 to 13 each name a group; 10 and 14 test the edges just outside that range.
    /// </summary>
    [Theory]
    [InlineData(11, Group.Common)]
    [InlineData(12, Group.Leader)]
    [InlineData(13, Group.Hero)]
    [InlineData(10, Group.None)]
    [InlineData(14, Group.None)]
    [InlineData(0, Group.None)]
    public void A_gems_group_is_the_kind_of_its_enchantment_row(int kind, Group group) => Assert.Equal(group, GemService.GroupOfKind(kind));

    [Theory]
    // gem -> its group, the keys its slot count and worn list are saved under, whether the leader and the other member carry it
    [InlineData(Leader9S2, Group.Leader, "leader_slot_count", "gem_equiping_leader", true, false)]
    [InlineData(Hero10S1, Group.Hero, "hero_slot_count", "gem_equiping_hero", false, true)]
    public void Each_group_keeps_its_own_slots_and_list_and_acts_on_its_own_wearers(int config, Group group, string countKey, string listKey, bool leader, bool member)
    {
        Run();
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        equip.WearEquip(Gain(SwordTemplate).Uid, true);
        var gems = Enumerable.Range(0, 2).Select(_ => Gems.CreateGem(config)!).ToList();
        Steps(2);
        Settle();
        // Reading the commands also clears them, so the later check sees only the saves made by
        // unlocking and equipping.
        Seen();

        Assert.Equal(group, GemService.SlotGroupOf(config));
        // One slot is open at the start, so slot 3 is out of order and slot 2 is the next allowed.
        // The check itself opens nothing.
        Assert.Equal(OperationResult.InCorrectSequence, Gems.CheckUnlockSlot(group, 3));
        Assert.Equal(OperationResult.Success, Gems.CheckUnlockSlot(group, 2));
        Gems.UnlockSlot(group, 2);
        Assert.True(Gems.EquipGem(gems[0].Uid));
        // Two gems of one family never share a group, whatever slots are open.
        Assert.False(Gems.EquipGem(gems[1].Uid));
        Steps(2);
        Settle();

        Assert.Equal(2, Gems.GetSlotCount(group));
        // Both sides are sorted because the order of the two saves is not part of the rule. The
        // worn list is saved as a string holding a JSON array, hence the inner quotes.
        Assert.Equal(new[] { $"{countKey} 2", $"{listKey} \"[{gems[0].Uid}]\"" }.Order(StringComparer.Ordinal), Of(Seen(), NetDataConst.CmdUpdateString)
            .Select(c => $"{c.Body!["key"]} {c.Body["value"]!.ToJsonString()}").Order(StringComparer.Ordinal));
        Assert.Equal(leader, World.EnchantsOn(RecordingWorld.Leader).Contains(config));
        Assert.Equal(member, World.EnchantsOn(RecordingWorld.Member).Contains(config));

        // Loads the player again from the server, so the slot count and the worn gem below come
        // from the saved data.
        var data = Run();
        Assert.Equal("2", data[countKey]!.ToJsonString());
        Assert.Equal([gems[0].Uid], Gems.MapOf(group)!.Keys);
    }

    [Fact]
    public void A_gem_takes_the_place_only_of_a_gem_of_its_own_group()
    {
        Run();
        var common = Gems.CreateGem(Common7S1)!;
        var leader = Gems.CreateGem(Leader9S2)!;
        Steps(2);
        Settle();
        Assert.True(Gems.EquipGem(common.Uid));

        Assert.False(Gems.CanSwapGems(common.Uid, leader.Uid));
        // No gem has uid 4999, so an unknown uid is refused just like a gem of another group.
        Assert.False(Gems.CanSwapGems(common.Uid, 4999));
        Assert.False(Gems.ReplaceGem(leader.Uid, common.Uid));
        // The refused replacement must leave both maps as they were, with the common gem still
        // worn.
        Assert.Equal([common.Uid], Gems.CommonGems.Keys);
        Assert.Empty(Gems.LeaderGems);
        Settle();
    }
}
