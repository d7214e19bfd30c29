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
            Assert.Same(step.Transform, overlay.Form.Target);
            forms.Click((RectTransform)step.Transform);
            forms.Step(20);
            var pop = forms.UI.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!;
            Assert.Same(pop.btnUpgrade!.Transform, overlay.Form.Target);
            forms.Click((RectTransform)pop.btnUpgrade.Transform);
            forms.Step(20);
        }
        var manager = TrainingCampManager.Current!;
        Assert.Equal((1, 1), (manager.BlueLevel, manager.RedLevel));
        Assert.False(guide.IsGuideRunning);
        Assert.Equal(new[] { GuideId.FormTrainingGuide }, records.Recorded);
        // Both first costs were granted for the guide, then paid.
        Assert.Equal([(1, 100), (18, 100)], host.Granted);
    }
}
