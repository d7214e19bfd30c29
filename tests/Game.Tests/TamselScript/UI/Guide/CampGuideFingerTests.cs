using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.TamselScript.UI.Hero;
using TamselFramework;
using TamselScript.TrainingCamp;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>
/// The camp's guide points at each step and at the bubble's Train button: the hand once hung over the button's middle
/// and hid the cost it asks the player to pay. It now points into the button beside the figures it shows. And the
/// guide lights every step: one whose row the ladder had scrolled out of view was skipped and the guide stood still.
/// </summary>
public sealed class CampGuideFingerTests
{
    private const int RedCrystal = 18;

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(768, 1024, false)]
    // A wide window shows the portrait screens whole between bars, as this one.
    [InlineData(405, 720, false)]
    // With the red step's crystals held the ladder opens on the red track, the blue step's row out of view.
    [InlineData(540, 960, true)]
    [InlineData(768, 1024, true)]
    public void The_finger_points_into_each_button_the_camp_guide_lights_without_covering_its_figures(int width, int height, bool redHeld)
    {
        using var forms = new ContentForms(width, height);
        var host = new CampHost { PlayerLevel = 10 };
        if (redHeld) host.Bag[RedCrystal] = 1000;
        using var run = new CampGuideRun(forms, host);
        var (overlay, guide) = (run.Overlay, run.Guide);
        var faults = new List<string>();
        var pops = 0;
        forms.UI.OpenFormOfType<FormTrainingCamp>();
        forms.Step(2);
        Assert.True(guide.TryStartGuide(GuideId.FormTrainingGuide));
        for (var frame = 0; frame < 1200 && guide.IsGuideRunning; frame++)
        {
            forms.Step();
            if (overlay.Form is not { } hollow) continue;
            if (hollow.txt_Content is { } line && line.SceneObject.ActiveInHierarchy && hollow.fullScreenNxtBtn is { Interactable: true })
            {
                forms.Tap(new Vector2(width / 2f, height / 2f));
                continue;
            }
            if (!hollow.HasTarget || hollow.Target is not { } target || !target.SceneObject.ActiveInHierarchy) continue;
            // The hand comes to rest over the button the hole has come to (the bubble pops open first).
            forms.Step(40);
            var button = target.WorldBounds;
            var finger = hollow.fingerTrans!;
            var hand = finger.WorldBounds;
            var tip = new Vector2(finger.Position.X, finger.Position.Y);
            var name = $"{target.SceneObject.Name} {button}";
            if (!finger.SceneObject.ActiveInHierarchy) faults.Add($"{name}: no finger");
            // Its bob takes the tip a few pixels past a short button's edge.
            if (tip.X < button.X || tip.X > button.XMax || tip.Y < button.Y - 10f || tip.Y > button.YMax + 10f) faults.Add($"{name}: the fingertip {tip} is not on the button");
            if (hand.X < 0f || hand.Y < 0f || hand.XMax > width || hand.YMax > height) faults.Add($"{name}: the hand {hand} leaves the screen");
            foreach (var figure in Figures(forms, button, height))
                if (figure.Box.Overlaps(hand)) faults.Add($"{name}: the hand {hand} covers '{figure.Text}' at {figure.Box}");
            if (target.SceneObject.Name == "popUpgrade" || target.Parent?.SceneObject.Name == "Upgrading") pops++;
            forms.Click(target);
            forms.Step(5);
        }
        Assert.False(guide.IsGuideRunning, "the guide did not end");
        Assert.True(pops == 2, $"the guide lit the bubble's Train button {pops} times, not twice");
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    // The texts with a figure drawn on the button, as boxes in UI pixels (y up).
    private static IEnumerable<(string Text, RectF Box)> Figures(ContentForms forms, RectF button, int height)
    {
        foreach (var c in forms.Host.Recorder.LastFrame)
        {
            if (c.Kind != RenderCommandKind.Text || !c.DrawnText.ToString().Any(char.IsDigit)) continue;
            var box = new RectF(c.Dest.X, height - c.Dest.Y - c.Dest.Height, c.Dest.Width, c.Dest.Height);
            if (button.Contains(box.Center)) yield return (c.DrawnText.ToString(), box);
        }
    }
}
