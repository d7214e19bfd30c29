using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data.NetData;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.AdModule;

/// <summary>
/// Every rewarded-ad offer the game ships (the top bar's diamonds, the ad box's gold, the side bar's gold, the rents'
/// and the draws') is held by the local server to its own row: a watch inside the cooldown is refused, the day's
/// limit stops the count, and the next day starts again.
/// </summary>
public sealed class ShippedAdOfferServerTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Start = new(2026, 2, 3, 9, 0, 0, TimeSpan.Zero);
    private WorldStateFixture _world = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldStateFixture.StartAsync(Start);
        _world.NewRun();
        _world.Pump(() => _world.Hub.Login.IsLogin.CurrentValue);
        _world.Settle();
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private static IEnumerable<(int Id, int Limit, int Cooldown)> ShippedOffers()
    {
        var lines = File.ReadAllLines(Path.Combine(TestHost.RepoContent, "tables", "Ad_GetItem.tsv"));
        var head = lines[0].Split('\t');
        int Col(string name) => Array.IndexOf(head, name);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var cells = line.Split('\t');
            yield return (int.Parse(cells[0]), int.Parse(cells[Col("LimitTimes")]), int.Parse(cells[Col("CoolDown")]));
        }
    }

    /// <summary>One watch as the ad button's count sends it; the server's refusal code, 0 when it counted.</summary>
    private int Watch(int offer)
    {
        int? code = null;
        _world.Hub.Request(global::TamselScript.AdModule.AdEntry.UpdateCommand, new JsonObject { ["config_id"] = offer, ["showed_count"] = 1 },
            (_, _, _) => code = 0, (_, _, answer) => code = int.TryParse(answer?["errorCode"]?.ToString(), out var c) ? c : -1, RetryPolicy.AutoRetry);
        _world.Pump(() => code is not null);
        return code!.Value;
    }

    [Fact]
    public void Each_shipped_offer_keeps_its_daily_limit_and_cooldown_on_the_server()
    {
        var offers = ShippedOffers().ToList();
        Assert.Contains(offers, o => o.Id == 1041);
        Assert.Contains(offers, o => o.Id == 1042);
        foreach (var (id, limit, cooldown) in offers)
        {
            Assert.True(limit > 0, $"offer {id} has no daily limit");
            var t = Start;
            var codes = new List<int>();
            for (var i = 0; i < limit; i++)
            {
                _world.ServerClock.Now = t;
                codes.Add(Watch(id));
                if (cooldown > 0 && i < limit - 1)
                {
                    _world.ServerClock.Now = t.AddSeconds(cooldown - 1);
                    codes.Add(Watch(id));
                }
                t = t.AddSeconds(cooldown);
            }
            _world.ServerClock.Now = t;
            codes.Add(Watch(id));
            var expected = Enumerable.Range(0, limit).SelectMany(i => cooldown > 0 && i < limit - 1 ? new[] { 0, 4104 } : new[] { 0 }).Append(4102);
            Assert.Equal(expected, codes);
            _world.ServerClock.Now = Start.AddDays(1);
            Assert.Equal(0, Watch(id));
        }
    }
}
