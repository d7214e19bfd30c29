using TamselScript.AdModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Ad;

/// <summary>
/// The draw screen's ad draw on the shipped tables (Ad_GetItem 3001: five a day, two ads for one draw): the counters
/// under its button, an ad that did not finish counting nothing, and the ad that reaches the target starting a draw
/// that an empty bag could not pay for.
/// </summary>
public sealed class AdDrawCardTests : IDisposable
{
    private const int Offer = 3001;
    private readonly ContentForms _c = new();
    private AdExchangeRecord? _record = new(Offer, 1, true, 0);

    public AdDrawCardTests() => AdServices.Exchange = new Exchange(this);

    public void Dispose()
    {
        AdServices.Reset();
        _c.Dispose();
    }

    [Fact]
    public void Only_finished_ads_count_and_the_one_that_reaches_the_target_draws_for_free()
    {
        var form = _c.UI.OpenFormOfType<FormDrawCard>()!;
        _c.Step(3);
        Assert.Equal(Offer, form.Model.AdConfigId);
        Assert.Contains("Watch an ad to draw", _c.DrawnTexts);
        Assert.Contains("Ads left today: 4", _c.DrawnTexts);
        Assert.Contains("(0/2)", _c.DrawnTexts);

        // A priced draw (the board's first price) with an empty bag does not start.
        form.Model.RefreshCosts();
        Assert.NotNull(form.Model.Services.CostRow(form.Model.DrawCostId.Value));
        form.Model.TryDraw();
        _c.Step(2);
        Assert.False(form.IsDrawStarted.Value);

        form.Model.OnAdFinished(false);
        _c.Step(2);
        Assert.Contains("(0/2)", _c.DrawnTexts);
        Assert.False(form.IsDrawStarted.Value);

        _record = _record! with { ShowedCount = 2 };
        form.Model.OnAdFinished(true);
        _c.Step(2);
        Assert.Contains("(1/2)", _c.DrawnTexts);
        Assert.Contains("Ads left today: 3", _c.DrawnTexts);
        Assert.False(form.IsDrawStarted.Value);

        _record = _record with { ShowedCount = 3 };
        form.Model.OnAdFinished(true);
        _c.Step(2);
        Assert.True(form.IsDrawStarted.Value);
        Assert.Equal(0, form.Model.Services.AdCumulative(Offer));
    }

    [Fact]
    public void Each_card_on_the_board_names_its_hero()
    {
        var form = _c.UI.OpenFormOfType<FormDrawCard>()!;
        _c.Step(3);
        var cards = form.SceneObject.GetComponentsInChildren<CardWillDraw>(true);
        Assert.NotEmpty(cards);
        // A hero's card item, as a draw board deals it.
        cards[0].ItemID.Value = 20005;
        Assert.False(string.IsNullOrEmpty(cards[0].titleName?.Text), "the card has a blank name plate");
    }

    [Fact]
    public void Without_a_record_the_counters_stay_empty_and_a_finished_ad_starts_nothing()
    {
        _record = null;
        var form = _c.UI.OpenFormOfType<FormDrawCard>()!;
        _c.Step(3);
        Assert.DoesNotContain(_c.DrawnTexts, t => t.StartsWith("Ads left today", StringComparison.Ordinal));
        form.Model.OnAdFinished(true);
        form.Model.OnAdFinished(true);
        _c.Step(2);
        Assert.False(form.IsDrawStarted.Value);
    }

    private sealed class Exchange(AdDrawCardTests t) : IAdExchange
    {
        public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord) => onRecord(configId == t._record?.ConfigId ? t._record : null);
        public void RecordAdShown(int configId, Action<int> onCount) { }
        public void ShowOfferForm(int offerId) { }

        private readonly Dictionary<int, int> _current = new(), _max = new();
        public int GetCumulativeCurrent(int id) => _current.GetValueOrDefault(id);
        public int GetCumulativeMax(int id) => _max.GetValueOrDefault(id, 1);
        public bool HasCumulativeMax(int id) => _max.ContainsKey(id);
        public void SetCumulativeCurrent(int id, int value) => _current[id] = value;
        public void SetCumulativeMax(int id, int value) => _max[id] = value;
    }
}
