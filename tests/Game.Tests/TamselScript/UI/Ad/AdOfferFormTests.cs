/*
 * Opens the rewarded-ad offer form by two routes, the top bar's entry and the ticket sources'
 * button, and checks what the player then sees. Each test fills the record field first, and the
 * nested exchange reads that field when it is asked, so the record has to be set before a form
 * opens. The constructor replaces the exchange and the server clock, which are static, and Dispose
 * puts both back for the tests that follow. The exchange also passes an offer request on to the UI
 * manager, so the real form opens.
 */
using TamselScript.AdModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Ad;

/// <summary>The resource offer form opened by the top bar's diamond button, with the day's count and the cooldown as the server keeps them.</summary>
public sealed class AdOfferFormTests : IDisposable
{
    /// <summary>
    /// Unix seconds held fixed, so the cooldown cases depend on the offsets in their data and not
    /// on when the test runs.
    /// </summary>
    private const long Now = 1_800_000_000;
    private const int Diamonds = 1041;
    private readonly ContentForms _c = new();
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the clock as it was
    /// before the replacement.
    /// </summary>
    private readonly Func<long> _serverNow = AdEntry.ServerNow;
    private AdExchangeRecord? _record;

    public AdOfferFormTests()
    {
        AdServices.Exchange = new Exchange(this);
        AdEntry.ServerNow = static () => Now;
    }

    public void Dispose()
    {
        AdServices.Reset();
        AdEntry.ServerNow = _serverNow;
        _c.Dispose();
    }

    [Theory]
    [InlineData(0, 0L, "(5/5)", true)]
    [InlineData(2, Now - 30, "(3/5)", false)]   // ten minutes after a watch: the cooldown still runs
    [InlineData(5, Now - 900, "(0/5)", false)]  // the day's ads are used up
    public void The_top_bar_entry_opens_the_offer_whose_watch_button_follows_the_limit_and_cooldown(int watched, long last, string times, bool canWatch)
    {
        // The limit is 5 here, and the text counts what is left: 2 watched gives "(3/5)", 5
        // watched gives "(0/5)".
        _record = new AdExchangeRecord(Diamonds, watched, watched < 5, last);
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        _c.Step(3);
        bar.SceneObject.GetComponentInChildren<TopbarAdEntry>(true)!.Open();
        _c.Step(3);
        var form = _c.UI.GetForm<FormADIncreaseResources>(nameof(FormADIncreaseResources));
        Assert.NotNull(form);
        Assert.Equal(Diamonds, form.ConfigId);
        Assert.Contains("Watch an ad for 20 Diamond", _c.DrawnTexts);
        Assert.Contains(times, _c.DrawnTexts);
        Assert.Equal(canWatch, form.adAnimButton!.Interactable.Value);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]   // the day's ads are used up: the button answers with a tip instead
    public void The_ticket_sources_ad_button_opens_the_ticket_offer_while_ads_are_left(int watched, bool opens)
    {
        _record = new AdExchangeRecord(1011, watched, watched < 5);
        var tips = new List<int>();
        // Collects tip ids in place of showing them; the hook is static, so the finally block
        // clears it even when an assertion throws.
        global::TamselScript.AnalyticsModule.GameServices.ShowFormattedTips = (id, _) => tips.Add(id);
        try
        {
            var sources = _c.UI.OpenFormByName(nameof(FormTicketInfos), 15)!;
            _c.Step(3);
            Assert.Contains("Watch Ad", _c.DrawnTexts);
            var button = sources.SceneObject.GetComponentInChildren<BtnTicket>(true)!;
            Assert.NotNull(button.button);
            _c.Click((Engine.UI.RectTransform)button.Transform);
            _c.Step(30);
            var offer = _c.UI.GetForm<FormADIncreaseResources>(nameof(FormADIncreaseResources));
            // The form may be missing or merely inactive when the offer was refused, and both
            // count as not open.
            Assert.Equal(opens, offer is not null && offer.IsActive());
            Assert.Equal(opens ? [] : [BtnTicket.NotAvailableTip], tips);
            if (opens) Assert.Equal(1011, offer!.ConfigId);
        }
        finally
        {
            global::TamselScript.AnalyticsModule.GameServices.Reset();
        }
    }

    private sealed class Exchange(AdOfferFormTests t) : IAdExchange
    {
        /// <summary>
        /// Answers before returning, and with null when the id differs or no record is set, since
        /// comparing an int with a null id is false.
        /// </summary>
        public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord) => onRecord(configId == t._record?.ConfigId ? t._record : null);
        public void RecordAdShown(int configId, Action<int> onCount) { }
        public void ShowOfferForm(int offerId) => global::TamselFramework.GameEntry.UI?.OpenFormByName(AdEntry.OfferFormName, offerId);
    }
}
