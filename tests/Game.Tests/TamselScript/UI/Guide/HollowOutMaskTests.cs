/*
 * Checks which taps a hollow mask lets through to the buttons beneath it, and how taps on its
 * button variant advance a guide. Build puts a left and a right button under the mask, with the
 * hole over the left one, and each test then clicks the buttons' places and steps a frame before
 * it looks at the outcome. One test also sets the static GuideManager.Instance, which Dispose
 * clears so that the guide does not outlive the test.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class HollowOutMaskTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose()
    {
        GuideManager.Instance = null;
        _c.Dispose();
    }

    /// <summary>Two buttons side by side under a full-screen mask whose hole is the left one's place.</summary>
    private (HollowOutMask Mask, Button Left, Button Right) Build<TMask>(bool withHole) where TMask : HollowOutMask, new()
    {
        Button MakeButton(string name, float x)
        {
            var rt = UINodes.Node(name, _c.Root.Transform, new Vector2(160, 100));
            rt.AnchoredPosition = new Vector2(x, 0);
            UINodes.Add<Image>(rt).RaycastTarget = true;
            return UINodes.Add<Button>(rt);
        }
        var left = MakeButton("Left", -200);
        var right = MakeButton("Right", 200);
        // The hole shares the left button's centre and reaches 20 units past it on each side (200
        // against 160 wide, 140 against 100 high), so a click on that button lands well inside it.
        var hole = UINodes.Node("Hole", _c.Root.Transform, new Vector2(200, 140));
        hole.AnchoredPosition = new Vector2(-200, 0);
        var maskNode = UINodes.Node("Mask", _c.Root.Transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        // Kept inactive until the mask, its hole and, for the button variant, its Button are all
        // on the node, so that it first becomes active fully set up.
        maskNode.SceneObject.SetActive(false);
        var mask = UINodes.Add<TMask>(maskNode);
        mask.RaycastTarget = true;
        if (withHole) mask.inner_trans = hole;
        if (mask is HollowOutMaskBtn) UINodes.Add<Button>(maskNode);
        maskNode.SceneObject.SetActive(true);
        _c.Step();
        return (mask, left, right);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_mask_lets_taps_through_only_inside_its_hole(bool withHole, bool leftPasses, bool rightPasses)
    {
        var (mask, left, right) = Build<HollowOutMask>(withHole);
        var presses = new List<string>();
        left.OnClick.AddListener(() => presses.Add("left"));
        right.OnClick.AddListener(() => presses.Add("right"));
        _c.Click((RectTransform)left.Transform);
        _c.Click((RectTransform)right.Transform);
        _c.Step();
        Assert.Equal(leftPasses, presses.Contains("left"));
        Assert.Equal(rightPasses, presses.Contains("right"));
        Assert.Equal(new Engine.Rendering.Color(0, 0, 0, 217), mask.Color);
    }

    [Fact]
    public void A_mask_button_takes_every_tap_even_inside_its_hole_and_each_advances_the_guide_after_its_delay()
    {
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        GuideManager.Instance = guide;
        var passed = 0;
        // Only the third step counts, so passed rises at the second tap that is accepted: the
        // first tap leaves it at 0, the one inside the delay changes nothing, and the one after
        // the delay makes it 1.
        guide.SetBuilder(GuideId.EnterFormDungeon1Entrance, run =>
        {
            run.AddStep(null);
            run.AddStep(null);
            run.AddStep(() => passed++);
        });
        var (mask, left, _) = Build<HollowOutMaskBtn>(withHole: true);
        var pressedBelow = 0;
        left.OnClick.AddListener(() => pressedBelow++);
        Assert.True(guide.TryStartGuide(GuideId.EnterFormDungeon1Entrance, record: false));

        _c.Click((RectTransform)left.Transform);
        _c.Step();
        Assert.Equal(0, pressedBelow);
        Assert.Equal(0, passed);

        // Shown again with a delay: taps before it count for nothing.
        var button = (HollowOutMaskBtn)mask;
        // Set before the mask is hidden and shown again, because the wait runs from the showing;
        // the 40 frames stepped further down outlast this half second.
        button.DelayTime = 0.5f;
        mask.SceneObject.SetActive(false);
        mask.SceneObject.SetActive(true);
        _c.Click((RectTransform)left.Transform);
        _c.Step();
        Assert.Equal(0, passed);
        _c.Step(40);
        _c.Click((RectTransform)left.Transform);
        _c.Step();
        Assert.Equal(1, passed);
        Assert.Equal(0, pressedBelow);
    }
}
