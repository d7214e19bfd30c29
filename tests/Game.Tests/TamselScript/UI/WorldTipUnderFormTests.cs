using TamselScript.UI;
using TamselScript.WorldModule.RentTrigger;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// What the map says about itself (an area's name, a spot's or a box's offer as the team comes by) is not drawn over
/// a form: not raised under one, and gone when one opens over it. A form's own refusal still shows over the form.
/// </summary>
public sealed class WorldTipUnderFormTests : IDisposable
{
    private const string Offer = "Stand still on the spot to see its offer";
    private readonly ContentForms _forms = new(540, 960);

    // The tips' layer is up from the start, as the game opens it with the HUD.
    public WorldTipUnderFormTests()
    {
        _forms.UI.OpenFormByName(nameof(FormTips));
        _forms.Step();
    }

    public void Dispose() => _forms.Dispose();

    public static TheoryData<string, string, Action> MapTips => new()
    {
        { "the rental spot's offer", Offer, () => new GameRentTriggerWorld().ShowTip(RentTriggerOwner.AnnounceTipId) },
        { "the chest's offer", Offer, () => new GameTreasureBoxWorld().ShowTip(TreasureBoxFeature.AnnounceTipId) },
        { "the area's name", "Hand in here", () => UIExtension.ShowMapTips(55001) },
    };

    // A long tip wraps into lines drawn one by one.
    private bool Drawn(string text) => string.Join(' ', _forms.DrawnTexts).Contains(text, StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(MapTips))]
    public void A_tip_about_the_map_goes_when_a_form_opens_over_it(string what, string text, Action show)
    {
        show();
        _forms.Step(10);
        Assert.True(Drawn(text), $"{what} (\"{text}\") was not shown on the open map");
        _forms.UI.OpenFormByName(nameof(FormSetting));
        _forms.Step(2);
        Assert.True(Drawn("Settings"), "the settings form is not drawn");
        Assert.False(Drawn(text), $"{what} (\"{text}\") is drawn over the settings form");
    }

    [Fact]
    public void A_spot_says_nothing_under_a_form_while_a_forms_own_tip_shows_over_it()
    {
        _forms.UI.OpenFormByName(nameof(FormSetting));
        _forms.Step(2);
        new GameRentTriggerWorld().ShowTip(RentTriggerOwner.AnnounceTipId);
        _forms.Step(10);
        Assert.False(Drawn(Offer), "the rental spot's offer is drawn over the settings form");
        UIExtension.ShowFormattedTips(RentTriggerOwner.AnnounceTipId, "");
        _forms.Step(10);
        Assert.True(Drawn(Offer), "a tip a form raises is not drawn over it");
    }
}
