/*
 * Exercises NetDataManager, held in Hub, from requests and their answers to login data, timer
 * events, JSON reading and account deletion. Callbacks of requests come on later frames, so tests
 * call Frame or Pump to let them run. Login data passes through the registered modules first, then
 * the steps that run before publication; after it is published, the remaining steps follow. Some
 * tests go through a real login on the fixture's server, others call LoadLoginData or CheckAnswer
 * directly. The login's frame budget is static, so the tests that depend on it set it themselves.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using R3;
using System.Globalization;
using System.Text.Json.Nodes;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

[Collection(LoginServerCollection.Name)]
public sealed class NetDataManagerTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    [Fact]
    public void A_command_before_the_login_fails_on_the_next_frame_without_an_answer_and_sends_nothing()
    {
        // The server's record can hold earlier requests, so the test compares counts and does not
        // expect an empty record.
        var before = Fixture.Seen.Count;
        (string Path, JsonObject? Request, JsonObject? Answer)? failed = null;
        var succeeded = false;

        Hub.Request("test/answer", new JsonObject { ["x"] = 1 }, (_, _, _) => succeeded = true, (p, r, a) => failed = (p, r, a),
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.AutoRetry);

        Assert.Null(failed); // never inside the call
        Frame();
        Assert.NotNull(failed);
        Assert.Equal("/usr/biz", failed!.Value.Path);
        // The failure callback gets the whole envelope, with the command under cmd, and not just
        // the body that was passed in.
        Assert.Equal("""{"cmd":"test/answer","body":{"x":1}}""", failed.Value.Request!.ToJsonString());
        Assert.Null(failed.Value.Answer);
        // More frames give a request sent by mistake, or a late success, time to show.
        for (var i = 0; i < 20; i++) Frame();
        Assert.False(succeeded);
        Assert.Equal(0, Net.InFlightCount);
        Assert.Equal(before, Fixture.Seen.Count);
        // Failing before the login is told to the caller alone and leaves no error line.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Every_request_carries_a_seq_of_the_account_and_rising_utc_ticks_and_the_login_none_of_the_account()
    {
        // Taken before the login, and its counterpart after the answers, so the ticks in each seq
        // must lie between the two.
        var start = DateTime.UtcNow.Ticks;
        LogIn();
        var uid = Hub.Login.AccountId!;
        Hub.Request("test/answer", new JsonObject { ["n"] = 1 }, null, null, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
        Hub.Request("test/answer", new JsonObject { ["n"] = 2 }, null, null, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => Fixture.Calls("test/answer").Count(c => c.Headers["seq"].StartsWith(uid + "_")) == 2);
        var end = DateTime.UtcNow.Ticks;

        // The device id in the logintoken header picks out this device's logins, and Last takes
        // the newest of them.
        var login = Fixture.Calls("login").Last(c => c.Headers.GetValueOrDefault("logintoken") == Hub.Login.DeviceId());
        // No account is known while logging in, so nothing stands before the underscore.
        Assert.Matches("^_[0-9]+$", login.Headers["seq"]);
        // The slice drops the account id and the underscore: with id "12", "12_500" leaves 500.
        var seqs = Fixture.Calls("test/answer").Where(c => c.Headers["seq"].StartsWith(uid + "_"))
            .Select(c => long.Parse(c.Headers["seq"][(uid.Length + 1)..], CultureInfo.InvariantCulture)).ToArray();
        // The upper bound has ten ticks of slack, which is one microsecond.
        Assert.All(seqs, t => Assert.InRange(t, start, end + 10));
        Assert.NotEqual(seqs[0], seqs[1]);
    }

    /// <summary>
    /// test/answer sends the body back, so these bodies are the answers under test. An error code
    /// of 0, or one that is not a number, counts as success. test/refuse fails with the code it is
    /// given, and a command the server does not know fails with 4004.
    /// </summary>
    public static TheoryData<string, JsonObject, bool, string?> Answers => new()
    {
        // command, body, succeeds, the error line's code and message (when it fails)
        { "test/answer", new JsonObject { ["v"] = 1 }, true, null },
        { "test/answer", new JsonObject { ["errorCode"] = 0, ["v"] = 1 }, true, null },
        { "test/answer", new JsonObject { ["errorCode"] = "not a number" }, true, null },
        { "test/answer", new JsonObject { ["errorCode"] = 3, ["message"] = "x" }, false, "errorCode=3, errorMsg=x" },
        { "test/refuse", new JsonObject { ["code"] = 17 }, false, "errorCode=17, errorMsg=" },
        { "no/such", new JsonObject(), false, "errorCode=4004, errorMsg=" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Answers_with_a_non_zero_error_code_fail_with_an_error_line_and_the_rest_succeed(string command, JsonObject body, bool succeeds, string? line)
    {
        LogIn();
        string? path = null;
        JsonObject? request = null;
        (bool, JsonObject?)? outcome = null;
        // Both callbacks store into the same variables, and the flag in the outcome tells which of
        // them ran.
        Hub.Request(command, body,
            (p, r, a) => { (path, request, outcome) = (p, r, (true, a)); },
            (p, r, a) => { (path, request, outcome) = (p, r, (false, a)); },
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => outcome is not null);

        Assert.Equal(succeeds, outcome!.Value.Item1);
        Assert.Equal("/usr/biz", path);
        Assert.Equal(command, request!["cmd"]!.GetValue<string>());
        // Other errors may be in the log, so only the lines about requests are counted.
        var errors = Log.Errors.Where(e => e.Contains("request error")).ToArray();
        if (succeeds)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        // The line also carries the request as JSON. Only its start is compared here, and its end
        // is checked against the expected code and message.
        Assert.Contains("tamselLog==NetWork==request error cmd=/usr/biz, req={\"cmd\":\"" + command, error);
        Assert.EndsWith(line, error);
    }

    [Fact]
    public void A_missing_answer_is_code_100_no_response()
    {
        // It starts as an object, so finding null afterwards proves that the failure callback ran
        // and was given no answer.
        JsonObject? failedWith = new();
        NetDataManager.CheckAnswer("/usr/biz", new JsonObject { ["cmd"] = "x/y" }, null, null, (_, _, a) => failedWith = a);
        Assert.Null(failedWith);
        Assert.EndsWith("errorCode=100, errorMsg=no response", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// Notes its name, with the marker if the data has one, before it replaces the data. The data
    /// comes by reference, so a replacement is what the modules after it receive.
    /// </summary>
    private sealed class Probe(string name, List<string> seen, Func<JsonObject, JsonObject>? replace = null) : NetDataManager.INetDataRecovery
    {
        public void Recover(ref JsonObject data)
        {
            seen.Add(name + (data["marker"] is { } m ? ":" + m.GetValue<string>() : ""));
            if (replace is not null) data = replace(data);
        }
    }

    [Fact]
    public void The_login_data_reaches_every_module_in_the_fixed_order_after_the_server_clocks()
    {
        var seen = new List<string>();
        // The fixed seed gives the same shuffle in each run, so a failure can be repeated.
        var random = new Random(7);
        // Modules arrive in any order (each with its feature); the login keeps its fixed order.
        foreach (var slot in Enum.GetValues<NetDataSlot>().OrderBy(_ => random.Next()))
        {
            // One module in the middle swaps the data for a marked copy. It and those before it
            // are noted without the marker, those after it with ":from map".
            Func<JsonObject, JsonObject>? replace = slot == NetDataSlot.MapDataMgr
                ? d => { var copy = (JsonObject)d.DeepClone(); copy["marker"] = "from map"; return copy; }
                : null;
            Hub.RegisterRecovery(slot, new Probe(slot.ToString(), seen, replace));
        }
        // Registering in reverse shows that the order of registration does not matter. The suffix
        // tells whether the login data was already published when the step ran.
        foreach (var step in Enum.GetValues<LoginDataStep>().Reverse())
            Hub.RegisterStep(step, d => seen.Add(step + (Hub.LoginData.CurrentValue is null ? " before" : " after")));
        // The text records whether the server time was already known, as the check-in start needs
        // the clocks to be set first.
        Hub.AddStartCheckInTime = (group, t) => seen.Add($"checkin {group} {(t > 0 ? "set" : "zero")} synced {Hub.SyncTime.ServerSeconds() > 0}");
        // Subscribing delivers the current value at once, so the initial false is filtered out.
        Hub.HasLoginData.Subscribe(has => { if (has) seen.Add("published"); });

        var data = LogIn();

        Assert.Equal(new[]
        {
            "checkin sevenday_reward set synced True",
            "GuideDataMgr", "GameProgressDataMgr", "TaskMgr", "TimerEventMgr", "EnchantService", "GemService", "MapDataMgr",
            "UserMgr:from map", "BagMgr:from map", "DungeonMgr:from map", "NetDataDrawCard:from map", "NetDataTaskKillEnemy:from map",
            "NetDataTeleport:from map", "StoreMgr:from map", "PrivilegeMgr:from map", "CheckInMgr:from map",
            "TreasureBoxNetData:from map", "NetDataFund:from map",
            "StoreVipRewards before", "AdExchange before", "RebornPoints before",
            "published",
            "DailyTasks after", "UpgradeFlags after", "TreasureBoxes after", "HeroLevels after", "Equipment after",
        }, seen);
        // The marked copy went all the way through: the login returns the replaced data and not
        // the object first received.
        Assert.Equal("from map", data["marker"]!.GetValue<string>());
        Assert.True(Hub.HasLoginData.CurrentValue);
        Assert.Equal(Hub.Login.AccountId, data["uid"]!.GetValue<string>());
        Assert.Contains("game_network_login_begin", Analytics.Names);
        Assert.Contains(Analytics.Events, e => e.Name == "game_network_login_callback_succ" && (string?)e.Properties!["uid"] == Hub.Login.AccountId);
        Assert.Contains("Connected to Server.", Log.Lines);
    }

    [Fact]
    public void Watched_frames_take_the_login_data_one_part_after_another_in_the_fixed_order_holding_the_network_until_the_caller_went_on()
    {
        // Every part spends the budget: each ends its frame. A part spends a microsecond at least, as a probe's few
        // instructions can end within one tick of the clock that times them and read as no time at all.
        NetDataManager.LoginFrameBudgetMilliseconds = 1e-9;
        var seen = new List<(string Part, int Frame, bool Held)>();
        // Records the part, its frame and whether the network was held, then spins so that the
        // part costs measurable time.
        void Saw(string part)
        {
            seen.Add((part, Engine.Timing.Time.FrameCount, Hub.HoldsNetwork));
            var spent = System.Diagnostics.Stopwatch.StartNew();
            while (spent.Elapsed < TimeSpan.FromMicroseconds(1)) Thread.SpinWait(10);
        }
        foreach (var slot in Enum.GetValues<NetDataSlot>()) Hub.RegisterRecovery(slot, new FrameProbe(slot.ToString(), Saw));
        var timerFired = 0;
        // Each step below ticks one second later than the step before, more than the half second
        // between timer events. The count of zero expected later therefore comes from the
        // hand-over holding them back, not from the interval.
        Hub.TimerEventTick += () => timerFired++;
        foreach (var step in Enum.GetValues<LoginDataStep>())
            Hub.RegisterStep(step, _ =>
            {
                Saw(step + (Hub.LoginData.CurrentValue is null ? " before" : " after"));
                // A frame's timer tick in the middle of the hand-over.
                Hub.Tick(1000f + seen.Count);
            });
        (int Frame, bool Held)? loaded = null;
        // The callback stores the hold as it is while the caller goes on, since it is released
        // before the test can look.
        Hub.LoginAndLoad(() => loaded = (Engine.Timing.Time.FrameCount, Hub.HoldsNetwork));

        Pump(() => loaded is not null);

        // The expected order is taken from the enum itself, so the slots' values decide the order
        // of the modules.
        Assert.Equal(Enum.GetValues<NetDataSlot>().Select(static s => s.ToString())
            .Concat(["StoreVipRewards before", "AdExchange before", "RebornPoints before",
                "DailyTasks after", "UpgradeFlags after", "TreasureBoxes after", "HeroLevels after", "Equipment after"]), seen.Select(static p => p.Part));
        // Each part is paired with the one after it, and the frame number must rise strictly, so
        // no two parts share a frame.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second.Frame > p.First.Frame, $"{p.Second.Part} shared frame {p.First.Frame} with {p.First.Part}"));
        Assert.All(seen, p => Assert.True(p.Held, p.Part));
        Assert.Equal(0, timerFired);
        Assert.True(loaded!.Value.Frame > seen[^1].Frame, "the caller went on in the frame of the last step");
        Assert.True(loaded.Value.Held);
        Assert.False(Hub.HoldsNetwork);
        Assert.True(Hub.HasLoginData.CurrentValue);
        Assert.Contains("Connected to Server.", Log.Lines);
        // After the load, one tick fires one event. Those held back during the hand-over are not
        // made up for.
        Hub.Tick(5000f);
        Assert.Equal(1, timerFired);
    }

    private sealed class FrameProbe(string name, Action<string> saw) : NetDataManager.INetDataRecovery
    {
        public void Recover(ref JsonObject data) => saw(name);
    }

    [Fact]
    public void Login_data_without_the_server_clocks_skips_them_and_goes_on()
    {
        var seen = new List<string>();
        Hub.RegisterRecovery(NetDataSlot.GuideDataMgr, new Probe("guide", seen));
        Hub.AddStartCheckInTime = (_, _) => seen.Add("checkin");

        // Called directly, this hands the data over within the call, so no frames are needed
        // before the checks.
        Hub.LoadLoginData(new JsonObject { ["uid"] = "1" });

        Assert.Equal(new[] { "guide" }, seen);
        Assert.Equal(0, Hub.SyncTime.ServerSeconds());
        Assert.True(Hub.HasLoginData.CurrentValue);
    }

    /// <summary>
    /// The second budget is the one that spreads the load over frames in the test above. A failing
    /// module has to end the load alike with either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1e-9)]
    public void A_module_that_throws_stops_the_load_reports_it_and_the_start_up_does_not_go_on(double frameBudgetMs)
    {
        NetDataManager.LoginFrameBudgetMilliseconds = frameBudgetMs;
        Hub.RegisterRecovery(NetDataSlot.BagMgr, new Throwing());
        var loaded = false;
        Hub.LoginAndLoad(() => loaded = true);

        // The start-up must not go on, so there is no callback to wait for. The analytics event
        // marks the failure, and ten further frames would show a late continuation.
        Pump(() => Analytics.Names.Contains("game_network_after_login_fail"));
        for (var i = 0; i < 10; i++) Frame();
        Assert.False(loaded);
        Assert.False(Hub.HasLoginData.CurrentValue);
        // The answers of the other requests are not held for ever.
        Assert.False(Hub.HoldsNetwork);
        Assert.Contains("game_network_after_login_fail", Analytics.Names);
        Assert.Contains(Log.Errors, l => l.StartsWith("tamselLog==Procedure==") && l.Contains("corrupt bag"));
    }

    private sealed class Throwing : NetDataManager.INetDataRecovery
    {
        public void Recover(ref JsonObject data) => throw new InvalidOperationException("corrupt bag");
    }

    /// <summary>
    /// At 0 the first event fires, 0.1 and 0.49 are too early, and 0.5 fires again. 0.7 and 0.99
    /// are skipped, and 1.0 fires. The jump to 3 spans four half seconds but fires once, and 3.1 is
    /// again too early.
    /// </summary>
    [Fact]
    public void The_timer_events_fire_on_the_first_tick_then_at_most_every_half_second_of_game_time()
    {
        var fired = new List<float>();
        var t = 0f;
        // The event carries no time, so the loop sets t before each tick for the handler to read.
        Hub.TimerEventTick += () => fired.Add(t);
        foreach (var time in new[] { 0f, 0.1f, 0.49f, 0.5f, 0.7f, 0.99f, 1.0f, 3f, 3.1f })
        {
            t = time;
            Hub.Tick(time);
        }
        Assert.Equal(new[] { 0f, 0.5f, 1.0f, 3f }, fired);
    }

    /// <summary>
    /// Its members are fields and not properties, so the reader must accept fields for the row with
    /// level 3 to pass.
    /// </summary>
    public sealed class Shape
    {
        public int Level;
        public List<int> Ids = new();
    }

    /// <summary>
    /// No text is an ordinary case and leaves no log line. JSON of another shape, such as an array
    /// or a text for Level, also gives a new object but is logged.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("""{"Level":3,"Ids":[1]}""", 3, false)]
    [InlineData("[1,2]", 0, true)]
    [InlineData("""{"Level":"x"}""", 0, true)]
    public void DeserializeOrNew_gives_a_new_object_for_no_text_and_for_json_of_another_shape(string? text, int level, bool logged)
    {
        NetDataManager.DeserializeOrNew<Shape>(text, out var value);
        Assert.Equal(level, value.Level);
        Assert.Equal(logged, Log.Lines.Any(l => l.StartsWith("Deserialization failed: ")));
    }

    [Fact]
    public void DeserializeOrNew_of_a_text_that_is_not_json_raises_the_parsers_error()
    {
        // Broken JSON is not swallowed as a wrong shape is. ThrowsAny also accepts exceptions
        // derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => NetDataManager.DeserializeOrNew<Shape>("not json", out _));
    }

    [Fact]
    public void The_dictionaries_are_none_before_any_login_and_read_from_dict_data_after()
    {
        Assert.Null(Hub.NetDictData.Get("teleport_point"));
        Hub.LoadLoginData(new JsonObject { ["dict_data"] = new JsonObject { ["reborn_pos"] = new JsonObject { ["331"] = "17" } } });
        Assert.Equal("17", Hub.NetDictData.Get("reborn_pos")!["331"]!.GetValue<string>());
        // A dictionary missing from the login data reads as null, just as before a login.
        Assert.Null(Hub.NetDictData.Get("teleport_point"));
    }

    [Fact]
    public void Account_deletion_posts_to_the_tools_path_and_the_next_login_of_the_device_starts_a_new_account()
    {
        LogIn();
        var uid = Hub.Login.AccountId;
        (bool, JsonObject?)? deleted = null, other = null;
        // The return value says only that the request was started. Whether the account was deleted
        // comes with the callback.
        Assert.True(Hub.Post("/usr/gmTools", new JsonObject { ["cmd"] = "del" }, (_, _, a) => deleted = (true, a), (_, _, a) => deleted = (false, a),
            requiresLogin: true, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore));
        Pump(() => deleted is not null);
        Assert.True(deleted!.Value.Item1);
        Assert.False(Send("test/answer", new JsonObject()).Ok); // the token went with the account

        // With the account gone, the login is refused with 4001 before the command is looked at.
        // After the new login below the same command gives 4004, so it is the command that is
        // unknown then.
        Hub.Post("/usr/gmTools", new JsonObject { ["cmd"] = "grant_all" }, null, (_, _, a) => other = (false, a), true,
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => other is not null);
        Assert.Equal(4001, other!.Value.Item2!["errorCode"]!.GetValue<int>());

        // A fresh hub has to log in again, and for the same device the server now gives another
        // account id.
        Hub = NewHub(Fixture.BaseUrl);
        LogIn();
        Assert.NotEqual(uid, Hub.Login.AccountId);
        (bool, JsonObject?)? refused = null;
        Hub.Post("/usr/gmTools", new JsonObject { ["cmd"] = "grant_all" }, null, (_, _, a) => refused = (false, a), true,
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => refused is not null);
        Assert.Equal(4004, refused!.Value.Item2!["errorCode"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/")]
    public void Without_a_usable_server_address_the_login_fails_with_an_error_line_and_sends_nothing(string address)
    {
        Hub = NewHub(address);
        string? failedPath = null;
        // Post returns false at once, yet the failure callback still comes, and the frame below
        // lets it arrive. No login is required, so the address alone stops the call.
        Assert.False(Hub.Post("/usr/login", new JsonObject(), null, (p, _, _) => failedPath = p, requiresLogin: false,
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.ConfirmRetry));
        Frame();
        Assert.Equal("/usr/login", failedPath);
        Assert.Equal(0, Net.InFlightCount);
        Assert.Contains(Log.Errors, e => e.Contains("no usable game server address"));
    }

    [Fact]
    public void Without_a_payload_key_the_login_fails_with_an_error_line_and_sends_nothing()
    {
        Hub = NewHub(Fixture.BaseUrl);
        // The key is static, so clearing it takes it from the new hub too, although its server
        // address is usable.
        global::TamselScript.ServerModule.AESEncryption.ClearKey();
        string? failedPath = null;
        Assert.False(Hub.Post("/usr/login", new JsonObject(), null, (p, _, _) => failedPath = p, requiresLogin: false,
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.ConfirmRetry));
        Frame();
        Assert.Equal("/usr/login", failedPath);
        Assert.Equal(0, Net.InFlightCount);
        Assert.Contains(Log.Errors, e => e.Contains("no payload key is set"));
        // The missing key is reported in a line of its own, without the name of an exception.
        Assert.DoesNotContain(Log.Errors, e => e.Contains("InvalidOperationException"));
    }
}
