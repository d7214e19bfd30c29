using Game.Tests.Support;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.UI;

namespace Game.Tests.Main;

/// <summary>
/// In the running game against its local server: watching a chest's bonus ad counts on that chest's own offer, so the
/// side bar's "+500 gold" ads of the day are all still there afterwards.
/// </summary>
public class AdPlacesCountApartTests
{
    private const int SideBarGoldOffer = 1002;

    private static AdExchangeRecord? Fetch(TestHost host, int offer)
    {
        AdExchangeRecord? record = null;
        var done = false;
        AdServices.Exchange.GetExchangeItem(offer, r => { record = r; done = true; });
        Assert.True(host.StepUntil(() => done, 600));
        return record;
    }

    [Theory]
    [InlineData(1004)] // the ad box
    [InlineData(1006)] // the golden chest
    public async Task A_chests_bonus_ad_leaves_the_side_bars_gold_ads_alone(int box)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => AdModule.Instance is not null && GameEntry.UI is not null));
        Assert.Equal(0, Fetch(host, SideBarGoldOffer)?.ShowedCount ?? 0);

        var popup = FormNewTreasureBox.Open()!;
        popup.SetBoxConfig(box);
        popup.SetRewards(new Dictionary<int, int> { [1] = 120 }, new Dictionary<int, int> { [1] = 240 });
        host.Step(3);
        var button = popup.AdButton!;
        Assert.NotEqual(0, button.ConfigId);
        var watched = false;
        button.WatchAdFinal = ok => watched = ok;
        // A player with the no-ads privilege: the watch is granted at once, through the same count as a shown ad.
        var privilege = GameServices.HasNoAdPrivilege;
        GameServices.HasNoAdPrivilege = static () => true;
        try { button.OnClick(); }
        finally { GameServices.HasNoAdPrivilege = privilege; }
        Assert.True(watched);
        Assert.True(host.StepUntil(() => button.WatchedCount > 0, 600), $"watched {button.WatchedCount} of {button.ConfigId}");

        Assert.Equal(0, Fetch(host, SideBarGoldOffer)?.ShowedCount ?? 0);
    }
}
