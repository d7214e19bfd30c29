/*
 * Drives the top bar's fold-out entries panel through a ContentForms instance, which xUnit creates
 * afresh for each test case along with the class and which Dispose releases. Each test starts at
 * Open, which opens the bar and steps it before anything is read. The panel is then toggled by a
 * click on the scroller or by ToggleGather, and the checks read its active state or the world
 * bounds of its children. Steps between an action and its check give the interface time to react,
 * so the order of act, step and assert matters.
 */
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The hub's extra-entries panel from the shipped top bar: hidden at start, opened by the scroller entry.</summary>
public sealed class FormTopBarGatherTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose() => _c.Dispose();

    private FormTopBar Open()
    {
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _c.Step(2);
        return bar;
    }

    [Fact]
    public void The_panel_starts_hidden_holds_the_less_used_entries_and_the_scroller_toggles_it()
    {
        var bar = Open();
        var panel = bar.GatherMain!;
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        Assert.All(new[] { bar.btnMail, bar.btnStore, bar.btnRoguelike, bar.btnWorldMap },
            b => Assert.True(b!.Transform.IsChildOf(panel.Transform)));
        // The entries the guides point at stay on the bar itself.
        Assert.All(new[] { bar.btnHero, bar.btnDrawCard, bar.btnRoleInfo, bar.btnCamp, bar.btnGem, bar.btnEquipStore, bar.btnPortal },
            b => Assert.False(b!.Transform.IsChildOf(panel.Transform)));

        _c.Click((RectTransform)bar.btnScroller!.Transform);
        _c.Step(30);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        _c.Click((RectTransform)bar.btnScroller.Transform);
        _c.Step(30);
        Assert.False(panel.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("")]
    [InlineData("btnMail")]
    [InlineData("btnTrade,btnStore,btnWelcomeGift,btnFund,btnLease")]
    public void The_panel_packs_the_shown_entries_four_a_row_without_holes_and_fits_their_rows(string hiddenNames)
    {
        // Splitting an empty string gives one empty name rather than an empty array. It matches no
        // entry, so the first case hides nothing.
        var hidden = hiddenNames.Split(',');
        var bar = Open();
        var panel = bar.GatherMain!;
        bar.ToggleGather();
        _c.Step(2);
        foreach (Engine.Objects.Transform child in panel.Transform.Children)
            child.SceneObject.SetActive(Array.IndexOf(hidden, child.SceneObject.Name) < 0);
        // The bounds below are read only after these steps, so that the layout has run with the
        // new set of active entries.
        _c.Step(3);

        var shown = panel.Transform.Children.OfType<RectTransform>().Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        var top = panel.WorldBounds.YMax;
        var left = panel.WorldBounds.X;
        var first = shown[0].WorldBounds;
        // The column pitch is measured from the first two shown entries. With a single entry it is
        // 0, which is enough because only column 0 is then checked.
        var pitchX = shown.Count > 1 ? shown[1].WorldBounds.X - first.X : 0f;
        for (var i = 0; i < shown.Count; i++)
        {
            // Entries fill rows left to right in child order, and Y grows upward. For i = 5, the
            // column is 5 % 4 = 1 and the row is 5 / 4 = 1, so the entry sits one pitch right of
            // the first and one height plus 8 below it.
            var b = shown[i].WorldBounds;
            Assert.True(MathF.Abs(b.X - (first.X + (i % 4) * pitchX)) < 0.5f, $"{shown[i].SceneObject.Name} column");
            Assert.True(MathF.Abs(b.YMax - (first.YMax - (i / 4) * (b.Height + 8f))) < 0.5f, $"{shown[i].SceneObject.Name} row");
            Assert.True(b.X >= left && b.XMax <= panel.WorldBounds.XMax && b.Y >= panel.WorldBounds.Y && b.YMax <= top);
        }
        // Adding 3 before the integer division rounds up: 9 entries give 12 / 4 = 3 rows, with two
        // gaps of 8 between them.
        var rows = (shown.Count + 3) / 4;
        Assert.Equal(20f + rows * first.Height + (rows - 1) * 8f, panel.WorldBounds.Height, 0.5f);
    }

    [Fact]
    public void Taking_an_entry_from_the_panel_folds_it()
    {
        var bar = Open();
        var panel = bar.GatherMain!;
        var opened = 0;
        bar.btnWorldMap!.SetClickAction(() => opened++);
        bar.ToggleGather();
        _c.Step(30);
        _c.Click((RectTransform)bar.btnWorldMap.Transform);
        _c.Step(30);
        Assert.Equal(1, opened);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_drag_that_moves_outside_the_open_panel_folds_it_and_one_inside_or_a_still_press_does_not()
    {
        var bar = Open();
        var panel = bar.GatherMain!;
        bar.ToggleGather();
        var inside = panel.WorldBounds.Center;
        // The point lies 50 to the left of the panel at its middle height, so only X puts it
        // outside.
        var outside = new System.Numerics.Vector2(panel.WorldBounds.X - 50f, panel.WorldBounds.Center.Y);

        // The two calls that must leave the panel open come first, because the last one folds it.
        bar.HideGatherOnDragOutside(true, inside);
        Assert.True(panel.SceneObject.ActiveSelf);
        bar.HideGatherOnDragOutside(false, outside);
        Assert.True(panel.SceneObject.ActiveSelf);
        bar.HideGatherOnDragOutside(true, outside);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
