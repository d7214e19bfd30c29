using Engine.UI;
using global::TamselScript.Gem;
using global::TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>The shipped skill popup: a tap anywhere on it closes it once its lock is over, its panel included.</summary>
public sealed class SkillPopupTapTests
{
    [Fact]
    public void A_tap_on_the_skill_popups_panel_closes_it_after_the_lock()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormFirstGetSkill>()!;
        c.Step(3);
        form.ShowSkill(new global::TamselScript.Data.HeroData(1, 1, 2) { SkillLevels = [1, 1] }, [1, 1]);
        var area = form.SceneObject.GetComponentInChildren<OnButtonPressed>()!;
        Assert.NotNull(area);
        Assert.All(form.SceneObject.GetComponentsInChildren<Graphic>(true).Where(g => g.RaycastTarget), g => Assert.Same(area.SceneObject, g.SceneObject));

        var panel = form.SceneObject.GetComponentsInChildren<Graphic>(true)
            .Where(g => !ReferenceEquals(g.SceneObject, area.SceneObject) && g.Transform is RectTransform { WorldBounds.Width: > 100 })
            .Select(g => (RectTransform)g.Transform).First();
        c.Step((int)(FormFirstGetSkill.CloseLock * 60) + 10);
        c.Click(panel);
        c.Step(30);
        Assert.False(form.IsActive(), "a tap on the panel left the skill popup open");
    }
}
