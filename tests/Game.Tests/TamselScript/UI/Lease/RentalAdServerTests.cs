using Game.Tests.Support;
using Game.Tests.TamselScript.Data.NetData;
using R3;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.UI;
using TamselScript.WorldModule.RentTrigger;

namespace Game.Tests.TamselScript.UI.Lease;

/// <summary>
/// The pet dog's rental for an ad (rent 1003, ad offer 1032: ten minutes between two watches) in the running game
/// against the real local server on a clock the test moves: the dog comes only when the server has counted the ad,
/// and the wait the client tests ends on the server's millisecond.
/// </summary>
[Collection(nameof(RentTriggerSystem))]
public sealed class RentalAdServerTests
{
    private const int Rent = 1003, Offer = 1032, Cooldown = 600;
    // The first watch falls inside a second: a client that times the wait in whole seconds opens it early.
    private static readonly DateTimeOffset First = new(2026, 2, 3, 9, 0, 0, 700, TimeSpan.Zero);

    [Fact]
    public async Task A_rental_ad_the_server_refuses_rents_nothing_and_tells_the_wait_and_the_next_counted_ad_rents_the_dog()
    {
        var clock = new ManualTime(First);
        var (serverNow, serverNowMs, noAds) = (AdEntry.ServerNow, AdEntry.ServerNowMs, GameServices.HasNoAdPrivilege);
        await using var game = await HeadlessGame.StartAsync(clock);
        // The player's clock is the server's, or a second ahead of it (a late date sync).
        var ahead = 0L;
        AdEntry.ServerNowMs = () => clock.Now.ToUnixTimeMilliseconds() + ahead;
        AdEntry.ServerNow = () => AdEntry.ServerNowMs() / 1000;
        // A player who bought the ads away: every ad is over at once, and still counted by the server.
        GameServices.HasNoAdPrivilege = static () => true;
        try
        {
            var host = game.Host;
            GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableDailyTask);
            var leases = LeaseMgr.Current!;
            var granted = 0;
            using var started = leases.StartedLease.Where(static l => l is not null).Subscribe(_ => granted++);
            using var renewed = leases.RenewedLease.Where(static l => l is not null).Subscribe(_ => granted++);
            var ui = GameEntry.UI!;
            var form = ui.OpenFormOfType<FormLease>(new LeaseOpenInfo(LeasePanelKind.PanelLease, RentId: Rent))!;
            var panel = form.panelLease!;
            Assert.True(host.StepUntil(() => panel.AdId == Offer && panel._adButton!.SceneObject.ActiveInHierarchy));
            // The ad button off until the server has answered, then on again; the dog, or the tip the player reads.
            string Rent_(double secondsAfterFirst)
            {
                clock.Now = First.AddMilliseconds(Math.Round(secondsAfterFirst * 1000));
                var before = granted;
                ui.OpenFormOfType<FormLease>(new LeaseOpenInfo(LeasePanelKind.PanelLease, RentId: Rent));
                host.Step(3);
                panel.adAnimButton!.OnClickDone();
                Assert.True(host.StepUntil(() => granted != before || panel.adAnimButton.Interactable.Value));
                host.Step(3);
                return granted != before ? "rented" : ui.GetForm<FormTips>(nameof(FormTips))?.LastText ?? "";
            }
            int Refusals() => game.Log.Lines.Count(static l => l.Contains(AdEntry.UpdateCommand, StringComparison.Ordinal) && l.Contains("errorCode=4104", StringComparison.Ordinal));

            Assert.Equal("rented", Rent_(0));
            Assert.False(ui.IsFormOpen(form.FormId));
            // A millisecond before the server's wait ends the client's test says wait too: no ad is shown, nothing is sent.
            Assert.Equal("Next ad in 0:01", Rent_(Cooldown - 0.001));
            Assert.Equal(0, Refusals());
            // A client clock a second ahead lets the ad through; the server refuses it: no dog, the player is told.
            ahead = 1000;
            Assert.Equal("Next ad in 0:01", Rent_(Cooldown - 0.5));
            Assert.Equal(1, Refusals());
            Assert.True(ui.IsFormOpen(form.FormId));
            ahead = 0;
            Assert.Equal(1, CountedToday(game));
            // On the server's millisecond the wait is over for both.
            Assert.Equal("rented", Rent_(Cooldown));
            Assert.Equal((2, 2), (CountedToday(game), granted));
        }
        finally
        {
            (AdEntry.ServerNow, AdEntry.ServerNowMs, GameServices.HasNoAdPrivilege) = (serverNow, serverNowMs, noAds);
        }
    }

    /// <summary>The day's count of the offer as a fresh run would read it from the server.</summary>
    private static int CountedToday(HeadlessGame game)
    {
        AdExchangeRecord? record = null;
        var answered = false;
        new AdEntry(NetDataManager.Instance).GetExchangeItem(Offer, r => (record, answered) = (r, true));
        Assert.True(game.Host.StepUntil(() => answered));
        return record!.ShowedCount;
    }
}
