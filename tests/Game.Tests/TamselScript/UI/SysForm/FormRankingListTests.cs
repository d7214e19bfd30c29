/*
 * Checks the ranking form's view model, its rank bands and its wait cover without opening the
 * form. The fixture replaces the sending of requests with a list, so a test decides when, in which
 * order and with what result each one is answered. Load adds a request unless the cache can serve
 * the type, and Answer runs that request's success callback at once. The cover test instead steps
 * a host whose updates drive the timers.
 */
using System.Text.Json.Nodes;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.SysForm;

public class FormRankingListTests
{
    private const string Power = "compat_power_ranking_list";
    private const string Tower = "dun_tower_ranking_list";

    /// <summary>A view model whose requests wait in <see cref="Sent"/> until the test answers them.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The index is the order of sending, which lets a test answer a later request before an
        /// earlier one.
        /// </summary>
        public readonly List<(string Type, NetDataManager.SyncDataAction Ok, NetDataManager.SyncDataAction Fail)> Sent = new();
        public readonly FormRankingList.ViewModel Model;

        public Fixture(string nick = "Me") => Model = new FormRankingList.ViewModel(
            (command, body, ok, fail) =>
            {
                Assert.Equal("ranking/get", command);
                Sent.Add(((string)body["ranking_list_type"]!, ok, fail));
            },
            accountId: () => "42", nick: () => nick, avatar: () => 2005);

        public void Answer(int index, JsonObject reply) => Sent[index].Ok("/usr/biz", null, reply);
    }

    /// <summary>
    /// The own entry in the list and the player_ranking block are set separately, by ownAt and
    /// ownRank. The defaults of -1 give a player who is neither listed nor ranked.
    /// </summary>
    private static JsonObject Reply(int entries, string? ownUid = null, int ownAt = -1, int ownRank = -1, int ownScore = 0)
    {
        var list = new JsonArray();
        for (var i = 0; i < entries; i++)
            list.Add(new JsonObject { ["uid"] = i == ownAt ? ownUid : "p" + i, ["score"] = 1000 - i, ["nickname"] = "N" + i });
        return new JsonObject
        {
            ["ranking_list"] = list, ["is_end"] = true, ["next_index"] = entries,
            ["player_ranking"] = new JsonObject { ["score"] = ownScore, ["ranking"] = ownRank }
        };
    }

    /// <summary>
    /// The own index 1 falls on the podium and 5 in the list below it; -1 is a player without a
    /// rank.
    /// </summary>
    public static TheoryData<int, int, int, int> Splits => new()
    {
        // entries → podium, list, own rank index
        { 0, 0, 0, -1 },
        { 2, 2, 0, -1 },
        { 3, 3, 0, 1 },
        { 10, 3, 7, 5 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_reply_is_split_into_the_podium_the_list_and_the_own_entry(int entries, int podium, int others, int ownRank)
    {
        var f = new Fixture();
        f.Model.Load(Power, force: true);
        Assert.False(f.Model.IsLoaded.Value);
        // The rank serves as list position and as own rank, so index 5 carries a score of 1000 - 5
        // = 995 in both places.
        f.Answer(0, Reply(entries, "42", ownRank, ownRank, ownRank < 0 ? 0 : 1000 - ownRank));

        Assert.True(f.Model.IsLoaded.Value);
        Assert.Equal((podium, others), (f.Model.Top3.Count, f.Model.Others.Count));
        // Joining podium and list again shows that the split keeps the order and neither loses nor
        // repeats an entry.
        Assert.Equal(Enumerable.Range(0, entries).Select(i => i == ownRank ? "42" : "p" + i), f.Model.Top3.Concat(f.Model.Others).Select(e => e.Uid));
        Assert.Equal((ownRank, ownRank < 0 ? 0 : 1000 - ownRank, "Me", 2005), (f.Model.Self.RankIndex, f.Model.Self.Score, f.Model.Self.Nick, f.Model.Self.AvatarId));
    }

    [Fact]
    public void Missing_names_fall_back_to_the_uid_and_a_failure_shows_an_empty_unranked_ranking()
    {
        var f = new Fixture(nick: "");
        f.Model.Load(Power, force: true);
        // This reply has no nickname, a score that is not a number and no player_ranking. The
        // score becomes 0, the entry is named by its uid, and the player, whose nick is empty, by
        // the account id, with rank -1.
        f.Answer(0, new JsonObject { ["ranking_list"] = new JsonArray(new JsonObject { ["uid"] = "u1", ["score"] = "x", ["avatar"] = 2006 }) });
        var only = Assert.Single(f.Model.Top3);
        Assert.Equal(("u1", 0, 2006), (only.Nick, only.Score, only.AvatarId));
        Assert.Equal(("42", -1), (f.Model.Self.Nick, f.Model.Self.RankIndex));

        f.Model.Load(Tower, force: true);
        f.Sent[1].Fail("/usr/biz", null, null);
        // A failed request also counts as loaded, and the ranking shown before it is emptied.
        Assert.True(f.Model.IsLoaded.Value);
        Assert.Empty(f.Model.Top3);
        Assert.Equal((-1, 0), (f.Model.Self.RankIndex, f.Model.Self.Score));
    }

    [Fact]
    public void A_type_fetched_in_this_opening_is_shown_from_the_cache_until_the_next_opening()
    {
        var f = new Fixture();
        f.Model.Load(Power, force: true);
        f.Answer(0, Reply(5, "42", 4, 4, 996));
        f.Model.Load(Tower, force: false);
        f.Answer(1, Reply(1));

        // Going back to the first type without force sends nothing, so the count stays at two;
        // after ClearCache the same call sends a third request.
        f.Model.Load(Power, force: false);
        Assert.Equal(2, f.Sent.Count);
        Assert.True(f.Model.IsLoaded.Value);
        Assert.Equal((3, 2, 4), (f.Model.Top3.Count, f.Model.Others.Count, f.Model.Self.RankIndex));

        f.Model.ClearCache();
        f.Model.Load(Power, force: false);
        Assert.Equal(3, f.Sent.Count);
    }

    [Fact]
    public void A_late_reply_of_a_tab_left_meanwhile_fills_its_cache_but_not_the_shown_tab()
    {
        var f = new Fixture();
        f.Model.Load(Power, force: true);
        f.Model.Load(Tower, force: false);
        // The replies come in reverse: the shown tower tab first, then the power tab that was
        // left. The second must not replace the one tower entry, yet its six entries appear later
        // as 3 and 3 without a new request.
        f.Answer(1, Reply(1));
        f.Answer(0, Reply(6));
        Assert.Equal((Tower, 1), (f.Model.CurrentType, f.Model.Top3.Count));
        f.Model.Load(Power, force: false);
        Assert.Equal((2, 3, 3), (f.Sent.Count, f.Model.Top3.Count, f.Model.Others.Count));
    }

    /// <summary>
    /// The index counts from 0, so 9 is tenth place and still in band 3. The first three places
    /// have a band each, and the later cases sit on both sides of the edges at 10, 20 and 50.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    [InlineData(19, 4)]
    [InlineData(20, 5)]
    [InlineData(49, 5)]
    [InlineData(50, 6)]
    public void Rank_bands(int rankIndex, int band) => Assert.Equal(band, FormRankingList.RankBand(rankIndex));

    /// <summary>
    /// Advances the timer manager on every host update; without it the cover's delayed action would
    /// not come due in this test.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public TimeManager Timers = new();
        protected override void OnUpdate() => Timers.OnUpdate();
    }

    [Fact]
    public void The_wait_cover_comes_down_on_the_reply_or_five_seconds_after_its_request_at_the_latest()
    {
        using var host = new TestHost();
        var timers = new SceneObject("timers").AddComponent<Driver>().Timers;
        host.Step(1);
        var calls = new List<bool>();
        // The callback receives false when the cover goes up and true when it comes down.
        var cover = new FormRankingList.WaitCover(calls.Add, (s, a) => timers.CreateDelayAction(s, a, unscaled: true));

        cover.OnLoaded(false);
        // Sixty steps make a second: the cover still stands after 240 steps and is gone after 301,
        // just past 5 s.
        host.Step(60 * 4);
        Assert.True(cover.IsShown);
        host.Step(61);
        Assert.False(cover.IsShown);
        Assert.Equal([false, true], calls);

        // Answered in time: down at once; its timer later changes nothing.
        cover.OnLoaded(false);
        host.Step(60);
        cover.OnLoaded(true);
        host.Step(60 * 6);
        Assert.Equal([false, true, false, true], calls);

        // A second request 3 s after the first keeps its own 5 s.
        cover.OnLoaded(false);
        host.Step(60 * 3);
        cover.OnLoaded(false);
        // Six seconds after the first request its own timer has run out, but the second is only 3
        // s old and holds the cover until 8 s.
        host.Step(60 * 3);
        Assert.True(cover.IsShown);
        host.Step(60 * 2 + 1);
        Assert.False(cover.IsShown);
    }
}
