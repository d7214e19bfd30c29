using Game.Tests.TamselScript.Data.NetData;
using TamselScript.AdModule;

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

        entry.GetExchangeItem(999_999, answers.Add);
        Pump(() => answers.Count == 3, 60_000);
        Assert.Null(answers[2]);
        // A watch of an offer without a record changes no count.
        var counts = new List<int>();
        entry.RecordAdShown(999_999, counts.Add);
        Assert.Empty(counts);
    }
}
