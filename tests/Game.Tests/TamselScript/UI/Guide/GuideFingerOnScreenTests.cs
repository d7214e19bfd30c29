using System.Numerics;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>
/// The guide's finger points at the hub's buttons from wherever it stays whole on the screen: under a button at the
/// window's foot the hand once hung below the window, only its fingertip showing.
/// </summary>
public sealed class GuideFingerOnScreenTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void The_finger_stays_whole_on_the_screen_and_points_into_the_button_it_guides_to(int width, int height)
    {
        using var c = new ContentForms(width, height);
        using var features = HubFeatures.All();
        var bar = c.UI.OpenFormOfType<FormTopBar>()!;
        c.Step(2);
        var hollow = c.UI.OpenFormOfType<FormHollow>()!;
        c.Step(2);
        foreach (var (name, button) in new (string, Engine.Objects.Component?)[] { ("Heroes", bar.btnHero), ("Bag", bar.btnBag), ("Settings", bar.btnSetting) })
        {
            var target = (RectTransform)button!.Transform;
            hollow.ApplyTarget(target, true, null, 0f, 0f);
            c.Step(3);
            var finger = hollow.fingerTrans!;
            Assert.True(finger.SceneObject.ActiveInHierarchy, $"{name}: no finger shown");
            var hand = finger.WorldBounds;
            Assert.True(hand.X >= 0f && hand.Y >= 0f && hand.XMax <= width && hand.YMax <= height,
                $"{name} at {width}x{height}: the hand {hand} is not whole on the {width}x{height} screen (button {target.WorldBounds})");
            var tip = new Vector2(finger.Position.X, finger.Position.Y);
            var near = target.WorldBounds;
            Assert.True(tip.X >= near.X - 40f && tip.X <= near.XMax + 40f && tip.Y >= near.Y - 40f && tip.Y <= near.YMax + 40f,
                $"{name} at {width}x{height}: the fingertip {tip} is not at the button {near}");
        }
    }
}
