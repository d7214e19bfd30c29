using Engine.Objects;
using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.Data.NetData;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Ad;

/// <summary>
/// The ticket sources' ad button against the real local server on a clock the test moves: it opens the ticket offer
/// while the day's ads last, the server keeps the cooldown between two watches, and after the last one the button
/// answers the not-enough tip instead.
/// </summary>
public sealed class TicketAdServerTests : IAsyncLifetime
{
    private const int Offer = 1011, Limit = 2, Cooldown = 600;
    private static readonly DateTimeOffset Start = new(2026, 2, 3, 9, 0, 0, TimeSpan.Zero);
    private WorldStateFixture _world = null!;
    private Func<long> _serverNow = null!;
    private readonly List<string> _seen = new();

    public async Task InitializeAsync()
    {
        _world = await WorldStateFixture.StartAsync(Start,
            tables: new Dictionary<string, string[]> { ["Ad_GetItem"] = ["Id\tLimitTimes\tCoolDown", $"{Offer}\t{Limit}\t{Cooldown}"] });
        TableFixture.AddTo(_world.Tables, (typeof(Ad_GetItemDBModel), [new Ad_GetItemEntity { Id = Offer, LimitTimes = Limit, CoolDown = Cooldown }]));
        _world.NewRun();
        _world.Settle();
        _serverNow = AdEntry.ServerNow;
        AdEntry.ServerNow = () => _world.ServerClock.Now.ToUnixTimeSeconds();
        GameServices.ShowFormattedTips = (id, _) => _seen.Add("tip " + id);
    }

    public async Task DisposeAsync()
    {
        AdEntry.ServerNow = _serverNow;
        AdServices.Reset();
        GameServices.Reset();
        await _world.DisposeAsync();
    }

    /// <summary>A fresh app run's ad records (nothing cached), with the offer form it would open written down.</summary>
    private AdEntry NewRecords()
    {
        var records = new AdEntry(_world.Hub);
        AdServices.Exchange = new Seen(records, _seen);
        return records;
    }

    private string Click(BtnTicket button)
    {
        _seen.Clear();
        button.OnClick();
        _world.Pump(() => _seen.Count > 0);
        return _seen.Single();
    }

    private void Watch(AdEntry records)
    {
        var counted = false;
        records.GetExchangeItem(Offer, _ => records.RecordAdShown(Offer, _ => counted = true));
        _world.Pump(() => counted);
        _world.Settle();
    }

    [Fact]
    public void The_ticket_ad_opens_its_offer_until_the_days_ads_are_watched_then_answers_the_not_enough_tip()
    {
        var button = new SceneObject("Ticket").AddComponent<BtnTicket>();
        Assert.Equal(Offer, button.configID);
        var records = NewRecords();
        Assert.Equal("offer " + Offer, Click(button));

        Watch(records);
        // Inside the cooldown the offer still opens (its form shows the wait); the server keeps the watch count at one.
        _world.ServerClock.Now = Start.AddSeconds(Cooldown - 1);
        Watch(records);
        Assert.Equal(1, Fetch(NewRecords()).ShowedCount);
        Assert.Equal("offer " + Offer, Click(button));

        _world.ServerClock.Now = Start.AddSeconds(Cooldown);
        Watch(((Seen)AdServices.Exchange).Inner);
        Assert.Equal("tip " + BtnTicket.NotAvailableTip, Click(button));
        // A new run reads the server's count: still none left today.
        NewRecords();
        Assert.Equal("tip " + BtnTicket.NotAvailableTip, Click(button));
    }

    private AdExchangeRecord Fetch(AdEntry records)
    {
        AdExchangeRecord? got = null;
        records.GetExchangeItem(Offer, r => got = r);
        _world.Pump(() => got is not null);
        return got!;
    }

    private sealed class Seen(AdEntry inner, List<string> seen) : IAdExchange
    {
        public AdEntry Inner => inner;
        public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord) => inner.GetExchangeItem(configId, onRecord);
        public void RecordAdShown(int configId, Action<int> onCount) => inner.RecordAdShown(configId, onCount);
        public void ShowOfferForm(int offerId) => seen.Add("offer " + offerId);
    }
}
