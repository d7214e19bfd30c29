using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>Gains as icons flying to the top bar: what each message holds and what its arrivals do.</summary>
public sealed class ShowScreenRewardMgrTests : IDisposable
{
    private const int Gold = 1, Pass = 400, Trinket = 30;
    private readonly TestHost _host = new();
    private readonly CommonEvent _bus = new();
    private readonly List<FormScreenReward.Message> _sent = new();
    private readonly List<int> _barRefreshes = new();
    private readonly List<int> _sounds = new();
    private readonly Func<CommonEvent?> _events = ItemServices.Events;
    private readonly ShowScreenRewardMgr _mgr;

    public ShowScreenRewardMgrTests()
    {
        TableFixture.Manager((typeof(Sys_ItemIdDBModel), [
            new Sys_ItemIdEntity { Id = Gold, Kind = 1, IconId = 1000 },
            new Sys_ItemIdEntity { Id = Pass, Kind = 400, IconId = 1400 },
            new Sys_ItemIdEntity { Id = Trinket, Kind = 2, IconId = 1030 },
        ]));
        _bus.AddListener(CommonEventDefine.ShowScreenReward, m => _sent.Add((FormScreenReward.Message)m!));
        _bus.AddListener(ItemEventDefine.UpdateBar, id => _barRefreshes.Add((int)id!));
        ItemServices.Events = () => _bus;
        _mgr = new ShowScreenRewardMgr { Bus = () => _bus, PlaySound = _sounds.Add };
    }

    public void Dispose()
    {
        ItemServices.Events = _events;
        _host.Dispose();
    }

    [Fact]
    public void Items_that_are_never_flown_show_nothing_alone_and_fly_beside_others()
    {
        _mgr.ShowRewards(new Dictionary<int, int>(), 0, 0);
        _mgr.ShowRewards(new Dictionary<int, int> { [Pass] = 3 }, 0, 0);
        Assert.Empty(_sent);

        _mgr.ShowRewards(new Dictionary<int, int> { [Pass] = 3, [Gold] = 5 }, 12, 34);
        var message = Assert.Single(_sent);
        Assert.Equal(new Vector2(12, 34), message.StartPoint);
        Assert.Equal([1400, 1000], message.IconIds);
        Assert.Equal([3, 5], message.Counts);
    }

    [Fact]
    public void Thirty_five_gold_fly_as_ten_icons_and_each_arrival_refreshes_the_coin_amount_with_its_sound()
    {
        _mgr.ShowRewards(new Dictionary<int, int> { [Gold] = 35 }, 0, 0);
        var message = Assert.Single(_sent);
        Assert.Equal([10], message.Counts);
        message.ArrivalActions[0]!();
        message.ArrivalActions[0]!();
        Assert.Equal([Gold, Gold], _barRefreshes);
        Assert.Equal([ShowScreenRewardMgr.ArrivalSound, ShowScreenRewardMgr.ArrivalSound], _sounds);
    }

    [Theory]
    [InlineData(Trinket, 50, 20, false)]
    [InlineData(Gold, 3, 3, true)]
    public void One_item_flying_out_calls_done_once_at_its_last_arrival(int item, int count, int doneAt, bool refreshes)
    {
        var done = 0;
        _mgr.ShowReward((item, count), 5, 6, 0, () => done++);
        var message = Assert.Single(_sent);
        Assert.Equal(new Vector2(5, 6), message.TargetPoints[0]);
        Assert.Equal([count], message.Counts);
        for (var i = 1; i <= count; i++)
        {
            message.ArrivalActions[0]!();
            Assert.Equal(i >= doneAt ? 1 : 0, done);
            Assert.Equal(refreshes && i >= doneAt ? 1 : 0, _barRefreshes.Count);
        }
        Assert.Equal(refreshes ? count : 0, _sounds.Count);
    }
}
