using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using Game.Tests.TamselScript.UI.Guide;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>A guide lifts a hub button of the shipped top bar above its mask and puts it back where it came from.</summary>
public sealed class FormTopBarLiftTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly HubFeatures _features = HubFeatures.All();

    public void Dispose()
    {
        _features.Dispose();
        GuideManager.Instance = null;
        _c.Dispose();
    }

    private FormTopBar Open()
    {
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _c.Step(2);
        return bar;
    }

    private static Vector2 Centre(Component c) => ((RectTransform)c.Transform).WorldBounds.Center;

    [Fact]
    public void A_lifted_button_keeps_its_place_and_its_row_and_goes_back_to_its_own_parent_and_index()
    {
        var bar = Open();
        var canvas = bar._canvasRender!;
        foreach (var button in new[] { bar.btnHero!, bar.btnPortal!, bar.btnDrawCard! })
        {
            var row = button.Transform.Parent!;
            var index = button.Transform.GetSiblingIndex();
            var count = row.ChildCount;
            var at = Centre(button);
            var neighbours = row.Children.Where(t => !ReferenceEquals(t, button.Transform) && t.SceneObject.ActiveSelf)
                .Select(t => (t, ((RectTransform)t).WorldBounds.Center)).ToList();

            bar.LiftButtonForGuide(true, button.Transform);
            _c.Step(2);
            Assert.Same(canvas.Transform, button.Transform.Parent);
            Assert.True(canvas.OverrideSorting);
            Assert.True(canvas.SortingOrder >= FormTopBar.LiftedSortingOrder);
            Assert.Equal(at, Centre(button));
            // A stand-in holds the slot: the rest of the row does not close up under the lifted button.
            Assert.Equal(count, row.ChildCount);
            Assert.All(neighbours, n => Assert.Equal(n.Center, ((RectTransform)n.t).WorldBounds.Center));
            // A second lift of the same button changes nothing.
            bar.LiftButtonForGuide(true, button.Transform);
            Assert.Equal(count, row.ChildCount);

            bar.LiftButtonForGuide(false, button.Transform);
            _c.Step(2);
            Assert.Same(row, button.Transform.Parent);
            Assert.Equal(index, button.Transform.GetSiblingIndex());
            Assert.Equal(count, row.ChildCount);
            Assert.Equal(at, Centre(button));
            Assert.False(canvas.OverrideSorting);
            Assert.Empty(bar.LiftedButtons);
        }

        // Putting back a button that was never lifted leaves it in its row.
        var bag = bar.btnBag!;
        var bagRow = bag.Transform.Parent;
        var bagIndex = bag.Transform.GetSiblingIndex();
        bar.LiftButtonForGuide(false, bag.Transform);
        Assert.Same(bagRow, bag.Transform.Parent);
        Assert.Equal(bagIndex, bag.Transform.GetSiblingIndex());
    }

    [Fact]
    public void While_a_guide_points_at_it_the_button_sorts_above_the_mask_under_the_finger_and_takes_the_press()
    {
        var bar = Open();
        var overlay = new FormHollowOverlay(() => _c.UI, static () => { });
        var guide = TestGuides.Create(new FakeGuideRecords(), overlay);
        GuideScripts.Install(guide);
        GuideManager.Instance = guide;
        var portal = bar.btnPortal!;
        var row = portal.Transform.Parent!;
        var index = portal.Transform.GetSiblingIndex();

        Assert.True(guide.StartGuideByName("FormTeleportGuide", true));
        _c.Step(70);
        // The line first: read it and go on.
        _c.Tap(new Vector2(360, 640));
        _c.Step(10);
        var hollow = overlay.Form!;
        Assert.True(hollow.HasTarget);
        Assert.Same(portal.Transform, hollow.Target);
        Assert.Same(bar._canvasRender!.Transform, portal.Transform.Parent);
        var lifted = bar._canvasRender.SortingOrder;
        Assert.True(lifted > hollow.FormCanvas!.SortingOrder);
        Assert.True(hollow.fingerTrans!.SceneObject.GetComponent<Canvas>()!.SortingOrder > lifted);
        // The topmost thing under the button is the button itself, not the mask.
        var hit = Engine.UI.UISystem.Current.Raycast(Centre(portal));
        Assert.True(hit.Graphic is not null && hit.Graphic.Transform.IsChildOf(portal.Transform));

        _c.Click((RectTransform)portal.Transform);
        // The press plays its bounce before it counts.
        _c.Step(40);
        Assert.False(guide.IsGuideRunning);
        Assert.Same(row, portal.Transform.Parent);
        Assert.Equal(index, portal.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_guide_stopped_while_its_button_is_lifted_puts_the_button_back()
    {
        var bar = Open();
        var overlay = new FormHollowOverlay(() => _c.UI, static () => { });
        var guide = TestGuides.Create(new FakeGuideRecords(), overlay);
        GuideScripts.Install(guide);
        GuideManager.Instance = guide;
        var portal = bar.btnPortal!;
        var row = portal.Transform.Parent!;
        var index = portal.Transform.GetSiblingIndex();

        // The portal highlight holds the hole for a second; the guide is stopped before.
        Assert.True(guide.TryStartGuide(GuideId.HighLightTeleportGuide, record: false));
        _c.Step(5);
        Assert.Same(bar._canvasRender!.Transform, portal.Transform.Parent);
        guide.StopGuide();
        Assert.Same(row, portal.Transform.Parent);
        Assert.Equal(index, portal.Transform.GetSiblingIndex());
        Assert.Empty(bar.LiftedButtons);
    }

    [Fact]
    public void The_team_unlock_lifts_the_landed_button_for_the_team_guide_and_its_end_puts_it_back()
    {
        var bar = Open();
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        var progress = new global::TamselScript.Data.GameProgressDataMgr(static () => null);
        FeatureUnlockActions.Register(progress, guide, () => _c.UI);
        // The team guide's steps are not the point here: it waits until stopped.
        guide.SetBuilder(GuideId.FormTeam, static run => run.AddStep(null));
        var heroes = bar.btnHero!;
        var row = heroes.Transform.Parent!;
        var index = heroes.Transform.GetSiblingIndex();

        progress.RaiseFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableTeamEntry);
        // The team's card flies in once the hero list has been closed.
        _c.UI.OpenFormOfType<FormHeroList>();
        _c.Step(2);
        _c.UI.CloseFormOfType<FormHeroList>();
        _c.Step(150);
        Assert.Equal(GuideId.FormTeam, guide.CurrentGuideId);
        Assert.Same(bar._canvasRender!.Transform, heroes.Transform.Parent);
        guide.StopGuide();
        Assert.Same(row, heroes.Transform.Parent);
        Assert.Equal(index, heroes.Transform.GetSiblingIndex());
    }
}
