/*
 * Checks the packs tab twice over: its rules alone on PackagePanelModel with hand-made rows, and
 * then the store form in a running game over the shipped goods. The model decides which packs
 * belong to the daily and the weekly view, when each resets and whether a buy-all bundle is
 * offered; the form shows the result in its cells, buttons and prices. The last test follows the
 * capacity goods of the tools tab up to their limit.
 */
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Store;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Store;

/// <summary>The store's packs tab (daily and weekly packs, their buy-all bundles, their resets) and its capacity goods.</summary>
public sealed class StorePackagesTests
{
    /// <summary>
    /// The daily view has 1 day left whatever the weekday. The weekly one counts to the next
    /// Monday: 8 - 3 = 5 from Wednesday and 7, not 0, from Monday itself. Sunday is 0 in DayOfWeek,
    /// so the same sum would give 8 there; it must come out as 1.
    /// </summary>
    [Theory]
    [InlineData(true, DayOfWeek.Wednesday, 1)]
    [InlineData(false, DayOfWeek.Wednesday, 5)]   // next Monday's midnight
    [InlineData(false, DayOfWeek.Monday, 7)]
    [InlineData(false, DayOfWeek.Saturday, 2)]
    [InlineData(false, DayOfWeek.Sunday, 1)]
    public void Each_view_resets_at_its_own_midnight(bool daily, DayOfWeek today, int days) =>
        Assert.Equal(days, PackagePanelModel.DaysToReset(daily, today));

    [Theory]
    // listed packs, sold-out ids, shown in its view, expected
    [InlineData("(1202,1203)", "", true, true)]
    [InlineData("(1202,1203)", "1203", true, false)]   // one pack gone: no bundle
    [InlineData("(1202,1203)", "", false, false)]      // the other view
    [InlineData("", "", true, true)]                   // lists nothing: buyable
    public void A_bundle_is_offered_while_all_its_packs_are(string listed, string soldOut, bool inView, bool shown)
    {
        // Empty entries are dropped, so an empty text gives an empty set instead of failing to
        // parse.
        var gone = soldOut.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var bundle = new Mall_ShopResourcesEntity { Id = PackagePanelModel.DailyBundleId, IncludedProductIds = listed };
        Assert.Equal(shown, PackagePanelModel.BuyAllShown(bundle, inView, gone.Contains));
        // With no bundle row there is nothing to offer, even in its own view.
        Assert.False(PackagePanelModel.BuyAllShown(null, true, gone.Contains));
    }

    [Fact]
    public void The_weekly_ids_leave_out_free_packs()
    {
        Mall_ShopResourcesEntity Row(int id, int group, int pay) => new() { Id = id, Category = PackagePanelModel.PackageCategory, Group = group, PayType = pay };
        var model = new PackagePanelModel();
        // Groups 301 and 303 go to the daily ids, 302 and 304 to the weekly ones, and 500 to
        // neither. Row 3 is in a weekly group but has pay type 3, so it is left out; row 1 has the
        // same pay type and stays in the daily ids.
        model.Load([Row(1, 301, 3), Row(2, 303, 0), Row(3, 302, 3), Row(4, 304, 1), Row(5, 302, 0), Row(6, 500, 0)], static r => $"p{r.Id}", static _ => "");
        Assert.Equal([1, 2], model.DailyIds.Order());
        Assert.Equal([4, 5], model.WeeklyIds.Order());
        Assert.True(model.Concerns(PackagePanelModel.WeeklyBundleId));
        // Concerns follows the id lists, so the pack left out of the weekly ids is not of interest
        // either.
        Assert.False(model.Concerns(3));
        model.IsDaily = false;
        // The weekly list itself still shows row 3: leaving it out of the ids does not hide it.
        // Row 4 of group 304 is a weekly id but gets no bar.
        Assert.Equal([3, 5], model.Bars([Row(3, 302, 3), Row(4, 304, 1), Row(5, 302, 0)]).Select(static r => r.Id));
    }

    [Fact]
    public async Task The_packs_tab_switches_between_daily_and_weekly_packs_with_their_bundles()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var store = GameEntry.UI!.OpenFormOfType<FormStore>()!;
        host.Step(5);
        store.SelectTab(StoreTab.Package);
        host.Step(5);
        Assert.True(store.packageBar!.ActiveSelf);
        Assert.Equal([1201, 1202, 1203], store.Cells.Select(static c => c.ShopId));
        Assert.True(store.btnBuyAll!.SceneObject.ActiveSelf);
        Assert.False(store.btnBuyAllWeek!.SceneObject.ActiveSelf);
        Assert.Equal("$0.79", store.txtBuyAllPrice!.Text);   // less than the crossed-out sum beside it
        Assert.Equal("0.99", store.txtBuyAllPriceOrigin!.Text);   // the one pack of the bundle sold for money
        Assert.StartsWith("Resets in ", store.txtRefreshTime!.Text);

        // Submits the toggle as a key press would, so the switch runs through the toggle's own
        // handler and not by setting the model.
        store.toggleWeekly!.OnSubmit(new Engine.UI.BaseEventData());
        host.Step(3);
        Assert.False(store.Package.IsDaily);
        Assert.Equal([1211, 1212, 1213], store.Cells.Select(static c => c.ShopId));
        Assert.False(store.btnBuyAll.SceneObject.ActiveSelf);
        // The daily prices must go along with the daily button, or they would stand beside the
        // weekly ones.
        Assert.False(store.txtBuyAllPriceOrigin.SceneObject.ActiveSelf);
        Assert.True(store.btnBuyAllWeek.SceneObject.ActiveSelf);
        Assert.True(store.txtBuyAllPriceWeekOrigin!.SceneObject.ActiveSelf);
        Assert.Equal("$2.49", store.txtBuyAllPriceWeek!.Text);
        Assert.Equal("3.48", store.txtBuyAllPriceWeekOrigin!.Text);

        // Another tab hides the bar and gives the list its height back.
        store.SelectTab(StoreTab.Resource);
        host.Step(2);
        Assert.False(store.packageBar.ActiveSelf);
    }

    [Fact]
    public async Task The_tools_tab_sells_capacity_until_the_limit_is_held()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var store = GameEntry.UI!.OpenFormOfType<FormStore>()!;
        host.Step(5);
        store.SelectTab(StoreTab.Vip);
        host.Step(5);
        var row = Assert.IsType<CellViewResCapacityExpand>(store.CapacityRow);
        Assert.Equal([1301, 1302, 1303], row.Items.Select(static i => i.Row!.Id));
        var wood = row.Items[0];
        Assert.Equal(5, wood.TargetId);
        // The limit is read before any capacity item is added, as the base for the sum further
        // down.
        var cap = ItemTools.ResourceCap(5);
        Assert.Equal(cap.ToString(System.Globalization.CultureInfo.InvariantCulture), wood.txtCapacityNow!.Text);
        Assert.Equal("+20000", wood.txtCapacityAdd!.Text);
        Assert.False(wood.Maxed);
        Assert.True(wood.btn!.SceneObject.ActiveSelf);

        // The limit held: no button, no figures.
        GameEntry.Item!.AddItem(45001, wood.Row!.BuyLimit, ItemChangeReason.DEFAULT);
        // The items were put straight into the bag, as many as may be bought. Each raises the
        // limit by the 20000 shown on the cell, so the raise is 20000 times the buy limit.
        Assert.Equal(cap + 20000 * wood.Row.BuyLimit, ItemTools.ResourceCap(5));
        // Nothing was bought through the cell, so it is told to read the bag again before its new
        // state is checked.
        wood.Refresh();
        Assert.True(wood.Maxed);
        Assert.False(wood.btn.SceneObject.ActiveSelf);
        Assert.Equal("", wood.txtCapacityNow.Text);
        Assert.Equal("At most", wood.txtMaxTips!.Text);
    }
}
