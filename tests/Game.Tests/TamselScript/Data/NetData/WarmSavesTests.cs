using Game.Tests.Support;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Role;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>
/// What play sends once warm, against the real game server, makes nothing on the main thread: a level-up (the
/// leader's numbers taken again, the team power walked, the hero's record and the power ranking saved), a feature's
/// save, and the bag's batch of a kill's drops, each with its answer.
/// </summary>
[Collection(LoginServerCollection.Name)]
public sealed class WarmSavesTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    private UserMgr Start()
    {
        // The heroes' numbers grow with their level from their level-1 rows (base 100 HP and 10 attack).
        TableFixture.AddTo(HeroContent.Load(),
            (typeof(Proto_RoleConfigDBModel), [new Proto_RoleConfigEntity { Id = 1001 }, new Proto_RoleConfigEntity { Id = 1002 }]),
            (typeof(Proto_RoleAttributeDBModel), [Grows(1001), Grows(1002)]));
        HeroSetup.Install(Hub);
        LogIn();
        var users = UserMgr.Instance;
        Assert.Equal(OperationResult.Success, users.JoinOrLeaveTeam(users.GetOrCreateHero(HeroContent.Knight).Uid, true));
        Drain();
        return users;
    }

    // The HTTP layer's drains until a whole frame passes with nothing under way: the main thread's bytes in them. A save
    // put off to the next frame goes out in one of them, even when every answer came in the frame it was asked in (the
    // login's, and the leader's record answered in the same drain, leave the team's save waiting so).
    private long Drain()
    {
        long bytes = 0;
        var until = Environment.TickCount64 + 60_000;
        ThreadBytes.Held(() =>
        {
            var busy = true;
            while (busy)
            {
                if (Environment.TickCount64 > until) throw new TimeoutException("a save got no answer in time");
                busy = UnderWay();
                Host.Step(1);
                busy |= UnderWay();
                var before = GC.GetAllocatedBytesForCurrentThread();
                Net.Update();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                busy |= UnderWay();
                Thread.Sleep(1);
            }
        });
        return bytes;
    }

    private bool UnderWay() => Net.InFlightCount > 0 || Net.PendingRequests.Count > 0;

    // What a level-up does, each part on its own, and the save a feature's unlock sends.
    public static TheoryData<string> Steps => new() { "the leader's level-up", "the team power after it", "the power ranking's save", "a feature's save" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_warm_level_ups_work_and_saves_make_nothing(string what)
    {
        var users = Start();
        var leader = users.Heroes[HeroContent.Leader];
        var systems = HeroServices.Systems;
        var feature = FeatureSwitch.EnableDailyTask;
        var score = 1000;
        void Step()
        {
            switch (what)
            {
                case "the leader's level-up":
                    HeroManager.RaiseLeaderLevel(users, leader.Level + 1);
                    break;
                case "the team power after it":
                    // The leader's numbers change at each level, so the team's power does.
                    leader.Level++;
                    leader.UpdateNumbers();
                    systems.TeamPower();
                    break;
                case "the power ranking's save":
                    users.SyncPowerRanking(++score);
                    break;
                default:
                    Hub.GameProgress.SyncFeature(feature);
                    break;
            }
        }
        // The calls' first uses and both kinds of level (the odd ones refresh the team's pool) before counting; the
        // counted ones are levels 4 and 5, of both kinds again.
        for (var i = 0; i < 2; i++)
        {
            Step();
            Drain();
        }
        var hp = NumbersDataFactory.HeroTotal(leader.Uid, CREATURE_DYNAMIC_ATTR_TYPE.MAXHP);
        var power = systems.TeamPower();

        long inCalls = 0, inAnswers = 0;
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < 2; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Step();
                inCalls += GC.GetAllocatedBytesForCurrentThread() - before;
                inAnswers += Drain();
            }
        });

        Assert.True(inCalls == 0 && inAnswers == 0, $"{what}: {inCalls} B in two warm calls, {inAnswers} B in their answers' drains");
        Assert.False(users.IsHeroUpdatePending, "every save was answered");
        Assert.DoesNotContain(Log.Errors, l => l.Contains("failure response", StringComparison.Ordinal) || l.Contains("request error", StringComparison.Ordinal));
        if (what is "the leader's level-up" or "the team power after it")
        {
            // The leader's numbers were taken again at each level: 20 HP more a level, and more power.
            Assert.Equal(hp + 2 * 20, NumbersDataFactory.HeroTotal(leader.Uid, CREATURE_DYNAMIC_ATTR_TYPE.MAXHP));
            Assert.True(systems.TeamPower() > power, $"{what}: the team's power stayed {power}");
        }
    }

    // Counted resources and pieces the server keeps in the bag: a full batch of kinds.
    private static readonly int[] BatchItems = [1, 2, 3, 4, 5, 6, 7, 18, 25, 26, 27, 21002, 21004, 21005];

    [Fact]
    public void A_bag_batch_of_more_kinds_than_any_before_goes_out_making_nothing()
    {
        Start();
        void Batch(BagMgr bag, int kinds, int count)
        {
            for (var i = 0; i < kinds; i++) bag.RecordMutation(BatchItems[i], BatchItems[i], count, 1, ItemChangeReason.Drops, false);
        }
        // The bag's own delay sends the batch (frames of a sixtieth of a second) and its answer ends it.
        long Sent(BagMgr bag)
        {
            long bytes = 0;
            var until = Environment.TickCount64 + 60_000;
            ThreadBytes.Held(() =>
            {
                while (bag.FlushScheduled)
                {
                    if (Environment.TickCount64 > until) throw new TimeoutException("the batch was not sent and answered in time");
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    Host.Step(1);
                    Net.Update();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    Thread.Sleep(bag.Sending.Count > 0 ? 1 : 0);
                }
            });
            return bytes;
        }
        // The HTTP layer has sent full batches before (another bag's); this bag only batches of one kind.
        var earlier = new BagMgr(Hub);
        var bag = new BagMgr(Hub);
        for (var i = 0; i < 3; i++)
        {
            Batch(earlier, BatchItems.Length, 100 + i);
            Sent(earlier);
            Batch(bag, 1, 100 + i);
            Sent(bag);
        }

        var inChanges = ThreadBytes.Of(() => Batch(bag, BatchItems.Length, 200));
        var inFrames = Sent(bag);

        Assert.True(inChanges == 0 && inFrames == 0, $"{inChanges} B in the changes of {BatchItems.Length} kinds, {inFrames} B in the frames that sent them and took the answer");
        Assert.Empty(bag.Pending);
        Assert.Empty(bag.Sending);
        Assert.DoesNotContain(Log.Errors, l => l.Contains("refused", StringComparison.Ordinal));
    }

    // A kind of save no test sends elsewhere: its first request in the process is this test's.
    private readonly record struct OwnKind(int Number);

    private static readonly NetDataManager.BodyWriter<OwnKind> s_writeOwnKind = static (writer, kind) =>
    {
        writer.WriteStartObject();
        writer.WriteString("key", "game_progress");
        writer.WriteString("value", kind.Number == 1 ? "1" : "2");
        writer.WriteEndObject();
    };

    [Fact]
    public void A_kind_of_save_made_ready_with_its_store_sends_its_first_making_nothing()
    {
        var answered = 0;
        SyncDataActionCounter count = new(() => answered++);
        // Asked before the login, the call is refused before it takes anything: the runtime has made its code.
        Hub.Request(GameProgressDataMgr.SyncCommand, new OwnKind(2), s_writeOwnKind, null, null, RetryPolicy.AutoRetry);
        NetDataManager.PrepareWritten<OwnKind>();
        Start();

        var inCall = ThreadBytes.Of(() => Hub.Request(GameProgressDataMgr.SyncCommand, new OwnKind(1), s_writeOwnKind, count.Action, null, RetryPolicy.AutoRetry));
        var inAnswer = Drain();

        Assert.True(inCall == 0 && inAnswer == 0, $"{inCall} B in the kind's first save, {inAnswer} B in its answer's drains");
        Assert.Equal(1, answered);
    }

    // Another kind no test sends elsewhere, two of whose saves go out together (two queues' saves at one kill).
    private readonly record struct PairedKind(int Number);

    private static readonly NetDataManager.BodyWriter<PairedKind> s_writePairedKind = static (writer, kind) =>
    {
        writer.WriteStartObject();
        writer.WriteString("key", "game_progress");
        writer.WriteString("value", kind.Number == 1 ? "1" : "2");
        writer.WriteEndObject();
    };

    [Fact]
    public void Two_saves_of_a_kind_under_way_together_take_answers_its_stores_made_ready_making_nothing()
    {
        var answered = 0;
        SyncDataActionCounter count = new(() => answered++);
        // Asked before the login, the call is refused before it takes anything: the runtime has made its code.
        Hub.Request(GameProgressDataMgr.SyncCommand, new PairedKind(2), s_writePairedKind, null, null, RetryPolicy.AutoRetry);
        NetDataManager.PrepareWritten<PairedKind>(more: 1);
        Start();

        var inCalls = ThreadBytes.Of(() =>
        {
            Hub.Request(GameProgressDataMgr.SyncCommand, new PairedKind(1), s_writePairedKind, count.Action, null, RetryPolicy.AutoRetry);
            Hub.Request(GameProgressDataMgr.SyncCommand, new PairedKind(2), s_writePairedKind, count.Action, null, RetryPolicy.AutoRetry);
        });
        var inAnswers = Drain();

        Assert.True(inCalls == 0 && inAnswers == 0, $"{inCalls} B in the two saves, {inAnswers} B in their answers' drains");
        Assert.Equal(2, answered);
    }

    private sealed class SyncDataActionCounter(Action counted)
    {
        public readonly NetDataManager.SyncDataAction Action = (_, _, _) => counted();
    }

    private static Proto_RoleAttributeEntity Grows(int config) =>
        new() { Id = config * 1000 + 1, Attributes = "(10001,100)(10011,10)", Growth = "(10001,20)(10011,2)" };
}
