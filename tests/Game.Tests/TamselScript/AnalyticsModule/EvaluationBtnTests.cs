/*
 * These tests press the rate button, return from the store and check what the visit leaves behind.
 * The recording grants, the tip callback and the finish callback write to one shared list, _order,
 * so a single comparison proves both which effects happened and their sequence. LocalServer stands
 * in as the network: it counts requests and answers from the real rating rule over an in-memory
 * database, or with a fixed JSON answer when a test sets one. Store page events are read back from
 * the events file of the SDK test host, whose frames have to be stepped before a queued answer
 * arrives.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Objects;
using Main;
using Microsoft.Data.Sqlite;
using Server.Handlers.Rewards;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;

namespace Game.Tests.TamselScript.AnalyticsModule;

public sealed class EvaluationBtnTests : IDisposable
{
    private readonly SdkTestHost _t = new(fixedDelta: 0.1);
    private readonly LocalServer _server = new();
    private readonly List<string> _order = new();
    private readonly EvaluationBtn _button;
    private readonly FakeButton _anim;

    /// <summary>
    /// The host in _t is built by a field initializer, which runs before this body. Its constructor
    /// resets GameServices, so the slots filled here survive; filling them before the host exists
    /// would lose them.
    /// </summary>
    public EvaluationBtnTests()
    {
        GameServices.Net = _server;
        GameServices.Rewards = new RecordingGrants(_order);
        GameServices.ShowFormattedTips = (id, arg) => _order.Add($"tip {id}");
        var obj = new SceneObject("RateButton");
        _anim = obj.AddComponent<FakeButton>();
        _button = obj.AddComponent<EvaluationBtn>();
        _button.stringID_Rate_End = 30200;
        _button.OnRateFinish = () => _order.Add("finish");
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    private void PressAndReturn()
    {
        // The click is invoked directly. The 1.5 seconds become 15 frames, because the host was
        // built with a fixed delta of 0.1 s.
        _anim.ClickAction!();
        _t.StepSeconds(1.5);
    }

    [Fact]
    public void A_press_and_the_return_from_the_store_send_one_request_and_the_reward_comes_after_the_tip()
    {
        PressAndReturn();

        Assert.Equal(1, _server.Requests);
        // Entries read as item x amount for a grant and kind:item for a notice, so item 2 is
        // granted 50 times and announced under kinds 1 and 2. "show 1" counts distinct items, not
        // the amount of 50.
        Assert.Equal(new[] { "tip 30200", "finish", "grant 2x50", "notice 1:2", "notice 2:2", "show 1", "flush" }, _order);
        var page = Assert.Single(_t.Kind("store_page_open"));
        Assert.Equal("com.norvix.skirmora", (string)page["name"]!);

        // Focus changes without a press send nothing.
        _t.Host.SimulateFocus(false);
        _t.Host.SimulateFocus(true);
        _t.Step(3);
        Assert.Equal(1, _server.Requests);
    }

    [Fact]
    public void The_rating_reward_is_granted_once_per_account()
    {
        PressAndReturn();
        // Only the effect list is emptied. The request counter runs on, so the second visit brings
        // it to 2, and the database keeps the claim made by the first.
        _order.Clear();
        PressAndReturn();

        Assert.Equal(2, _server.Requests);
        Assert.Equal(new[] { "tip 30200", "finish" }, _order);
        Assert.Contains(_t.Log, m => m.Message == $"RequestReward For Evaluation success, but code >>{RateRewardRule.AlreadyRewarded}");
    }

    [Fact]
    public void Without_a_network_the_visit_still_ends_with_the_tip()
    {
        // This replaces the server set in the constructor, so the press reaches the offline
        // implementation and no answer from the rating rule can arrive.
        GameServices.Net = new OfflineNetRequests();
        PressAndReturn();

        Assert.Equal(new[] { "tip 30200", "finish" }, _order);
        Assert.Contains(_t.Log, m => m.Message.StartsWith("RequestReward For Evaluation fail. result >>"));
    }

    [Fact]
    public void A_platform_without_a_store_ends_the_visit_at_once()
    {
        PlatformServices.StorePage = null;
        // No frame is stepped after the click, so the assertions hold only if the visit ends
        // inside the click itself.
        _anim.ClickAction!();

        Assert.False(_button.Waiting);
        Assert.Equal(new[] { "tip 30200", "finish" }, _order);
    }

    /// <summary>
    /// An empty item_dict still runs the display path with zero items. A missing dictionary, a
    /// result other than 2000 even with valid items, and an item key that is not a number each stop
    /// before anything is recorded.
    /// </summary>
    [Theory]
    [InlineData("""{"result": 2000, "item_dict": {}}""", new string[] { "show 0", "flush" })]
    [InlineData("""{"result": 2000}""", new string[0])]
    [InlineData("""{"result": 4000, "item_dict": {"2": 5}}""", new string[0])]
    [InlineData("""{"result": 2000, "item_dict": {"x": 5}}""", new string[0])]
    public void Answers_without_a_usable_reward_grant_nothing(string answer, string[] expected)
    {
        _server.Fixed = JsonNode.Parse(answer);
        PressAndReturn();

        Assert.Equal(new[] { "tip 30200", "finish" }.Concat(expected), _order);
    }

    private sealed class FakeButton : Behaviour, IAnimButton
    {
        public Action? ClickAction { get; set; }
        public bool Interactable { get; set; } = true;
    }

    private sealed class RecordingGrants(List<string> order) : IRewardGrants
    {
        public IReadOnlyDictionary<int, int> AddItemsSilently(IReadOnlyDictionary<int, int> items)
        {
            // One entry is added per item, so a reward of several items would appear as several
            // grant lines in dictionary order.
            order.AddRange(items.Select(kv => $"grant {kv.Key}x{kv.Value}"));
            return new Dictionary<int, int>();
        }

        public void QueueDeferredNotice(int kind, int itemId, int value, int key) => order.Add($"notice {kind}:{itemId}");
        public void FlushDeferredNotices(int key) => order.Add("flush");
        public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) => order.Add($"show {items.Count}");
    }

    /// <summary>The game server's rating rule on an in-memory store, answering on the next frame like the network.</summary>
    private sealed class LocalServer : INetRequests, IDisposable
    {
        /// <summary>
        /// An in-memory SQLite database lives only as long as its connection. One connection
        /// therefore stays open from the constructor to Dispose, which is what lets a second
        /// request see the first claim.
        /// </summary>
        private readonly SqliteConnection _db = new("Data Source=:memory:");
        private readonly RateRewardRule _rule = new(RateRewardRule.DefaultReward);

        public LocalServer()
        {
            _db.Open();
            using (var c = _db.CreateCommand())
            {
                // Account 1 is the uid that Request passes to the rule, and its table is made
                // before the claims migration runs on the same connection.
                c.CommandText = "PRAGMA foreign_keys = ON; CREATE TABLE accounts (uid INTEGER PRIMARY KEY); INSERT INTO accounts VALUES (1);";
                c.ExecuteNonQuery();
            }
            RewardClaims.Migrate(_db, null);
        }

        public int Requests { get; private set; }
        public JsonNode? Fixed { get; set; }

        /// <summary>
        /// Counts the call before checking it, then answers through onSuccess in both branches;
        /// onFailure is never used. A refusal by the rule is thus still a successful answer, told
        /// apart only by its result code.
        /// </summary>
        public void Request(string command, JsonObject body, SyncDataAction onSuccess, SyncDataAction onFailure, int retryPolicy)
        {
            Requests++;
            Assert.Equal(RateRewardRule.Command, command);
            Assert.Equal(GameServices.RetryAutoRetry, retryPolicy);
            JsonNode answer;
            if (Fixed is not null)
            {
                // A JSON node can have only one parent and can be changed by its reader, so each
                // request gets its own copy and Fixed stays as the test set it.
                answer = Fixed.DeepClone();
            }
            else
            {
                using var tx = _db.BeginTransaction();
                answer = _rule.Handle(_db, tx, 1, DateTimeOffset.UtcNow);
                // Disposing an uncommitted transaction rolls it back. Without this commit the
                // claim would vanish and a second visit would be paid again.
                tx.Commit();
            }
            SdkDispatcher.Post(() => onSuccess(command, body, answer));
        }

        public void Dispose() => _db.Dispose();
    }
}
