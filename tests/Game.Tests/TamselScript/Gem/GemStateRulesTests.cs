/*
 * Exercises the gem service's state rules through its one static instance, with the equipment test
 * server's fixture behind it. Each test starts with Run, then creates, equips, swaps, unlocks or
 * reloads gems through the service and checks the lists, marks and slot counts it exposes.
 * Steps(2) and Settle follow the calls that change gems, so a test that adds a step should keep
 * that pair after it.
 */
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Equip;
using TamselScript.Data;
using TamselScript.Gem;
using static Game.Tests.TamselScript.Equip.EquipContent;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

// Not "...TamselScript.Gem": that name would hide the item tests' gem constant.
namespace Game.Tests.TamselScript.Gems;

/// <summary>Slots that cannot be skipped, the merge mark, a swap's lists, and a reload that replaces every gem.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class GemStateRulesTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static GemService Gems => GemService.Instance;

    /// <summary>
    /// Assumes the service can create the config: a null result would pass the null-forgiving mark
    /// and fail later, at the first use of the gem.
    /// </summary>
    private List<GemData> Made(int configId, int count)
    {
        var made = Enumerable.Range(0, count).Select(_ => Gems.CreateGem(configId)!).ToList();
        Steps(2);
        Settle();
        return made;
    }

    [Theory]
    [InlineData(Group.Common)]
    [InlineData(Group.Leader)]
    [InlineData(Group.Hero)]
    public void A_slot_past_the_next_one_is_never_opened_nor_saved(Group group)
    {
        Run();
        // One slot is open, so 3 would skip slot 2 and 1 is open already. Both calls must leave
        // the count at 1 and send no update command.
        Gems.UnlockSlot(group, 3);
        Gems.UnlockSlot(group, 1);
        Steps(2);
        Settle();
        Assert.Equal(1, Gems.GetSlotCount(group));
        Assert.Empty(Of(Seen(), NetDataConst.CmdUpdateString));
    }

    [Fact]
    public void The_merge_mark_needs_the_full_count_of_one_config_however_often_it_is_checked()
    {
        Run();
        Made(Common7S1, 2);
        Made(Common8S1, 1);
        // Checked twice so that a tally carried over from one check to the next would show. Two
        // gems of one config and one of another make three in all, yet different configs don't add
        // up.
        Gems.RefreshMergeFlag();
        Gems.RefreshMergeFlag();
        Assert.False(Gems.CanMerge);

        // The third gem of the same config completes the set, and creating it updates the mark
        // without a call to RefreshMergeFlag here.
        Made(Common7S1, 1);
        Assert.True(Gems.CanMerge);
        Settle();
    }

    [Fact]
    public void A_swapped_in_gem_leaves_the_unequipped_list_and_the_one_it_replaced_joins_it()
    {
        Run();
        var (worn, other) = (Made(Common7S1, 1)[0], Made(Common7S2, 1)[0]);
        Assert.True(Gems.EquipGem(worn.Uid));
        Assert.True(Gems.ReplaceGem(worn.Uid, other.Uid));
        Assert.Equal([other.Uid], Gems.CommonGems.Keys);
        Assert.Equal([worn.Uid], Gems.UnequippedGems.Keys);
        Steps(2);
        Settle();
    }

    [Fact]
    public void A_reload_replaces_every_gem_and_group_and_frees_the_uids_of_the_gems_that_went()
    {
        Run();
        Assert.False(new GemService().IsLoaded.Value);
        // The equipped lists are JSON text, not arrays. Gem 3004 is named in none of them, which
        // is what puts it among the unequipped.
        var login = new JsonObject
        {
            ["gem_list"] = new JsonArray(
                new JsonObject { ["gem_uid"] = 3001, ["config_id"] = Common7S1 },
                new JsonObject { ["gem_uid"] = 3002, ["config_id"] = Leader9S1 },
                new JsonObject { ["gem_uid"] = 3003, ["config_id"] = Hero10S1 },
                new JsonObject { ["gem_uid"] = 3004, ["config_id"] = Common8S1 }),
            ["gem_equiping_common"] = "[3001]",
            ["gem_equiping_leader"] = "[3002]",
            ["gem_equiping_hero"] = "[3003]",
        };
        Gems.Recover(ref login);
        Assert.Equal([3001], Gems.CommonGems.Keys);
        Assert.Equal([3002], Gems.LeaderGems.Keys);
        Assert.Equal([3003], Gems.HeroGems.Keys);
        Assert.Equal([3004], Gems.UnequippedGems.Keys);

        // The server holds no gem any more: its answer names none.
        var none = new JsonObject();
        Gems.Recover(ref none);
        Assert.Empty(Gems.Gems);
        Assert.Empty(Gems.CommonGems);
        Assert.Empty(Gems.LeaderGems);
        Assert.Empty(Gems.HeroGems);
        Assert.Empty(Gems.UnequippedGems);
        Assert.True(Gems.IsLoaded.Value);
        // 3001 belonged to a common gem before the empty reload. A hero gem now gets it, so the
        // number is free again whatever the config.
        Assert.Equal(3001, Gems.CreateGem(Hero10S1)!.Uid);
        Steps(2);
        Settle();
    }
}
