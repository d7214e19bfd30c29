/*
 * Plays the training camp guide on an opened camp form and checks where the overlay points, what
 * is recorded and what the host granted. Both tests open the camp before starting the guide, let
 * its line come up, tap the middle of the screen, then click the cell button found through the
 * camp form and the upgrade button of the popup that follows. The host's player level decides the
 * length: at 10 a red step follows the blue one, at 1 the guide stops after blue.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.TamselScript.UI.Hero;
using TamselFramework;
using TamselScript.TrainingCamp;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class TrainingGuideTests
{
    [Fact]
    public void The_camp_guide_takes_the_first_blue_step_through_its_bubble_then_the_first_red_step()
    {
        using var forms = new ContentForms();
        var host = new CampHost { PlayerLevel = 10 };
        using var run = new CampGuideRun(forms, host);
        var (records, overlay, guide) = (run.Records, run.Overlay, run.Guide);
        var camp = forms.UI.OpenFormOfType<FormTrainingCamp>()!;
        forms.Step(2);
        Assert.True(guide.TryStartGuide(GuideId.FormTrainingGuide));
        Assert.True(camp.IsInGuide);
        var middle = new Vector2(360, 1200);
        foreach (var (line, blue) in new[] { ("22016", true), ("22017", false) })
        {
            forms.Step(70);
            Assert.Equal(UIExtension.GetString(int.Parse(line)), overlay.Form!.txt_Content!.Text);
            forms.Tap(middle);
            forms.Step(60);                                       // the ladder ends its move first
            var cell = (FormTrainingCampCellView)camp.GetGuideTarget(blue ? "BlueCell" : "RedCell")!;
            var step = blue ? cell.BlueItem1!.GetGuideTarget("ClickBtn")! : cell.RedItem!.GetGuideTarget("ClickBtn")!;
            // Comparing the same transform, not just a position, proves that the click below lands
            // on what the overlay points at.
            Assert.Same(step.Transform, overlay.Form.Target);
            forms.Click((RectTransform)step.Transform);
            forms.Step(20);
            var pop = forms.UI.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!;
            Assert.Same(pop.btnUpgrade!.Transform, overlay.Form.Target);
            forms.Click((RectTransform)pop.btnUpgrade.Transform);
            forms.Step(20);
        }
        var manager = TrainingCampManager.Current!;
        // Each track gains one level from its single guided upgrade; a second press or a missed
        // one would change the pair.
        Assert.Equal((1, 1), (manager.BlueLevel, manager.RedLevel));
        Assert.False(guide.IsGuideRunning);
        Assert.Equal(new[] { GuideId.FormTrainingGuide }, records.Recorded);
        // Both first costs were granted for the guide, then paid.
        Assert.Equal([(1, 100), (18, 100)], host.Granted);
    }

    /// <summary>
    /// The camp can open below the red track's first level (2): the guide then ends with the blue step, where it
    /// pointed at a red step whose tap only said the player's level was too low.
    /// </summary>
    [Fact]
    public void Below_the_red_steps_level_the_camp_guide_ends_with_the_blue_step()
    {
        using var forms = new ContentForms();
        var host = new CampHost { PlayerLevel = 1 };
        using var run = new CampGuideRun(forms, host);
        var (records, overlay, guide) = (run.Records, run.Overlay, run.Guide);
        var camp = forms.UI.OpenFormOfType<FormTrainingCamp>()!;
        forms.Step(2);
        // Pins the scenario before the guide starts: red must be refused for the player's level,
        // or the short ending below would prove nothing.
        Assert.Equal(TrainingCampManager.LackLevel, TrainingCampManager.Current!.CheckRed());
        Assert.True(guide.TryStartGuide(GuideId.FormTrainingGuide));
        forms.Step(70);
        forms.Tap(new Vector2(360, 1200));
        forms.Step(60);
        var cell = (FormTrainingCampCellView)camp.GetGuideTarget("BlueCell")!;
        forms.Click((RectTransform)cell.BlueItem1!.GetGuideTarget("ClickBtn")!.Transform);
        forms.Step(20);
        forms.Click((RectTransform)forms.UI.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!.btnUpgrade!.Transform);
        // Waits longer than the 70 frames after which the other test reads its line, so a red line
        // that wrongly followed would be up by now.
        forms.Step(90);

        Assert.False(guide.IsGuideRunning, $"the guide still runs, saying \"{overlay.Form?.txt_Content?.Text}\"");
        Assert.Equal(new[] { GuideId.FormTrainingGuide }, records.Recorded);
        Assert.Equal((1, 0), (TrainingCampManager.Current.BlueLevel, TrainingCampManager.Current.RedLevel));
        // Item 18, which the two-step run receives for red, must be missing here: no grant is made
        // for a step that is not played.
        Assert.Equal([(1, 100)], host.Granted);
    }
}
