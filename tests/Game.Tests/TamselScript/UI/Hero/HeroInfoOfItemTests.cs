/*
 * Drives the hero detail form through real forms held by a ContentForms host. Each test opens the
 * form or tries to, by item id or directly with hero data, then steps the host so the form can
 * open and refresh before its view model, widgets or the open-form list are read. The host is
 * built anew for each test and disposed after it.
 */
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
        // The form is looked up after a step, not straight after the request.
        _c.Step();
        var form = _c.UI.GetForm<FormHeroInfo>(nameof(FormHeroInfo))!;
        Assert.True(_c.UI.IsFormOpen(form.FormId));
        Assert.Equal(1002201, form.ViewModel.Hero.Value!.ConfigId);
        Assert.False(form.ViewModel.IsOwned);

        UIExtension.ShowHeroInfoOfItem(20006);
        _c.Step(2);
        // Fetched again instead of reusing the first reference, so the checks hold whether the
        // second card refills the form or replaces it; the count below then proves that one detail
        // remains open.
        var again = _c.UI.GetForm<FormHeroInfo>(nameof(FormHeroInfo))!;
        Assert.True(_c.UI.IsFormOpen(again.FormId));
        Assert.Equal(1004201, again.ViewModel.Hero.Value!.ConfigId);
        Assert.Single(_c.UI.OpenForms, f => f is FormHeroInfo);
    }

    [Fact]
    public void A_hero_without_table_rows_shows_its_milestones_and_hides_what_it_lacks_without_failing()
    {
        // Opened without an item, since config id 987654 has no rows that a card could lead to.
        var form = _c.UI.OpenFormOfType<FormHeroInfo>()!;
        form.ShowHero(new global::TamselScript.Data.HeroData(0, 987654, 1), false, true);
        _c.Step(3);
        Assert.False(form.IsRefreshing);
        Assert.Equal(0, form.ViewModel.CostItemId);
        Assert.All(form._skills, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.False(form._btnUpgrade!.SceneObject.ActiveSelf);
        // The milestones come from the level table alone; nothing is reached without fragments.
        Assert.NotEmpty(form.ViewModel.Milestones);
        Assert.All(form.ViewModel.Milestones, m => Assert.False(m.Reached));
        Assert.Contains("Level milestones", _c.DrawnTexts);
    }

    [Fact]
    public void An_item_without_a_row_opens_nothing()
    {
        UIExtension.ShowHeroInfoOfItem(987654);
        _c.Step();
        Assert.DoesNotContain(_c.UI.OpenForms, f => f is FormHeroInfo);
    }
}
