/*
 * Runs AdEntry against the login server fixture to check how it asks for exchange records and how
 * its cumulative ad counters survive a new run. Requests are answered only while the test pumps
 * frames, so each check on server state follows a Pump or Settle. A new run is imitated by
 * replacing Hub, logging in again and handing the login data to a fresh AdEntry.
 */
using Game.Tests.TamselScript.Data.NetData;
using System.Text.Json.Nodes;
using TamselScript.AdModule;
using TamselScript.Data;
using TamselScript.FakeServerLogic;

namespace Game.Tests.TamselScript.AdModule;

[Collection(LoginServerCollection.Name)]
public sealed class AdEntryTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    [Fact]
    public void An_offer_the_server_has_no_record_of_is_answered_with_none_and_asking_again_sends_again()
    {
        LogIn();
        var entry = new AdEntry(Hub);
        var answers = new List<AdExchangeRecord?>();
        entry.GetExchangeItem(999_999, answers.Add);
        entry.GetExchangeItem(999_999, answers.Add);
        Pump(() => answers.Count == 2, 60_000);
        Assert.All(answers, Assert.Null);

        // Asked only after the first two were answered: a waiting list left behind by them would
        // swallow this call and the pump would time out.
        entry.GetExchangeItem(999_999, answers.Add);
        Pump(() => answers.Count == 3, 60_000);
        Assert.Null(answers[2]);
        // A watch of an offer without a record changes no count.
        var counts = new List<int>();
        entry.RecordAdShown(999_999, counts.Add);
        Assert.Empty(counts);
    }

    [Fact]
    public void The_cumulative_counters_are_kept_on_the_server_and_the_next_login_brings_back_those_of_the_login_offer()
    {
        LogIn();
        // The last argument supplies the maximum per offer, 5 for the login offer and 9 for
        // others, which is where the 5 below comes from.
        var entry = new AdEntry(Hub, new FakeServerAD(Hub), static id => id == AdEntry.CumulativeLoginOffer ? 5 : 9);
        entry.ResetCumulativeCount(AdEntry.CumulativeLoginOffer);
        Assert.Equal((0, 5), (entry.GetCumulativeCurrent(AdEntry.CumulativeLoginOffer), entry.GetCumulativeMax(AdEntry.CumulativeLoginOffer)));
        // Saves of one key go out as separate requests; the next one waits so the server keeps the later value.
        Settle();
        entry.SetCumulativeCurrent(AdEntry.CumulativeLoginOffer, 2);
        // Saved as well, so that its absence after the next login shows the recovery picks out the
        // login offer alone.
        entry.SetCumulativeCurrent(42, 7);
        Settle();

        // The next run of the game on this device.
        Hub = NewHub(Fixture.BaseUrl);
        var data = LogIn();
        var next = new AdEntry(Hub);
        // A fresh entry knows no maximum until the login data has been handed to it.
        Assert.False(next.HasCumulativeMax(AdEntry.CumulativeLoginOffer));
        next.OnNetDataRecovery(data);
        Assert.Equal((2, 5), (next.GetCumulativeCurrent(AdEntry.CumulativeLoginOffer), next.GetCumulativeMax(AdEntry.CumulativeLoginOffer)));
        Assert.True(next.HasCumulativeMax(AdEntry.CumulativeLoginOffer));
        // Only the login offer's counters come back; an unknown offer counts 0 of 1.
        Assert.Equal((0, 1), (next.GetCumulativeCurrent(42), next.GetCumulativeMax(42)));
    }

    /// <summary>
    /// The rows cover no data, another offer's id, a mix of text and number that both parse, and
    /// unreadable values. A counter that can't be read falls back to 0 of 1.
    /// </summary>
    [Theory]
    [InlineData("{}", 0, 1)]
    [InlineData("""{"dict_data":{"ad_cumulative_current":{"3002":"4"},"ad_cumulative_max":{"3002":"6"}}}""", 0, 1)]
    [InlineData("""{"dict_data":{"ad_cumulative_current":{"3001":"4"},"ad_cumulative_max":{"3001":6}}}""", 4, 6)]
    [InlineData("""{"dict_data":{"ad_cumulative_current":{"3001":"four"},"ad_cumulative_max":[1]}}""", 0, 1)]
    public void A_login_without_the_login_offers_counters_or_with_unreadable_ones_leaves_them_unknown(string login, int current, int max)
    {
        var entry = new AdEntry(Hub);
        entry.OnNetDataRecovery(JsonNode.Parse(login)!.AsObject());
        Assert.Equal((current, max), (entry.GetCumulativeCurrent(AdEntry.CumulativeLoginOffer), entry.GetCumulativeMax(AdEntry.CumulativeLoginOffer)));
    }

    /// <summary>
    /// Runs one frame, then pumps until no request is pending or in flight. Call it between saves
    /// of the same key, whose requests could otherwise overtake each other.
    /// </summary>
    private void Settle()
    {
        Frame();
        Pump(() => Net.PendingRequests.Count == 0 && Net.InFlightCount == 0, 60_000);
    }
}
