/*
 * Tests both ends of counting rewarded-ad watches: the button in the client and the rule that
 * keeps the count on the server. The button tests run a click through the ad module and simulated
 * ads, with the exchange service and game hooks replaced by fakes that write to one list. The rule
 * tests call AdWatchRule directly on an in-memory database with times they choose. The two halves
 * share no state.
 */
using Engine.Objects;
using Main;
using Microsoft.Data.Sqlite;
using Server.Handlers.Rewards;
using System.Text.Json.Nodes;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using Game.Tests.TamselScript.AnalyticsModule;
using AdModuleComponent = TamselScript.AdModule.AdModule;

namespace Game.Tests.TamselScript.AdModule;

public sealed class AdButtonTests : IDisposable
{
    private const int Offer = 12;
    private readonly SdkTestHost _t = new(fixedDelta: 0.1);
    private readonly FakeExchange _exchange = new();
    /// <summary>
    /// Tips, forms, events and final answers go into one list, so an assertion on it checks their
    /// order and that nothing else was raised.
    /// </summary>
    private readonly List<string> _seen = new();

    /// <summary>
    /// Hooks are replaced before the ad module and any button exist. The three steps then let the
    /// module get an ad loaded, which the click tests depend on.
    /// </summary>
    public AdButtonTests()
    {
        AdServices.Exchange = _exchange;
        AdServices.FindOffer = id => id == Offer ? new AdOfferRow(Offer, AdReason.GetResources_Gold_From_Topbar, 3) : null;
        GameServices.ShowFormattedTips = (id, _) => _seen.Add($"tip {id}");
        GameServices.OpenFormByName = name => _seen.Add($"form {name}");
        AdButton.DispatchNoParam = key => _seen.Add(key);
        new SceneObject("Ads").AddComponent<AdModuleComponent>();
        _t.Step(3);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a button whose offer has already been watched the given number of times. Config id 0
    /// stands for a button without an offer.
    /// </summary>
    private (AdButton Button, FakeButton Anim) MakeButton(int configId, int watched = 0)
    {
        _exchange.Counts[Offer] = watched;
        var obj = new SceneObject("AdButton");
        // The object stays inactive while its fields are filled, so the components first become
        // active with the button, config id and callback in place.
        obj.SetActive(false);
        var anim = obj.AddComponent<FakeButton>();
        var count = obj.AddComponent<AdShowCount>();
        // Deliberately differs from the offer's reason, so the reported placement tells which of
        // the two was used.
        count.reason = AdReason.ExtraRewardDungeon_Equip;
        var button = obj.AddComponent<AdButton>();
        button._btn = anim;
        button.ConfigId = configId;
        button.WatchAdFinal = ok => _seen.Add($"final {ok}");
        obj.SetActive(true);
        // The fake exchange posts its answer instead of calling back directly, so the watched
        // count needs frames to arrive before a click.
        _t.Step(2);
        return (button, anim);
    }

    [Fact]
    public void At_the_watch_limit_a_click_shows_the_limit_tip_and_no_ad()
    {
        var (button, anim) = MakeButton(Offer, watched: 3);
        Assert.Equal(3, button.WatchLimit);
        anim.ClickAction!();

        Assert.Equal(new[] { "tip 30105" }, _seen);
        Assert.False(_t.Sdks.RewardedAds.IsShowing);
        Assert.True(anim.Interactable);
    }

    [Fact]
    public void A_watched_ad_raises_the_success_event_records_the_watch_and_reports_the_offer_reason()
    {
        var (button, anim) = MakeButton(Offer, watched: 2);
        anim.ClickAction!();
        Assert.False(anim.Interactable);
        Assert.True(_t.Sdks.RewardedAds.IsShowing);
        // Long enough for the simulated ad to count down and close itself with the reward.
        _t.StepSeconds(6);

        Assert.Equal(new[] { AdButton.WatchAdSuccessKey, "final True" }, _seen);
        Assert.Equal(3, button.WatchedCount);
        Assert.True(anim.Interactable);
        // The offer's reason has replaced the one set on the show count in MakeButton.
        Assert.Equal("GetResources_Gold_From_Topbar", (string)_t.Kind("ad_report").First(e => (string?)e["name"] == "to_show")["props"]!["placement"]!);

        // Now at the limit.
        _seen.Clear();
        anim.ClickAction!();
        Assert.Equal(new[] { "tip 30105" }, _seen);
    }

    [Fact]
    public void Without_a_loaded_ad_the_ads_dialog_opens_and_the_button_works_again()
    {
        // An ad is already loaded at this point, so the scripted failure hits the reload that
        // follows the first show.
        _t.Sdks.RewardedAds.ScriptedLoads.Enqueue(new AdErrorInfo(204, "no fill"));
        var (_, anim) = MakeButton(0);
        anim.ClickAction!();
        _t.StepSeconds(6);
        // Drops what the first, successful show recorded; only the second button's click is judged
        // below.
        _seen.Clear();
        var states = new List<bool>();
        var (button2, anim2) = MakeButton(0);
        button2.Setup(false, states.Add);
        // The first show used the only ad; the reload fails.
        anim2.ClickAction!();

        Assert.Equal(new[] { "form FormAdsDialog" }, _seen);
        Assert.Equal(new[] { false }, states);
        Assert.True(anim2.Interactable);
    }

    [Fact]
    public void A_player_without_ads_gets_the_success_event_and_a_recorded_watch_at_once()
    {
        GameServices.HasNoAdPrivilege = () => true;
        var (button, anim) = MakeButton(Offer, watched: 0);
        anim.ClickAction!();

        Assert.Equal(new[] { AdButton.WatchAdSuccessKey, "final True" }, _seen);
        // The watch is counted, from 0 to 1, although no ad was shown.
        Assert.Equal(1, button.WatchedCount);
        Assert.False(_t.Sdks.RewardedAds.IsShowing);
    }

    [Fact]
    public void A_button_without_an_offer_has_no_limit_and_keeps_the_reason_of_its_show_count()
    {
        var (button, anim) = MakeButton(0);
        // Four rounds, one more than the offer's limit of 3, show that no limit applies. Each wait
        // of 6.5 seconds lets the ad finish and the next one load.
        for (var i = 0; i < 4; i++)
        {
            anim.ClickAction!();
            _t.StepSeconds(6.5);
        }

        Assert.Equal(4, _seen.Count(s => s == "final True"));
        // The fake ignores config id 0, so no watch reaches its counter.
        Assert.Equal(0, _exchange.Recorded);
        Assert.All(_t.Kind("ad_report").Where(e => (string?)e["name"] == "to_show"),
            e => Assert.Equal("ExtraRewardDungeon_Equip", (string)e["props"]!["placement"]!));
    }

    [Fact]
    public void The_show_count_seq_is_the_account_and_the_server_time()
    {
        var login = new LocalLoginState();
        login.SetLoggedIn("4321");
        GameServices.Login = login;
        GameServices.ServerNowMilliseconds = () => 1_700_000_000_123;
        Assert.Equal("4321@1700000000123", AdShowCount.NewSeq());
    }

    private sealed class FakeButton : Behaviour, IAnimButton
    {
        public Action? ClickAction { get; set; }
        public bool Interactable { get; set; } = true;
    }

    /// <summary>The exchange service: cached watch counts answered on the next frame.</summary>
    private sealed class FakeExchange : IAdExchange
    {
        public Dictionary<int, int> Counts { get; } = new();
        public int Recorded { get; private set; }

        /// <summary>
        /// An id without a count gets no callback at all, while a known one is answered later
        /// through the dispatcher.
        /// </summary>
        public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord)
        {
            if (!Counts.TryGetValue(configId, out var count)) return;
            SdkDispatcher.Post(() => onRecord(new AdExchangeRecord(configId, count, true)));
        }

        /// <summary>
        /// Answers within the call with the raised count; for id 0 or an unknown id it neither
        /// counts nor calls back.
        /// </summary>
        public void RecordAdShown(int configId, Action<int> onCount)
        {
            if (configId == 0 || !Counts.ContainsKey(configId)) return;
            Recorded++;
            onCount(++Counts[configId]);
        }

        public void ShowOfferForm(int offerId) { }
    }
}

/// <summary>
/// Each test gets its own in-memory database, which lasts only as long as this connection stays
/// open.
/// </summary>
public sealed class AdWatchRuleTests : IDisposable
{
    private readonly SqliteConnection _db = new("Data Source=:memory:");
    /// <summary>
    /// Offer 12 allows two watches a day. Offer 13 has 0, which means no limit.
    /// </summary>
    private readonly AdWatchRule _rule = new(new Dictionary<int, int> { [12] = 2, [13] = 0 });
    /// <summary>
    /// An hour before midnight UTC, so adding two hours lands on the next day.
    /// </summary>
    private readonly DateTimeOffset _day1 = new(2026, 3, 1, 23, 0, 0, TimeSpan.Zero);

    public AdWatchRuleTests()
    {
        _db.Open();
        using var c = _db.CreateCommand();
        // The accounts used by the tests exist up front, because with foreign keys on a row that
        // references an account needs it to be there.
        c.CommandText = "PRAGMA foreign_keys = ON; CREATE TABLE accounts (uid INTEGER PRIMARY KEY); INSERT INTO accounts VALUES (1), (2);";
        c.ExecuteNonQuery();
        RewardClaims.Migrate(_db, null);
    }

    public void Dispose() => _db.Dispose();

    /// <summary>
    /// The claimed count defaults to 99, a value no expected answer contains, so a rule that
    /// trusted the client would be noticed.
    /// </summary>
    private RuleAnswer Watch(long uid, int offer, DateTimeOffset now, int claimed = 99) =>
        _rule.Update(_db, null, uid, new JsonObject { ["config_id"] = offer, ["showed_count"] = claimed }, now);

    [Fact]
    public void Watches_count_per_account_and_day_up_to_the_offer_limit_whatever_the_client_claims()
    {
        Assert.Equal(1, (int)Watch(1, 12, _day1).Data!["showed_count"]!);
        Assert.Equal(2, (int)Watch(1, 12, _day1).Data!["showed_count"]!);
        Assert.Equal(AdWatchRule.LimitReached, Watch(1, 12, _day1).Result);
        Assert.Equal(1, (int)Watch(2, 12, _day1).Data!["showed_count"]!);
        // Account 1 was refused at 23:00, yet at 01:00 its count starts again at 1.
        Assert.Equal(1, (int)Watch(1, 12, _day1.AddHours(2)).Data!["showed_count"]!);

        var got = _rule.Get(_db, null, 1, new JsonObject { ["items"] = new JsonArray(12, 13, 99) }, _day1);
        var items = (JsonArray)got.Data!["items"]!;
        // Three offers are asked for and two come back, as 99 is not in the rule's table. Offer 12
        // comes first and is disabled, its two watches for that day being used up.
        Assert.Equal(2, items.Count);
        Assert.False((bool)items[0]!["enable"]!);
    }

    /// <summary>
    /// A missing or non-numeric id is a bad request; a numeric id outside the table is an unknown
    /// offer.
    /// </summary>
    [Theory]
    [InlineData("""{"showed_count": 1}""", AdWatchRule.BadRequest)]
    [InlineData("""{"config_id": 77}""", AdWatchRule.UnknownOffer)]
    [InlineData("""{"config_id": "x"}""", AdWatchRule.BadRequest)]
    public void Bad_watch_requests_are_refused(string body, int code)
    {
        Assert.Equal(code, _rule.Update(_db, null, 1, (JsonObject)JsonNode.Parse(body)!, _day1).Result);
    }

    [Fact]
    public void An_offer_without_a_limit_is_never_refused()
    {
        for (var i = 0; i < 20; i++) Assert.True(Watch(1, 13, _day1).IsSuccess);
    }
}
