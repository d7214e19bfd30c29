using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>The new-hero popup of the draw screen, on the shipped tables.</summary>
public sealed class DrawNewHeroTests : IDisposable
{
    private readonly ContentForms _c = new(720, 1280);

    public void Dispose() => _c.Dispose();

    [Theory]
    [InlineData(2, true, 1003, 3)]       // card 2 is the mage's card: a first meeting introduces the mage
    [InlineData(4, true, 1003, 3)]       // the legend card of the same hero introduces the same hero
    [InlineData(2, false, 0, 0)]         // a hero already held is no news
    [InlineData(9999, true, 0, 0)]       // a card without a row introduces nobody
    public void A_draw_introduces_the_drawn_cards_hero_only_at_the_first_meeting(int card, bool firstGet, int roleConfig, int quality) =>
        Assert.Equal(roleConfig == 0 ? null : (roleConfig, quality), FormDrawCard.NewHeroOf(card, firstGet));

    [Fact]
    public void The_popup_opens_over_the_screens_with_the_heros_name_and_quality()
    {
        var hero = FormDrawCard.NewHeroOf(2, true)!.Value;
        // The draw goes through the hero service's open command, as the team's registered actions do.
        var form = global::TamselScript.Role.HeroManager.ShowNewHero(hero.RoleConfigId, hero.Quality);
        _c.Step(2);
        Assert.NotNull(form);
        Assert.True(_c.UI.IsFormOpen(form!.FormId));
        Assert.Equal(1003, form.ShownHero);
        Assert.Contains("Mage", _c.DrawnTexts);
    }
}
