/*
 * Runs the draw-card manager against a started local server world and checks both its answers and
 * the rows it saves. NewRun installs the tables, the item services, the bag and the manager on the
 * world's hub; calling it again on the same world plays the part of a restart. A test then makes a
 * request, pumps the world until the response value changes, and settles it before reading saved
 * rows. The clock field is shared by the runs of a test, so moving it ages the board without
 * waiting.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data.NetData;
using TamselScript.Data;
using TamselScript.DrawCard;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.DrawCard;

/// <summary>The draw against the real local server: its saves, when its answer comes, what it grants, and what a restart brings back.</summary>
public sealed class DrawServerTests
{
    /// <summary>
    /// Unix seconds; the same number is expected as decimal text in the saved refresh time.
    /// </summary>
    private const long Start = 1_714_564_800;

    private sealed class Heroes : IHeroCollection
    {
        public readonly List<int> Created = new();
        public int HeroCount => Created.Count;
        public bool TryGetHeroByConfigId(int configId, out int heroUid)
        {
            heroUid = configId;
            return Created.Contains(configId);
        }
        /// <summary>
        /// Adds to Created on every call, even for a hero already there, so granting the hero twice
        /// would show up as a second entry.
        /// </summary>
        public int GetOrCreateHero(int configId)
        {
            Created.Add(configId);
            return configId;
        }
        public void OnHeroLeftTeam(int heroUid) { }
        public void JoinOrLeaveTeam(int heroUid, bool join) { }
        public void SyncCreateHero(int heroUid) { }
        public void RefreshCanUpgrade(int heroUid) { }
        public void ShowNewHero(int heroUid) { }
        public void RaiseLeaderLevel(int level) { }
        public void RefreshWeaponStatuePool() { }
        public void RegisterAction(int id) { }
        public int TeamPower => 0;
        public Vector2 LeaderPosition => Vector2.Zero;
    }

    /// <summary>
    /// Mgr and Bag are filled inside the world's NewRun callback, so they may be used only after
    /// the outer NewRun has returned.
    /// </summary>
    private sealed class Run
    {
        public DrawCardMgr Mgr = null!;
        public BagMgr Bag = null!;
        public readonly Heroes Heroes = new();
    }

    /// <summary>
    /// The manager reads this through a lambda, so an assignment here takes effect at its next look
    /// at the clock, in an earlier run as well as the current one.
    /// </summary>
    private long _now = Start;

    /// <summary>
    /// The seed fixes the random source handed to the manager. The services are reset before this
    /// run's heroes are put in, so grants reach this run's collection and not that of the run
    /// before.
    /// </summary>
    private Run NewRun(WorldStateFixture world, int seed)
    {
        var run = new Run();
        DrawTables.Install();
        world.NewRun(_ =>
        {
            ItemServices.Reset();
            ItemServices.Heroes = run.Heroes;
            run.Bag = new BagMgr(world.Hub);
            world.Hub.RegisterRecovery(NetDataSlot.BagMgr, run.Bag);
            var items = new ItemFactory(run.Bag);
            run.Mgr = DrawCardSetup.Install(world.Hub, new DrawCardEnvironment
            {
                Now = () => _now,
                Random = new DrawRandom(new Random(seed)),
                Items = () => items,
                Parameters = () => new ParameterConstDefine(),
                NextFrame = action => MainThread.NextFrame(action),
                Analytics = static () => null,
            });
        });
        return run;
    }

    /// <summary>
    /// Reads one saved value of draw event 101, the only event in the test tables; the dictionaries
    /// are keyed by event id as text.
    /// </summary>
    private static string? Saved(WorldStateFixture world, string dict) =>
        world.Query<string>($"SELECT value FROM misc_dicts WHERE dict = '{dict}' AND key = '101'");

    [Fact]
    public async Task A_draw_is_answered_after_the_server_kept_it_grants_its_items_and_comes_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        // ItemServices is static, so the reset in the finally block must run even when an
        // assertion fails, or this test's heroes would stay behind for the next one.
        try
        {
            var run = NewRun(world, 5);
            var mgr = run.Mgr;
            mgr.RequestCards();
            world.Pump(() => mgr.DrawCardResponse.Value is not null);
            world.Settle();
            var board = mgr.CurrentCards!;
            Assert.Equal(3, board.Count);
            Assert.Equal(NetDataDrawCard.BoardText(board), Saved(world, "drawcard_current_cards"));
            Assert.Equal(("1714564800", "1"), (Saved(world, "drawcard_refresh_time"), Saved(world, "drawcard_multiple")));

            mgr.StartDraw(101, 2);
            // Only the drawn card's save is out; nothing is answered or granted before the server kept it.
            Assert.True(mgr.IsDrawing.Value);
            Assert.Equal(1, world.Net.InFlightCount);
            Assert.Null(mgr.DrawResultResponse.Value);
            world.Pump(() => mgr.DrawResultResponse.Value is not null);
            var result = mgr.DrawResultResponse.Value!;
            Assert.False(mgr.IsDrawing.Value);
            // Looks the card up in the board taken before the draw, because its Num is the base of
            // the count: a card with Num 3 drawn at multiple 2 gives 6.
            var drawn = board.First(c => c.ConfigId == result.ResultCardId);
            Assert.Equal(drawn.Num * 2, result.ResultCardNum);
            Assert.True(result.FirstGet);
            // The step item comes from the first entry of StepItems, (7,10), and is not doubled by
            // the multiple; the hero card item is.
            Assert.Equal(new Dictionary<int, int> { [DrawTables.StepItem] = 10, [DrawTables.HeroCard] = drawn.Num * 2 }, result.Items);
            Assert.All(result.Items.Keys, id => Assert.Equal(ItemChangeReason.DrawCard, run.Bag.Pending[id].Reason));
            // 1002201 is the TargetId of the hero card item. It is listed once although several
            // cards of that item were granted.
            Assert.Equal([1002201], run.Heroes.Created);
            world.Settle();
            // The legend count is 1 whatever card the seed picks, since the default pool holds
            // cards 1 to 4 and no legend.
            Assert.Equal((NetJson.Decimal(result.ResultCardId), NetJson.Decimal(result.ResultCardNum), "1"),
                (Saved(world, "drawcard_result_card_id"), Saved(world, "drawcard_result_card_num"), Saved(world, "drawcard_accumulate_legend")));
            Assert.Equal(NetDataDrawCard.BoardText(result.CurrentCards!), Saved(world, "drawcard_current_cards"));
            var kept = NetDataDrawCard.BoardText(mgr.CurrentCards!);

            // A restart brings the board back; it stays until it is 1800 s old.
            _now = result.RefreshTime + 1799;
            // Second run on the same world: new manager, bag and heroes, with only the server's
            // saves carried over. The other seed makes it unlikely that a freshly dealt board
            // would pass for the kept one.
            var again = NewRun(world, 6);
            Assert.Equal(kept, NetDataDrawCard.BoardText(again.Mgr.CurrentCards!));
            Assert.Equal(1, again.Mgr.Data.AccumulateLegend);
            again.Mgr.RequestCards();
            world.Pump(() => again.Mgr.DrawCardResponse.Value is not null);
            Assert.False(again.Mgr.DrawCardResponse.Value!.NeedReload);
            // One more second makes the board exactly 1800 s old, and that age already counts as
            // due.
            _now++;
            again.Mgr.RequestCards();
            // The previous answer is still in place with NeedReload false, so waiting for a
            // non-null value would end at once; waiting for the flag waits for the new answer.
            world.Pump(() => again.Mgr.DrawCardResponse.Value!.NeedReload);
            Assert.Equal(_now, again.Mgr.DrawCardResponse.Value!.RefreshTime);
        }
        finally { ItemServices.Reset(); }
    }

    /// <summary>
    /// Each row names a case, spoils the manager's data in one way and says whether the next
    /// request must deal a new board. With two of three cards picked one is left, so the board
    /// stays; a board of two cards counts as broken.
    /// </summary>
    public static TheoryData<string, Action<NetDataDrawCard>, bool> Boards => new()
    {
        { "kept", _ => { }, false },
        { "never timed", d => d.RefreshTimes[101] = 0, true },
        { "used up", d => { foreach (var c in d.Cards[101]) c.Pick = true; }, true },
        { "two drawn", d => { d.Cards[101][0].Pick = true; d.Cards[101][1].Pick = true; }, false },
        { "short", d => d.Cards[101].RemoveAt(0), true },
        { "lost", d => d.Cards.Remove(101), true },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task A_board_request_keeps_the_board_unless_it_is_due_used_up_or_broken(string what, Action<NetDataDrawCard> change, bool reload)
    {
        await using var world = await WorldStateFixture.StartAsync();
        try
        {
            var mgr = NewRun(world, 7).Mgr;
            mgr.RequestCards();
            world.Pump(() => mgr.DrawCardResponse.Value is not null);
            var first = mgr.DrawCardResponse.Value!;
            change(mgr.Data);
            // Null only when the change removed the whole board; that case expects a reload, so
            // the text is not compared.
            var before = mgr.Data.Cards.TryGetValue(101, out var cards) ? NetDataDrawCard.BoardText(cards) : null;
            // Far below the 1800 s limit, so age alone cannot cause a reload, yet enough to tell a
            // new refresh time from the first one.
            _now += 60;
            mgr.RequestCards();
            // A response is already there from the first request, so only a different object shows
            // that the second was answered.
            world.Pump(() => !ReferenceEquals(mgr.DrawCardResponse.Value, first));
            world.Settle();
            var answer = mgr.DrawCardResponse.Value!;
            Assert.True(reload == answer.NeedReload, what);
            Assert.Equal(reload ? _now : first.RefreshTime, answer.RefreshTime);
            Assert.Equal(3, answer.CurrentCards!.Count);
            if (!reload) Assert.Equal(before, NetDataDrawCard.BoardText(answer.CurrentCards!));
        }
        finally { ItemServices.Reset(); }
    }
}
