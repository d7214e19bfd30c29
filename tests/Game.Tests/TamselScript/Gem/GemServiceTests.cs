/*
 * Takes GemService through granting, slot unlocking, equipping, merging and loading, and compares
 * its maps with the commands the server received. Tests call Run to load a player, act on the
 * service, then step and settle so that pending saves go out before they are read. Reading the
 * seen commands empties the record, so each check covers only what happened since the last read. A
 * second Run reloads from the server and shows what was really stored.
 */
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Equip;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

// Not "...TamselScript.Gem": that name would hide the item tests' gem constant.
namespace Game.Tests.TamselScript.Gems;

/// <summary>Gem grants, slot rules and merges, as the server receives them.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class GemServiceTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static GemService Gems => GemService.Instance;

    /// <summary>Grants gems through the item facade and waits for their "gem/create".</summary>
    private List<GemData> Grant(int configId, int count)
    {
        // New gems are appended to the list, so skipping the old count leaves just the ones this
        // grant made.
        var before = Gems.Gems.Count;
        GrantItems(configId, count);
        return Gems.Gems.Skip(before).ToList();
    }

    /// <summary>
    /// Keeps only the string saves, in the order received, and clears the record as it reads.
    /// Values stay in JSON form, so a list appears as a quoted string.
    /// </summary>
    private List<string> SavedStrings() => Of(Seen(), NetDataConst.CmdUpdateString)
        .Select(c => $"{c.Body!["key"]} {c.Body["value"]!.ToJsonString()}").ToList();

    [Fact]
    public void A_grant_of_three_gems_makes_three_in_the_gem_uid_range_each_sent_once()
    {
        Run();
        var made = Grant(Common7S1, 3);

        Assert.Equal([3001, 3002, 3003], made.Select(g => g.Uid));
        Assert.All(made, g => Assert.False(g.Seen.Value));
        Assert.Equal(1, Gems.NewGemFlag.Value);
        Assert.Equal([3001, 3002, 3003], Of(Seen(), GemService.CreateCommand).Select(c => c.Body!["gem_uid"]!.GetValue<int>()).Order());
        Assert.True(Gems.CanMerge);
    }

    /// <summary>Runs one step of play and answers the misc strings it saved, as "key value" lines.</summary>
    private List<string> Saved(Action step)
    {
        // Drops commands left from earlier steps, so they are not counted as saves of this one.
        Seen();
        step();
        // The save goes out while the game steps, so stepping must come before settling the
        // network.
        Steps(2);
        Settle();
        return SavedStrings();
    }

    [Fact]
    public void Each_group_opens_its_slots_one_by_one_and_holds_one_gem_of_a_family()
    {
        Run();
        var (a, b) = (Grant(Common7S1, 1)[0], Grant(Common8S1, 1)[0]);
        var sameFamily = Grant(Common7S2, 1)[0];

        // Only one slot is open, so the second gem is refused although its family differs, and the
        // list is saved once with the first gem alone.
        Assert.Equal([$"gem_equiping_common \"[{a.Uid}]\""], Saved(() =>
        {
            Assert.True(Gems.EquipGem(a.Uid));
            Assert.False(Gems.EquipGem(b.Uid));
        }));
        Assert.Equal(OperationResult.InCorrectSequence, Gems.CheckUnlockSlot(Group.Common, 3));
        Assert.Equal(OperationResult.Success, Gems.CheckUnlockSlot(Group.Common, 2));
        // Slot 3 is out of order while one slot is open, and the None group has no slots, so both
        // calls are ignored and only the unlocking of slot 2 is saved.
        Assert.Equal(["common_slot_count 2"], Saved(() =>
        {
            Gems.UnlockSlot(Group.Common, 3);
            Gems.UnlockSlot(Group.Common, 2);
            Gems.UnlockSlot(Group.None, 1);
        }));
        Assert.Equal([$"gem_equiping_common \"[{a.Uid},{b.Uid}]\""], Saved(() => Assert.True(Gems.EquipGem(b.Uid))));
        // Saved is used here only to send and clear this unlock's save, so that it does not show
        // up in a later check.
        Saved(() => Gems.UnlockSlot(Group.Common, 3));

        // A second gem of a family waits even with a slot free; it may only take its relative's place.
        Assert.False(Gems.CanEquipGem(sameFamily.Uid));
        Assert.True(Gems.CanSwapGems(a.Uid, sameFamily.Uid));
        Assert.False(Gems.CanSwapGems(b.Uid, sameFamily.Uid));
        // The replaced gem leaves the list and the new one goes to the end, so [a, b] becomes [b,
        // sameFamily] rather than keeping the old position.
        Assert.Equal([$"gem_equiping_common \"[{b.Uid},{sameFamily.Uid}]\""], Saved(() => Assert.True(Gems.ReplaceGem(a.Uid, sameFamily.Uid))));

        Assert.Equal(3, Gems.CommonSlotCount);
        Assert.Contains(Common7S2, World.EnchantsOn(RecordingWorld.Member));
        Assert.DoesNotContain(Common7S1, World.EnchantsOn(RecordingWorld.Member));
        // Reloads from the server, so the slot count and the order of worn gems are checked as
        // stored.
        var data = Run();
        Assert.Equal("3", data["common_slot_count"]!.ToJsonString());
        Assert.Equal([b.Uid, sameFamily.Uid], Gems.CommonGems.Keys);
    }

    [Fact]
    public void An_equipped_gem_works_on_the_team_until_it_is_taken_off_which_saves_the_emptied_list()
    {
        Run();
        var gem = Grant(Common7S1, 1)[0];
        Assert.Equal([$"gem_equiping_common \"[{gem.Uid}]\""], Saved(() => Assert.True(Gems.EquipGem(gem.Uid))));
        Assert.Contains(Common7S1, World.EnchantsOn(RecordingWorld.Member));

        Assert.Equal(["gem_equiping_common \"[]\""], Saved(() => Assert.True(Gems.UnequipGem(gem.Uid))));
        Assert.DoesNotContain(Common7S1, World.EnchantsOn(RecordingWorld.Member));
        Assert.False(Gems.IsGemEquipped(gem.Uid));
        Assert.Contains(gem.Uid, Gems.UnequippedGems.Keys);
        // Taking off what is not worn changes nothing and saves nothing.
        Assert.Empty(Saved(() => Assert.False(Gems.UnequipGem(gem.Uid))));
    }

    [Fact]
    public void A_merge_that_takes_an_equipped_gem_equips_the_gem_it_makes_in_its_place_and_saves_the_list()
    {
        Run();
        var three = Grant(Common7S1, 3);
        Assert.True(Gems.EquipGem(three[0].Uid));
        Settle();
        // Clears the equip save, so the single save expected below must come from the merge.
        Seen();

        var merge = Gems.MergeGems();
        Pump(() => merge.IsCompleted);
        Steps(2);
        Settle();

        var made = Assert.Single(Gems.Gems);
        // The three used uids are still reserved when the result is made, so it gets 3004 and not
        // 3001.
        Assert.Equal((3004, Common7S2), (made.Uid, made.ConfigId));
        Assert.False(made.Seen.Value);
        Assert.Equal([3004], Gems.CommonGems.Keys);
        Assert.Empty(Gems.UnequippedGems);
        Assert.False(Gems.CanMerge);
        Assert.Equal(["gem_equiping_common \"[3004]\""], SavedStrings());

        // The uids the merge took are free again only 20 seconds after the merge.
        Assert.Equal(3005, Gems.CreateGem(Common8S1)!.Uid);
        Wait(GemFactory.UidReleaseDelaySeconds);
        Assert.Equal(3001, Gems.CreateGem(Common8S1)!.Uid);
        Settle();

        // After the reload the merged gem is still worn and 3001 belongs to the new gem, so the
        // server agrees that the old one is gone.
        Run();
        Assert.Equal([3004], Gems.CommonGems.Keys);
        Assert.Equal([3001, 3004, 3005], Gems.Gems.Select(g => g.Uid).Order());
    }

    [Fact]
    public void A_merge_with_nothing_to_merge_reloads_the_gems_and_a_failed_reload_still_ends_it()
    {
        Run();
        Grant(Common7S1, 2);
        Gems.EquipGem(3001);
        Gems.UnlockSlot(Group.Leader, 2);
        Settle();
        // The client believes it holds a third gem the server never heard of.
        Gems.Bag.GetOrCreate(3999, Common7S1);

        var merge = Gems.MergeGems();
        Pump(() => merge.IsCompleted);
        // The creates went out side by side, so the server may list them in either order.
        Assert.Equal([3001, 3002], Gems.Gems.Select(g => g.Uid).Order());
        // The reload must bring back the worn list and the slot counts too, not just drop the
        // extra gem.
        Assert.Equal([3001], Gems.CommonGems.Keys);
        Assert.Equal(2, Gems.LeaderSlotCount);
        Assert.Contains(Seen(), c => c.Command == GemService.GetCommand);

        // The reload itself fails (here: it goes out through a hub that is not logged in): the merge ends all the same.
        var loggedIn = EquipNet.Hub;
        merge = Gems.MergeGems();
        // Swapped after the merge has started but before it is pumped, so the reload that follows
        // uses this hub. The logged-in hub is put back afterwards because EquipNet.Hub is static.
        EquipNet.Hub = new NetDataManager(Net, () => Fixture.Server.BaseUrl);
        Pump(() => merge.IsCompleted);
        Assert.False(Gems.IsMerging);
        EquipNet.Hub = loggedIn;
    }

    [Fact]
    public void The_login_data_puts_every_gem_in_the_map_of_its_own_group_and_an_is_new_member_marks_it_new()
    {
        Run();
        // The common list names a leader gem (3001), a common gem (3002) and a uid with no gem
        // (4444). The first goes to the leader map, the second stays common and the last is
        // dropped; 3003 is in no list and so stays unequipped.
        var data = new JsonObject
        {
            ["gem_list"] = new JsonArray(
                new JsonObject { ["gem_uid"] = 3001, ["config_id"] = Leader9S1, ["is_new"] = false },
                new JsonObject { ["gem_uid"] = 3002, ["config_id"] = Common7S1 },
                new JsonObject { ["gem_uid"] = 3003, ["config_id"] = Hero10S1 }),
            ["gem_equiping_common"] = "[3001,3002,4444]",
            ["hero_slot_count"] = "2",
        };
        Gems.Recover(ref data);

        Assert.Equal([3001], Gems.LeaderGems.Keys);
        Assert.Equal([3002], Gems.CommonGems.Keys);
        Assert.Equal([3003], Gems.UnequippedGems.Keys);
        // The member's presence marks the gem new even though its value is false; 3002 has no such
        // member and counts as seen.
        Assert.False(Gems.GetGem(3001)!.Seen.Value);
        Assert.True(Gems.GetGem(3002)!.Seen.Value);
        // Groups without a saved count start with one slot; only the hero count was given.
        Assert.Equal((1, 1, 2), (Gems.CommonSlotCount, Gems.LeaderSlotCount, Gems.HeroSlotCount));
        // Loading also marks the uids as used, so the next gem comes after 3003.
        Assert.Equal(3004, Gems.CreateGem(Hero10S1)!.Uid);
    }
}
