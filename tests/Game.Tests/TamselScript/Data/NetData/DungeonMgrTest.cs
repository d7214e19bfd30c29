/*
 * Checks the boss fight limits, stored progress and reward claims of DungeonMgr. The first tests
 * build a manager directly: Calendar fixes the time, Loaded passes saved counters in through
 * Recover, and no server is started. The last test runs against WorldStateFixture, where saves and
 * claims travel to a server and a second run reads them back. Requests there finish during Settle,
 * so it must be called before their results are asserted.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using R3;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

public class DungeonMgrTest
{
    /// <summary>A calendar clock synced to <paramref name="now"/> (UTC zone); moving <see cref="Real"/> moves it on.</summary>
    private sealed class Calendar
    {
        /// <summary>
        /// Seconds passed since the sync; 4 * 3600 moves the calendar on by four hours.
        /// </summary>
        public double Real;
        public readonly SyncTime Time;

        public Calendar(string now)
        {
            // The manual clock stays at the Unix epoch, so the date comes from Sync and later
            // movement from Real.
            Time = new SyncTime(new NetClock(new ManualTime(DateTimeOffset.UnixEpoch), () => Real));
            Time.Sync(Seconds(now));
        }
    }

    /// <summary>
    /// The text is read as UTC with a zero offset, so the results do not depend on the time zone of
    /// the machine.
    /// </summary>
    private static long Seconds(string utc) =>
        new DateTimeOffset(DateTime.ParseExact(utc, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Builds a manager whose state comes from JSON under the same keys that Recover reads. Recover
    /// compares the last home fight with the calendar, so the clock has to be synced before this is
    /// called.
    /// </summary>
    private static DungeonMgr Loaded(Calendar calendar, string lastHomeFight, int home, int wild, int hurt = 0)
    {
        var dungeons = new DungeonMgr(new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"), calendar.Time);
        var data = new JsonObject
        {
            [DungeonMgr.HomeFightTimeKey] = Seconds(lastHomeFight),
            [DungeonMgr.BossFightsHomeKey] = home,
            [DungeonMgr.BossFightsWildKey] = wild,
            [DungeonMgr.FightHurtKey] = hurt,
        };
        dungeons.Recover(ref data);
        return dungeons;
    }

    /// <summary>
    /// 1 means the fight is allowed, -2 that the count is used up and -1 that the boss is closed.
    /// Home allows two fights and the wild one. At 23:29 home is still open and at 23:45 it is
    /// closed, while the wild stays open. At 00:10 the two fights of the day before no longer
    /// count.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01 20:00", "2024-05-01 10:00", 1, 0, false, 1)]
    [InlineData("2024-05-01 20:00", "2024-05-01 10:00", 2, 0, false, -2)]
    [InlineData("2024-05-01 23:45", "2024-05-01 10:00", 0, 0, false, -1)]
    [InlineData("2024-05-01 23:29", "2024-05-01 10:00", 0, 0, false, 1)]
    [InlineData("2024-05-02 00:10", "2024-05-01 10:00", 2, 0, false, 1)]
    [InlineData("2024-05-01 20:00", "2024-05-01 10:00", 0, 1, true, -2)]
    [InlineData("2024-05-01 23:45", "2024-05-01 10:00", 0, 0, true, 1)]
    public void The_boss_fights_follow_the_daily_limits_and_the_nightly_closing(string now, string lastHomeFight, int home, int wild, bool atWild, int expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, Loaded(new Calendar(now), lastHomeFight, home, wild).CanFightBoss(atWild));
    }

    [Fact]
    public void A_new_day_at_login_clears_the_home_counters_and_the_claims()
    {
        using var host = new TestHost();
        var dungeons = Loaded(new Calendar("2024-05-02 08:00"), "2024-05-01 22:00", home: 2, wild: 1, hurt: 900);

        Assert.Equal(0, dungeons.BossFightCount(wild: false));
        Assert.Equal(0, dungeons.GetProgress(DungeonMgr.FightHurtKey));
        // The wild counter survives the change of day; the home count and the damage are cleared.
        Assert.Equal(1, dungeons.BossFightCount(wild: true));
        Assert.Empty(dungeons.ClaimedEvents);
        // From 08:00, 15.5 hours lead to 23:30 and 16.5 hours to 00:30 the next morning, so the
        // window spans midnight.
        Assert.Equal(TimeSpan.FromHours(15.5), dungeons.TimeUntilBossWindowStart());
        Assert.Equal(TimeSpan.FromHours(16.5), dungeons.TimeUntilBossWindowEnd());
    }

    [Fact]
    public void A_home_fight_is_stamped_with_the_time_it_ends_and_after_midnight_counts_for_the_new_day()
    {
        using var host = new TestHost();
        var calendar = new Calendar("2024-05-01 21:00");
        var dungeons = Loaded(calendar, "2024-05-01 10:00", home: 1, wild: 0);
        // The parameterless RecordBossFight asks this delegate where the current fight takes
        // place: false counts as home, true as wild, and null means there is no run to count.
        dungeons.CurrentBossRunWild = () => false;

        dungeons.RecordBossFight();
        // The stamp has moved from 10:00 to 21:00, the time of this call.
        Assert.Equal(Seconds("2024-05-01 21:00"), dungeons.HomeFightTime);
        Assert.Equal(2, dungeons.BossFightCount(false));
        Assert.Equal(-2, dungeons.CanFightBoss(false));

        calendar.Real = 4 * 3600; // 01:00 of the next day, the game still running
        // The two fights belong to yesterday, so home is open again although nothing was reloaded.
        Assert.Equal(1, dungeons.CanFightBoss(false));
        dungeons.RecordBossFight();
        Assert.Equal(Seconds("2024-05-02 01:00"), dungeons.HomeFightTime);
        // The count restarts at 1 instead of reaching 3: recording on a new day first drops the
        // old day's fights.
        Assert.Equal(1, dungeons.BossFightCount(false));
        Assert.Equal(1, dungeons.CanFightBoss(false));

        // Without a current run the call must leave the counter as it was.
        dungeons.CurrentBossRunWild = () => null;
        dungeons.RecordBossFight();
        Assert.Equal(1, dungeons.BossFightCount(false));
    }

    [Fact]
    public void Progress_keys_store_packing_and_store_purchases()
    {
        using var host = new TestHost();
        var dungeons = Loaded(new Calendar("2024-05-01 12:00"), "2024-05-01 10:00", 0, 0);

        // The second number has to fit in the low 16 bits. 65536 needs a seventeenth, so the pair
        // is refused with -1 instead of spilling into the first number.
        Assert.Equal(-1, DungeonMgr.PackKey(3, 65536));
        // 3 * 65536 + 12 = 196620; unpacking splits it into 3 and 12 again.
        Assert.Equal((3 << 16) | 12, DungeonMgr.PackKey(3, 12));
        Assert.Equal((3, 12), DungeonMgr.UnpackKey(DungeonMgr.PackKey(3, 12)));
        // Store 2 allows six purchases. Store 9 is unknown, so buying is refused and the number
        // left reads -1, which sets it apart from a store that is sold out at 0.
        for (var i = 0; i < 6; i++) Assert.True(dungeons.ConsumeStorePurchase(2));
        Assert.Equal(0, dungeons.StorePurchasesLeft(2));
        Assert.False(dungeons.ConsumeStorePurchase(9));
        Assert.Equal(-1, dungeons.StorePurchasesLeft(9));

        // A key the manager does not know is dropped without an error, and FindProgress reports it
        // as -1.
        dungeons.SetProgress("Unknown.Key", 5, save: true);
        Assert.Equal(-1, dungeons.FindProgress("Unknown.Key"));
        dungeons.RaiseProgress(DungeonMgr.Type1NewestKey, 4);
        // RaiseProgress only moves upwards, so the later 2 does not replace the 4.
        dungeons.RaiseProgress(DungeonMgr.Type1NewestKey, 2);
        Assert.Equal(4, dungeons.GetProgress(DungeonMgr.Type1NewestKey));
        dungeons.SetProgressLocal(DungeonMgr.FightRankingKey, 7);
        Assert.Equal(7, dungeons.FindProgress(DungeonMgr.FightRankingKey));
    }

    /// <summary>
    /// Tab-separated table text with a header row. The rows share dungeon type 3 and need 100, 500
    /// and 1000 points, so the 600 damage dealt below reaches the first two but not the third.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_rewardTable = new()
    {
        ["Dungeon_EventRewards"] = ["Id\tDungeonType\tNeedScore\tReward", "1\t3\t100\t1:(1,10,100)", "2\t3\t500\t1:(2,5,100)", "3\t3\t1000\t1:(2,50,100)"],
    };

    [Fact]
    public async Task Progress_fights_and_claimed_boss_rewards_come_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync(tables: s_rewardTable);
        var granted = new List<string?>();
        var popups = new List<string>();
        var dungeons = world.NewRun(s =>
        {
            // Takes the place of the real granting: it notes the raw item_dict and returns it as
            // item id to count, which is what the popup then receives. An answer without item_dict
            // gives null.
            s.DungeonMgr.GrantServerReward = answer =>
            {
                granted.Add(answer?["item_dict"]?.ToJsonString());
                return answer?["item_dict"] is JsonObject items ? items.ToDictionary(i => int.Parse(i.Key), i => i.Value!.GetValue<int>()) : null;
            };
            s.DungeonMgr.ShowRewardPopup = items => popups.Add(string.Join(",", items.Select(i => $"{i.Key}:{i.Value}")));
        }).DungeonMgr;
        var changes = new List<bool>();
        using var watch = dungeons.EventsChanged.Subscribe(changes.Add);

        dungeons.RaiseProgress(DungeonMgr.Type1NewestKey, 9);
        dungeons.SetProgress(DungeonMgr.Type4NewestKey, DungeonMgr.PackKey(2, 7), save: true);
        dungeons.RecordBossFight(wild: false);
        dungeons.RecordBossFight(wild: true);
        dungeons.RaiseProgress(DungeonMgr.FightHurtKey, 600);
        // Lets the saves land first, so the claim below meets a server that already has the 600
        // damage.
        world.Settle();

        dungeons.ClaimDungeonEvent(2);
        dungeons.ClaimDungeonEvent(2); // ignored while the first is under way
        world.Settle();
        // Claiming event 2 also takes the unclaimed event 1 below it. Both rewards come in one
        // answer, 10 of item 1 and 5 of item 2, with a single popup.
        Assert.Equal([1, 2], dungeons.ClaimedEvents);
        Assert.Equal(["""{"1":10,"2":5}"""], granted);
        Assert.Equal(["1:10,2:5"], popups);
        Assert.Equal([true, false], changes);
        dungeons.ClaimDungeonEvent(3); // not reached
        world.Settle();
        // The failed claim publishes one more false and must not leave the manager waiting, or no
        // later claim could start.
        Assert.Equal([true, false, false], changes);
        Assert.False(dungeons.ClaimPending);

        // A new run starts with a fresh manager, so the values below can only have come from the
        // server.
        var again = world.NewRun().DungeonMgr;

        Assert.Equal(9, again.GetProgress(DungeonMgr.Type1NewestKey));
        Assert.Equal((2, 7), DungeonMgr.UnpackKey(again.GetProgress(DungeonMgr.Type4NewestKey)));
        Assert.Equal(1, again.BossFightCount(wild: false));
        Assert.Equal(1, again.BossFightCount(wild: true));
        Assert.Equal(600, again.GetProgress(DungeonMgr.FightHurtKey));
        Assert.True(again.HasDungeonEvent(1) && again.HasDungeonEvent(2) && !again.HasDungeonEvent(3));
        // Weeks are counted from Monday to Monday: 19838 days / 7 = 2834.
        Assert.Equal((new DateTime(2024, 4, 29) - new DateTime(1970, 1, 5)).Days / 7, again.WeeklyBossId);
    }
}
