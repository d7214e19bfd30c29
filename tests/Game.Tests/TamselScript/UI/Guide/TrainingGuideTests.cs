using System.Numerics;
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class TrainingGuideTests
{
    [Fact]
    public void The_camp_guide_shows_its_line_then_the_blue_track_then_a_line_then_the_red_track()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var overlay = new FormHollowOverlay(() => forms.UI, static () => { });
        var guide = TestGuides.Create(records, overlay);
        GuideScripts.Install(guide);
        GuideManager.Instance = guide;
        try
        {
            var camp = forms.UI.OpenFormOfType<FormTrainingCamp>()!;
            forms.Step(2);
            Assert.True(guide.TryStartGuide(GuideId.FormTrainingGuide));
            var seen = new List<string>();
            var middle = new Vector2(360, 1200);
            foreach (var (line, button) in new[] { ("22016", camp.blue!._button!), ("22017", camp.red!._button!) })
            {
                forms.Step(70);
                var hollow = overlay.Form!;
                seen.Add(hollow.txt_Content!.Text == UIExtension.GetString(int.Parse(line)) ? "line " + line : "other line " + hollow.txt_Content.Text);
                forms.Tap(middle);
                forms.Step(2);
                Assert.Same(button.Transform, hollow.Target);
                // A tap on the other track is outside the hole.
                var other = ReferenceEquals(button, camp.blue._button) ? camp.red._button! : camp.blue._button!;
                forms.Click((RectTransform)other.Transform);
                forms.Step(20);
                Assert.Same(button.Transform, hollow.Target);
                forms.Click((RectTransform)button.Transform);
                forms.Step(20);
                seen.Add("pressed " + button.SceneObject.Name);
            }
            Assert.False(guide.IsGuideRunning);
            Assert.Equal(new[] { GuideId.FormTrainingGuide }, records.Recorded);
            Assert.Equal(4, seen.Count);
            Assert.All(seen.Where(s => s.Contains("line")), s => Assert.StartsWith("line", s));
        }
        finally
        {
            GuideManager.Instance = null;
        }
    }
}
