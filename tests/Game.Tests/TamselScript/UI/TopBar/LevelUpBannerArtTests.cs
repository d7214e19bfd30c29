using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The level-up banner's ribbon carries a star, not the plain round dot used as a stand-in.</summary>
public sealed class LevelUpBannerArtTests
{
    [Fact]
    public void The_ribbon_shows_a_star()
    {
        using var forms = new ContentForms(540, 960);
        var form = forms.UI.OpenFormByName(nameof(FormLvUp))!;
        forms.Step(3);
        var star = form.Transform.Find("Panel/Ribbon/Star")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal("icon_star", star.Sprite?.Name);
    }
}
