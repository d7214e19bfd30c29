using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hero;

public sealed class HeroInfoOfItemTests : IDisposable
{
    private readonly ContentForms _c = new(720, 1280);

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_hero_card_shows_a_preview_of_its_hero_and_the_next_card_shows_the_next_hero_in_the_same_detail()
    {
        // Items 20005 and 20006 are the archer's and the mage's cards; nobody owns them here.
        UIExtension.ShowHeroInfoOfItem(20005);
        _c.Step();
        var form = _c.UI.GetForm<FormHeroInfo>(nameof(FormHeroInfo))!;
        Assert.True(_c.UI.IsFormOpen(form.FormId));
        Assert.Equal(1002201, form.ViewModel.Hero.Value!.ConfigId);
        Assert.False(form.ViewModel.IsOwned);

        UIExtension.ShowHeroInfoOfItem(20006);
        _c.Step(2);
        var again = _c.UI.GetForm<FormHeroInfo>(nameof(FormHeroInfo))!;
        Assert.True(_c.UI.IsFormOpen(again.FormId));
        Assert.Equal(1004201, again.ViewModel.Hero.Value!.ConfigId);
        Assert.Single(_c.UI.OpenForms, f => f is FormHeroInfo);
    }

    [Fact]
    public void An_item_without_a_row_opens_nothing()
    {
        UIExtension.ShowHeroInfoOfItem(987654);
        _c.Step();
        Assert.DoesNotContain(_c.UI.OpenForms, f => f is FormHeroInfo);
    }
}
