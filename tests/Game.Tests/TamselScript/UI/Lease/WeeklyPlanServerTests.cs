/*
 * Drives WeeklyPlanCheckIn against a local server whose clock stands on a Friday. InitializeAsync
 * logs in, then joins the check-in to a real NetDataFund and to a purse kept in _diamonds, so
 * payments, refunds and tips land in fields of the test. A test calls CheckIn, which returns
 * whether a claim went out, and then Answer, which pumps the world until the server's reply
 * reaches _answers. Day states are made by hand with Day, so a test can offer the client a state
 * the server disagrees with.
 */
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Data.NetData;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;
using PrivilegeType = TamselScript.Data.PrivilegeMgr.PrivilegeType;

namespace Game.Tests.TamselScript.UI.Lease;

/// <summary>Weekly-plan check-ins against the real local server on a Friday of its clock, with the game's fund rows.</summary>
public sealed class WeeklyPlanServerTests : IAsyncLifetime
{
    private sealed class Host : NetDataFund.IHost
    {
        public Mall_FundDBModel? Table => global::TamselFramework.DataTableManager.Instance?.Mall_Fund;
        public readonly List<JsonObject> Granted = new();
        public int Progress(int fundType) => 0;
        public bool HasPrivilege(PrivilegeType privilege) => false;
        public bool WasPurchasedToday(int configId) => false;
        public IRedDotChecks? RedDots => null;
        public void Dispatch(string eventKey) { }

        /// <summary>
        /// False for an answer with neither items nor equipment; others are kept, so a test can
        /// count what was handed out.
        /// </summary>
        public bool Grant(JsonObject answer)
        {
            if (answer["item_dict"] is null && answer["equips_dict"] is null) return false;
            Granted.Add(answer);
            return true;
        }
    }

    private const int Diamond = 2, LatePrice = 20;
    private WorldStateFixture _world = null!;
    private readonly Host _host = new();
    private NetDataFund _fund = null!;
    private int _diamonds;
    private readonly List<int> _tips = new();
    private readonly List<bool> _answers = new();
    private WeeklyPlanCheckIn _checkIn = null!;

    public async Task InitializeAsync()
    {
        // 2026-01-09 is a Friday: days 1 to 4 are late, day 5 is today, days 6 and 7 are ahead.
        _world = await WorldStateFixture.StartAsync(new DateTimeOffset(2026, 1, 9, 10, 0, 0, TimeSpan.Zero));
        // Login is pumped to its end first, so the fund starts on a hub that is already logged in.
        _world.NewRun();
        _world.Pump(() => _world.Hub.Login.IsLogin.CurrentValue);
        _world.Settle();
        _fund = new NetDataFund(_world.Hub, _host);
        // The delegates are, in order, the late price by id (null when there is none), the
        // payment, the refund and the tip. Payment fails without touching the purse when the item
        // is not Diamond or the purse is short.
        _checkIn = new WeeklyPlanCheckIn(_fund, static id => id == 202 ? (Diamond, LatePrice) : null,
            (item, n) =>
            {
                if (item != Diamond || _diamonds < n) return false;
                _diamonds -= n;
                return true;
            },
            (item, n) => _diamonds += item == Diamond ? n : 0, _tips.Add);
        _checkIn.Answered += _answers.Add;
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private static FundWeeklyPlanInfo Day(int goal, WeeklyPlanCheckState check, FundRewardState free = FundRewardState.Unlocked,
        FundRewardState premium = FundRewardState.LockedByPurchase) =>
        new() { Id = 10000 + goal, Goal = goal, FreeState = free, AdvanceState = premium, CheckState = check };

    private void Answer()
    {
        // Counting from entry makes each call wait for one more answer, so it belongs right after
        // a CheckIn that returned true.
        var before = _answers.Count;
        _world.Pump(() => _answers.Count > before);
    }

    [Fact]
    public void A_late_check_in_pays_once_granted_and_is_paid_back_when_the_server_refuses_it()
    {
        _diamonds = 50;
        Assert.True(_checkIn.CheckIn(Day(2, WeeklyPlanCheckState.CheckLate)));
        // A second press while the claim is out sends nothing.
        Assert.False(_checkIn.CheckIn(Day(3, WeeklyPlanCheckState.CheckLate)));
        Answer();
        Assert.Equal([true], _answers);
        Assert.Equal(50 - LatePrice, _diamonds);
        Assert.Contains(2, _fund.FreeClaimed(NetDataFund.WeeklyPlanFund));

        // The same day again (a stale screen): the server refuses the claimed day, the price comes back.
        Assert.True(_checkIn.CheckIn(Day(2, WeeklyPlanCheckState.CheckLate)));
        // The price is taken at the press, before the server answers: 50 - 40 = 10 now, and 30
        // again after the refusal.
        Assert.Equal(50 - 2 * LatePrice, _diamonds);
        Answer();
        Assert.Equal([true, false], _answers);
        Assert.Equal(50 - LatePrice, _diamonds);
        Assert.Single(_host.Granted);
    }

    [Fact]
    public void Today_checks_in_free_and_what_cannot_be_paid_or_is_not_open_sends_nothing()
    {
        _diamonds = LatePrice - 1;
        // One diamond short of the price; a day whose free reward is taken while the premium one
        // is unbought; and a day locked by level, which is turned down without a tip.
        var cases = new (FundWeeklyPlanInfo Day, int? Tip)[]
        {
            (Day(3, WeeklyPlanCheckState.CheckLate), WeeklyPlanCheckIn.NotEnoughTip),
            (Day(4, WeeklyPlanCheckState.CheckLate, FundRewardState.Got, FundRewardState.LockedByPurchase), 24311),
            (Day(6, WeeklyPlanCheckState.CanCheck, FundRewardState.LockedByLevel), null),
        };
        foreach (var (day, tip) in cases)
        {
            _tips.Clear();
            Assert.False(_checkIn.CheckIn(day));
            Assert.Equal(tip is { } t ? [t] : [], _tips);
        }
        Assert.Equal(LatePrice - 1, _diamonds);

        // The day's own check-in is free; a day still ahead is refused by the server.
        Assert.True(_checkIn.CheckIn(Day(5, WeeklyPlanCheckState.CanCheck)));
        Answer();
        Assert.True(_checkIn.CheckIn(Day(6, WeeklyPlanCheckState.CanCheck)));
        Answer();
        Assert.Equal([true, false], _answers);
        Assert.Equal(LatePrice - 1, _diamonds);
        Assert.Equal([5], _fund.FreeClaimed(NetDataFund.WeeklyPlanFund));
    }
}
