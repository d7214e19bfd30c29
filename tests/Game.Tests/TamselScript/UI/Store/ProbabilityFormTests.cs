/*
 * Checks the chances shown for the enchantment draw, first as plain arithmetic on drop texts and
 * then through the store in a running game, where the form is opened from the enchantment tab and
 * closed again. A second class opens the rental panel and checks which of its two pictures a rent
 * uses. The game tests step the host after each action, since forms and tabs settle over frames.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Store;

/// <summary>The enchantment draw's chances: read from the draw's own pool, opened from the store's enchantment tab.</summary>
public sealed class ProbabilityFormTests
{
    /// <summary>
    /// An entry reads item, count, weight, and its percent is its weight over the sum of its own
    /// group. In the second text, group 2 weighs 3 + 1 = 4, so its entries get 75 and 25, while the
    /// lone entry of group 1 gets 100 whatever its weight.
    /// </summary>
    [Theory]
    // drop text, expected "id:count:percent" per entry
    [InlineData("1:(1,300,60|4,30,30|60001,1,5|60002,1,5)", "1:300:60,4:30:30,60001:1:5,60002:1:5")]
    [InlineData("1:(1,300,1)|2:(4,30,3|5,10,1)", "1:300:100,4:30:75,5:10:25")]   // a lone entry always drops; groups apart
    [InlineData("1:(4,30,0|5,10,0)", "4:30:0,5:10:0")]                           // no weight: no chance, no division by zero
    [InlineData("", "")]
    public void Each_entry_gets_its_share_of_its_group(string drops, string expected)
    {
        // Invariant formatting keeps the decimal point the same on machines set to another
        // culture.
        var text = string.Join(",", FormProbabilityStore.Chances(drops).Select(static c => FormattableString.Invariant($"{c.ItemId}:{c.Count}:{c.Percent:0.##}")));
        Assert.Equal(expected, text);
    }

    [Fact]
    public async Task The_store_enchantment_tab_opens_the_chances_and_they_close_again()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        // The enchantment feature is unlocked before the store opens, so that its tab can be
        // selected below.
        global::TamselScript.Data.GameProgressDataMgr.Instance.UnlockFeature(global::TamselScript.Data.FeatureSwitch.EnableEnchant);
        var store = ui.OpenFormOfType<FormStore>()!;
        host.Step(5);
        store.SelectTab(StoreTab.Enchant);
        host.Step(5);
        var panel = store.SceneObject.GetComponentInChildren<EnchantDrawCardPanel>(includeInactive: true)!;
        Assert.NotNull(panel.btnShowProbability);
        // Runs the button's action directly, without a pointer, so this checks the wiring and not
        // whether the button can be hit.
        panel.btnShowProbability!.ClickAction!();
        host.Step(5);
        var form = ui.GetForm<FormProbabilityStore>(nameof(FormProbabilityStore))!;
        Assert.True(form.IsActive());
        Assert.Equal(["Gold x300", "Blue crystal x30"], form.Rows.Take(2).Select(static r => r.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.Text));
        // One row for each entry of the pool. The first two carry the same counts, 300 and 30, as
        // the first drop text above.
        Assert.Equal(4, form.Rows.Count);
        Assert.Equal("An enchantment at least every 10 draws", form.txtGuarantee!.Text);
        form.btnClose!.ClickAction!();
        // Closing takes some frames, so the form is not yet expected to be gone right after the
        // click.
        host.Step(20);
        Assert.False(form.IsActive());
    }
}

/// <summary>The rental panel shows an enchantment rent in its enchantment cell, every other rent in its icon.</summary>
public sealed class LeaseEnchantCellTests
{
    [Theory]
    [InlineData(1004, true)]    // an enchantment
    [InlineData(1001, false)]   // the axe
    public async Task The_enchantment_rent_shows_its_cell(int rentId, bool enchant)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var form = GameEntry.UI!.OpenFormOfType<FormLease>(new global::TamselScript.Data.LeaseOpenInfo(global::TamselScript.Data.LeasePanelKind.PanelLease))!;
        host.Step(5);
        // Inactive objects are included so that the panel is found whether or not the form has
        // already shown it.
        var panel = form.SceneObject.GetComponentInChildren<PanelLease>(includeInactive: true)!;
        panel.Open(rentId, 0);
        host.Step(2);
        Assert.Equal(enchant, panel.enchantCellView!.SceneObject.ActiveSelf);
        // The two are checked as opposites: showing both, or neither, fails in either case.
        Assert.Equal(!enchant, panel.rentIcon!.SceneObject.ActiveSelf);
    }
}
