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

    [Fact]
    public void A_drag_that_moves_outside_the_open_panel_folds_it_and_one_inside_or_a_still_press_does_not()
    {
        var bar = Open();
        var panel = bar.GatherMain!;
        bar.ToggleGather();
        var inside = panel.WorldBounds.Center;
        var outside = new System.Numerics.Vector2(panel.WorldBounds.X - 50f, panel.WorldBounds.Center.Y);

        bar.HideGatherOnDragOutside(true, inside);
        Assert.True(panel.SceneObject.ActiveSelf);
        bar.HideGatherOnDragOutside(false, outside);
        Assert.True(panel.SceneObject.ActiveSelf);
        bar.HideGatherOnDragOutside(true, outside);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
