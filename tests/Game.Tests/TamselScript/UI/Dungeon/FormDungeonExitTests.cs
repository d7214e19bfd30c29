/*
 * Opens the dungeon result form on level rows of several kinds and checks its ad offer, preview
 * cells and reward grant. Open optionally records the items collected in the run, opens the form
 * with the row (or null) and steps the UI before anything is read. No ad is played: the tests call
 * OnAdResult and then OnAdFinal with the outcome. Grants are checked in the form's shown drops and
 * in the item counts of the global GameEntry.Item, which start at 100 of item 1 and 3 of item 6.
 */
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.ItemModule;
using Main;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The result screen's ad: which levels offer it, its preview cells, and what a watched ad grants.</summary>
public sealed class FormDungeonExitTests : IDisposable
{
    private readonly ContentForms _ui = new(540, 960);
    private readonly ContentBag _items = new("""[{"item_id":1,"item_uid":1,"num":100},{"item_id":6,"item_uid":6,"num":3}]""");

    /// <summary>
    /// Releases the bag before the forms, the reverse of the order in which the fields create them.
    /// </summary>
    public void Dispose()
    {
        _items.Dispose();
        _ui.Dispose();
    }

    private FormDungeonExit Open(object? row, Dictionary<int, int>? collected = null)
    {
        // Collecting comes before opening, so the form finds the run's items when it builds its
        // rewards and previews.
        if (collected is not null) GameEntry.Item!.CollectRunItems(collected);
        var form = _ui.UI.OpenFormOfType<FormDungeonExit>(row)!;
        _ui.Step(3);
        return form;
    }

    private static (int Id, int Count)[] Previews(FormDungeonExit form) =>
        form.AdMaterialCells.Select(c => (c.Item!.ItemId, c.Item.Count)).ToArray();

    private static long Count(int itemId) => GameEntry.Item!.GetItemCount(itemId);

    /// <summary>
    /// Looks at the whole hierarchy, so a button under a hidden parent counts as not shown.
    /// </summary>
    private static bool Shown(FormDungeonExit form) => form._adButton!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_resource_result_previews_the_collected_items_and_a_watched_ad_grants_them_once_more()
    {
        var row = new Dungeon_TypeResources_EnterEntity { Id = 3001 };
        var form = Open(row, new Dictionary<int, int> { [1] = 40, [6] = 2 });
        Assert.True(Shown(form));
        Assert.Equal(AdReason.ExtraRewardDungeon_Resource, form._adButton!.AdShowCount!.reason);
        Assert.Equal("Just leave", form.txtConfirm!.Text);
        Assert.Equal([(1, 40), (6, 2)], Previews(form));
        Assert.Equal([(1, 40), (6, 2)], form.ShownDrops.Select(d => (d.ItemId, d.Count)));

        form.OnAdResult(true);
        form.OnAdFinal(true);
        // 100 + 40 and 3 + 2: the collected amounts reach the bag exactly once over the whole
        // flow.
        Assert.Equal((140, 5), (Count(1), Count(6)));
        // The granted items are appended as entries of their own rather than merged into the
        // collected ones, so two entries become four.
        Assert.Equal([(1, 40), (6, 2), (1, 40), (6, 2)], form.ShownDrops.Select(d => (d.ItemId, d.Count)));
        // Once an opening: the button is off and the preview gone until the next opening.
        Assert.False(form._adAnimButton!.Interactable.Value);
        Assert.All(form._visibleObjs, o => Assert.False(o!.ActiveSelf));
        form.Close();
        _ui.Step();
        // Reopened with the same row and nothing newly collected, which shows that the opening
        // itself restores the button and the preview.
        form = Open(row);
        Assert.True(form._adAnimButton!.Interactable.Value);
        Assert.All(form._visibleObjs, o => Assert.True(o!.ActiveSelf));
    }

    [Fact]
    public void A_level_previews_its_extra_items_with_the_amounts_its_extra_reward_names_and_a_failed_ad_grants_nothing()
    {
        // The middle entry "x" is not a number. It still gets a preview cell, with item id 0, so
        // the list keeps its three positions.
        var row = new Dungeon_Type1_EnterEntity { Id = 1, Param10 = "(6,x,1)" };
        row.ExtraRewardList.Add(new DropItemStruct(1, 1, 6, 4, 100));
        var form = Open(row);
        Assert.Equal(AdReason.ExtraRewardDungeon_Equip, form._adButton!.AdShowCount!.reason);
        // Item 6 with what the extra reward gives of it; ids the extra reward does not name show no count.
        Assert.Equal([(6, 4), (0, -1), (1, -1)], Previews(form));
        // A count of -1 is drawn as empty text, not as a number.
        Assert.Equal(["4", "", ""], form.AdMaterialCells.Select(c => c._count!.Text));

        form.OnAdResult(false);
        form.OnAdFinal(false);
        Assert.Equal(3, Count(6));
        Assert.Empty(form.ShownDrops);
        Assert.True(form._adAnimButton!.Interactable.Value);

        // The granted entries come marked new (their cells pop once).
        Assert.Equal([(6, 4, true)], form.VM.GrantAdReward(true)!.Select(d => (d.ItemId, d.Count, d.IsNew)));
        Assert.Equal(7, Count(6));
        Assert.False(form._adAnimButton!.Interactable.Value);
    }

    /// <summary>
    /// Each case carries a row name that RowOf turns into an entity. The two type 5 cases differ in
    /// Param14: without it no ad is offered, with "(1,6)" the ad comes with two preview cells.
    /// </summary>
    public static TheoryData<string, bool, string, int> Offers => new()
    {
        // Row, ad offered, confirm label, preview cells.
        { "tower", false, "OK", 0 },
        { "type5 without preview", false, "OK", 0 },
        { "type5 with preview", true, "Just leave", 2 },
        { "node map", true, "Just leave", 1 },
        { "none", true, "Just leave", 0 },
    };

    /// <summary>
    /// A name without an arm here falls through to null and opens the form with no row, as "none"
    /// does. A new case in Offers therefore needs its own arm.
    /// </summary>
    private static DataTableEntityBase? RowOf(string name) => name switch
    {
        "tower" => new Dungeon_Type4_EnterEntity { Id = 4001 },
        "type5 without preview" => new Dungeon_Type5_EnterEntity { Id = 5001 },
        "type5 with preview" => new Dungeon_Type5_EnterEntity { Id = 5002, Param14 = "(1,6)" },
        "node map" => new Dungeon_Type2_EnterEntity { Id = 2001, Param12 = "(6)" },
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Which_results_offer_the_ad(string row, bool offered, string confirm, int previews)
    {
        var form = Open(RowOf(row));
        Assert.Equal(offered, Shown(form));
        Assert.Equal(confirm, form.txtConfirm!.Text);
        Assert.Equal(previews, form.AdMaterialCells.Count());
        // Without a row the ad is still offered, under the general reason. With nothing collected
        // there is nothing to grant, so a watched ad leaves the drops empty and item 1 at 100.
        if (row == "none")
        {
            Assert.Equal(AdReason.ExtraRewardDungeon, form._adButton!.AdShowCount!.reason);
            form.OnAdResult(true);
            form.OnAdFinal(true);
            Assert.Empty(form.ShownDrops);
            Assert.Equal(100, Count(1));
        }
    }

    [Fact]
    public void Nine_collected_items_make_two_rows()
    {
        var form = Open(null, Enumerable.Range(1, 9).ToDictionary(i => i, _ => 1));
        // Two rows for nine items means a row holds between five and eight.
        Assert.Equal(2, form.CellCount(form.ScrollerRewardsContent!));
    }

    /// <summary>The slots the result rows show: each with its item, none drawn bare past the last item.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    public void The_result_rows_show_a_slot_for_each_collected_item_and_no_empty_one(int items)
    {
        var form = Open(new Dungeon_Type5_EnterEntity { Id = 5001 }, Enumerable.Range(1, items).ToDictionary(i => i, _ => 1));
        // Hidden rows and hidden slots are filtered out, so a slot without an item fails the test
        // only if the player would see it.
        var slots = form.ScrollerRewardsContent!.SceneObject.GetComponentsInChildren<FormBagCellView>()
            .Where(v => v.SceneObject.ActiveInHierarchy).SelectMany(v => v.rowCellViews).Where(s => s.SceneObject.ActiveInHierarchy).ToList();
        Assert.All(slots, s => Assert.NotNull(s.Item));
        // Ids are sorted before comparing, so the order on screen is not checked, but a missing or
        // repeated item still fails.
        Assert.Equal(Enumerable.Range(1, items), slots.Select(s => s.Item!.ItemId).Order());
    }
}
