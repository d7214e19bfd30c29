/*
 * Checks how the resource strip reacts to form-opened and form-closed notifications. The main test
 * opens the strip's panel, records its look and sorting order as the hub baseline, then dispatches
 * table rows on the common event bus without opening the forms they describe. Look condenses the
 * visible parts into one tuple, so a whole state is compared at once. The dispatches build on one
 * another, so their order is part of the test.
 */
using System.Numerics;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The resource strip follows the forms that name a top state, and the hub's state comes back.</summary>
public sealed class FormTopStatePanelTests : IDisposable
{
    private readonly ContentForms _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Visibility is read from the scale: a button scaled to zero counts as hidden even if its
    /// object is active.
    /// </summary>
    private static bool Shown(Engine.UI.Button? b) => b!.Transform.LocalScale != Vector3.Zero;

    /// <summary>
    /// Counters lists the ids of the active resource details in array order, such as "5,6", and is
    /// empty when none is active.
    /// </summary>
    private static (bool Coin, bool Diamond, string Counters, bool Parts) Look(TopBarPanel bar) =>
        (Shown(bar._BarCoinAddClickable), Shown(bar._BarDiamondAddClickable),
         string.Join(",", bar.resourceDetails.Where(d => d.SceneObject.ActiveSelf).Select(d => d.ResourceId)),
         bar.LvPart!.LocalScale != Vector3.Zero);

    [Theory]
    [InlineData("0,1,0,0,0,0,0", new[] { 0, 1, 0, 0, 0, 0, 0 })]
    [InlineData("1,2,5,6", new[] { 1, 2, 5, 6, 0, 0, 0 })]
    [InlineData("1, x ,3,4,5,6,7,8,9", new[] { 1, 0, 3, 4, 5, 6, 7 })]
    [InlineData("", new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void A_state_text_fills_seven_slots(string text, int[] expected)
    {
        // Starting from nines reveals any slot the parser leaves unwritten. In the third case "x"
        // becomes 0 and the eighth and ninth values are dropped.
        var into = new[] { 9, 9, 9, 9, 9, 9, 9 };
        FormTopStatePanel.ParseState(text, into);
        Assert.Equal(expected, into);
    }

    [Fact]
    public void Forms_with_a_state_set_the_strip_and_lift_the_panel_and_closing_brings_the_hub_back()
    {
        var panel = _ui.UI.OpenFormOfType<FormTopStatePanel>()!;
        _ui.Step(2);
        var bar = panel.TopBar!;
        // The resting sorting order is kept, since a state raises it and closing must restore
        // exactly this value.
        var own = panel.SortingOrder;
        var hub = Look(bar);
        Assert.Equal((true, true, "", true), hub);

        var bus = _ui.UI.CommonEvent;
        var rows = _ui.Tables.Sys_UIForm!;
        // A form without a state and the top bar's own row change nothing.
        bus.Dispatch(CommonEventDefine.UIOpenedNotify, rows.GetByName("FormLoading"));
        bus.Dispatch(CommonEventDefine.UIOpenedNotify, rows.GetByName(nameof(FormTopBar)));
        Assert.Equal(hub, Look(bar));
        Assert.Equal(own, panel.SortingOrder);

        // The diamond button alone.
        bus.Dispatch(CommonEventDefine.UIOpenedNotify, new Sys_UIFormEntity { Id = 9001, TopStateItems = "0,1,0,0,0,0,0" });
        Assert.Equal((false, true, "", false), Look(bar));
        Assert.Equal(_ui.UI.Layers.MaxSortOrder() + 1, panel.SortingOrder);

        // A's state, then B's, then B closes and A (still on top) brings its own back.
        var a = rows.GetByName("FormBag")!;
        var b = rows.GetByName("FormTrainingCamp")!;
        // The previous state was never closed, so an opened form's state must replace the one
        // before it.
        bus.Dispatch(CommonEventDefine.UIOpenedNotify, a);
        Assert.Equal("5,6", Look(bar).Counters);
        bus.Dispatch(CommonEventDefine.UIOpenedNotify, b);
        Assert.Equal((true, true, "", false), Look(bar));
        // Closing B returns the strip to the hub look even though A was not closed. A's state
        // shows again only after its row is dispatched as opened once more.
        bus.Dispatch(CommonEventDefine.UIClosedNotify, b);
        Assert.Equal(hub, Look(bar));
        Assert.Equal(own, panel.SortingOrder);
        bus.Dispatch(CommonEventDefine.UIOpenedNotify, a);
        Assert.Equal((true, true, "5,6", false), Look(bar));
        bus.Dispatch(CommonEventDefine.UIClosedNotify, a);
        Assert.Equal(hub, Look(bar));
    }
}
