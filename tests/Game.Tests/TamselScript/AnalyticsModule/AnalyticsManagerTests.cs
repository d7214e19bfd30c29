/*
 * Checks how AnalyticsManager turns game state and framework messages into tracked events and user
 * properties. The constructor wires a manager to a standalone framework and a fake game state,
 * then calls Init and LoadEventParams; tests call StartReporting themselves when they need events
 * to go out. Parameters set through SetParam reach an event only if the loaded table lists them
 * for it, and common properties from the game state are merged in. User properties take a separate
 * path, from dispatched messages to the user SDK. Time moves only when a test steps the host,
 * whose recorded calls the assertions read.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Objects;
using Game.Tests.Support;
using Main;
using R3;
using TamselScript.AnalyticsModule;

namespace Game.Tests.TamselScript.AnalyticsModule;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Steps in frames of 0.1 s, fine enough to place checks between the one-second and five-second
    /// timers.
    /// </summary>
    private readonly SdkTestHost _t = new(fixedDelta: 0.1);
    private readonly StandaloneFramework _framework = new();
    private readonly FakeGameState _state = new();
    private readonly AnalyticsManager _analytics;

    public AnalyticsManagerTests()
    {
        // Maps event ids to the property ids each event carries. Event 10102 is map_load_scene,
        // with 301 for map_id and 303 for scene_id. The text has to be in place before
        // LoadEventParams reads it.
        _framework.EventParamsText = () => """{"10102": [301, 303], "1027": [314, 315], "1011": [302], "1014": [308, 102]}""";
        _analytics = new AnalyticsManager(_framework, _state);
        _analytics.Init();
        _analytics.LoadEventParams();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Nothing_is_sent_through_the_facade_before_reporting_starts()
    {
        _analytics.SetParam(AnalyticsProperty.MAP_ID, 7);
        // Before StartReporting the event is noted as CurrentEvent but not tracked.
        _analytics.SendEvent(AnalyticsEvent.MAP_LOAD_SCENE);

        Assert.Empty(_t.Tracks("map_load_scene"));
        Assert.Equal(AnalyticsEvent.MAP_LOAD_SCENE, _analytics.CurrentEvent);

        _analytics.StartReporting();
        _analytics.SetParam(AnalyticsProperty.SCENE_ID, 3);
        _analytics.SendEvent(AnalyticsEvent.MAP_LOAD_SCENE);

        // The value set before reporting started was dropped, so map_id is missing (and logged as an error).
        var props = (JsonObject)_t.Tracks("map_load_scene").Single()["props"]!;
        Assert.False(props.ContainsKey("map_id"));
        Assert.Equal(3, (int)props["scene_id"]!);
        // A listed parameter without a value does not hold the event back: the key is left out and
        // a separate error event names the property id.
        Assert.Contains(_t.Tracks(AnalyticsEventNames.ErrReportAnalytics), e => ((string?)e["props"]!["msg"])!.Contains("GetPropertyValue null !!!! key>>>301"));
    }

    [Fact]
    public void A_parameter_set_only_when_unset_fills_a_missing_value_and_keeps_a_set_one()
    {
        _analytics.StartReporting();
        _analytics.SetParam(AnalyticsProperty.MAP_ID, 101);
        _analytics.SetParamIfUnset(AnalyticsProperty.MAP_ID, 0);
        // Zero counts as a set value, so scene_id goes out as 0 and no missing-value error is
        // raised. MAP_ID already holds 101 and ignores the 0.
        _analytics.SetParamIfUnset(AnalyticsProperty.SCENE_ID, 0);
        _analytics.SendEvent(AnalyticsEvent.MAP_LOAD_SCENE);

        var props = (JsonObject)_t.Tracks("map_load_scene").Single()["props"]!;
        Assert.Equal((101, 0), ((int)props["map_id"]!, (int)props["scene_id"]!));
        Assert.Empty(_t.Tracks(AnalyticsEventNames.ErrReportAnalytics));
    }

    [Fact]
    public void An_event_carries_its_configured_parameters_and_an_unconfigured_one_only_the_common_properties()
    {
        _analytics.StartReporting();
        _analytics.SetParam(AnalyticsProperty.MAP_ID, 101);
        _analytics.SetParam(AnalyticsProperty.SCENE_ID, 5);
        // Set but not listed for map_load_scene, so it must not leak into that event.
        _analytics.SetParam(AnalyticsProperty.MISSION_ID, 9);
        _analytics.SetParam(AnalyticsProperty.COUNT, 4);
        _analytics.SetParam(AnalyticsProperty.GAME_TIME, 1.5f);
        _analytics.SendEvent(AnalyticsEvent.MAP_LOAD_SCENE);
        _analytics.SendEvent(AnalyticsEvent.GAME_PASS_TIME);
        _analytics.SendEvent(AnalyticsEvent.MAP_EXIT);

        var scene = (JsonObject)_t.Tracks("map_load_scene").Single()["props"]!;
        Assert.Equal(101, (int)scene["map_id"]!);
        Assert.Equal(5, (int)scene["scene_id"]!);
        Assert.False(scene.ContainsKey("mission_id"));

        // An int goes as a number, a float as its JSON text.
        var pass = (JsonObject)_t.Tracks("game_pass_time").First()["props"]!;
        Assert.Equal(4, (int)pass["count"]!);
        Assert.Equal("1.5", (string)pass["game_time"]!);

        var exit = (JsonObject)_t.Tracks("map_exit").Single()["props"]!;
        // Compares key names only, sorted on both sides, so neither the order nor the values of
        // the common properties matter here.
        Assert.Equal(CommonNames.OrderBy(n => n), exit.Select(p => p.Key).OrderBy(n => n));
    }

    /// <summary>
    /// The full set of keys merged into an event. c_trigger is among them even when no trigger was
    /// set. A new common property has to be added here too, or the unconfigured-event test fails.
    /// </summary>
    private static readonly string[] CommonNames =
    {
        "c_trigger", "c_gold", "c_diamond", "c_wood", "c_meat", "c_ore", "c_crystal_blue", "c_crystal_red",
        "c_team_level", "c_map_id", "c_leader_position", "c_team_members",
    };

    [Fact]
    public void Common_properties_are_merged_into_every_event_and_the_event_own_keys_win()
    {
        _state.Items[1] = 12;
        _state.Items[18] = 3;
        _state.Level = 8;
        _state.MapId = 101;
        _state.Leader = new Vector2(12.5f, -3f);
        _state.Team = new[] { 1001, 1005 };
        _analytics.StartReporting();
        _analytics.SetParam(AnalyticsProperty.TILE_ID, 44);
        // Collides on purpose with the common c_gold, which would be 12 from Items[1]. The event's
        // own 999 has to win.
        _analytics.SetParam(AnalyticsProperty.C_GOLD, 999);
        _analytics.SetEventTrigger(AnalyticsEvent.TILE_UNLOCK, "Tiles/Unlock");
        _analytics.SendEvent(AnalyticsEvent.TILE_UNLOCK);

        var props = (JsonObject)_t.Tracks("tile_unlock").Single()["props"]!;
        Assert.Equal(44, (int)props["tile_id"]!);
        Assert.Equal(999, (int)props["c_gold"]!);
        Assert.Equal(3, (int)props["c_crystal_red"]!);
        Assert.Equal(8, (int)props["c_team_level"]!);
        Assert.Equal(101, (int)props["c_map_id"]!);
        // Position and team go out as text: two decimals for each coordinate, and a compact JSON
        // array for the ids.
        Assert.Equal("(12.50, -3.00)", (string)props["c_leader_position"]!);
        Assert.Equal("[1001,1005]", (string)props["c_team_members"]!);
        Assert.Equal("Tiles/Unlock", (string)props["c_trigger"]!);
    }

    [Fact]
    public void A_throwing_sdk_costs_two_attempts_per_event_and_never_raises()
    {
        var attempts = new List<string>();
        _t.Sdks.Analytics.FailTrack = name =>
        {
            attempts.Add(name);
            return new InvalidOperationException("sdk down");
        };
        _analytics.StartReporting();
        _analytics.SendEvent(AnalyticsEvent.MAP_EXIT);

        // The failed event leads to one error event; when that fails as well, the manager stops
        // instead of reporting the failure of its own report. Each of the two attempts leaves one
        // log line.
        Assert.Equal(new[] { "map_exit", AnalyticsEventNames.ErrReportAnalytics }, attempts);
        Assert.Equal(2, _t.Log.Count(m => m.Message.StartsWith("E_ERROR_Analytics >>>>")));
    }

    [Fact]
    public void A_failed_event_is_replaced_by_one_error_event_with_the_exception()
    {
        // Only map_exit throws; a null result lets the track call through, so the replacement
        // error event can be recorded.
        _t.Sdks.Analytics.FailTrack = name => name == "map_exit" ? new InvalidOperationException("sdk down") : null;
        _analytics.StartReporting();
        _analytics.SendEvent(AnalyticsEvent.MAP_EXIT);

        Assert.Empty(_t.Tracks("map_exit"));
        var detail = _t.Tracks(AnalyticsEventNames.ErrReportAnalytics).Single()["props"]![AnalyticsEventNames.ErrDetail]!;
        Assert.Equal("sdk down", (string)detail["message"]!);
    }

    [Fact]
    public void The_repeat_report_sends_the_time_in_game_ten_times_counting_1_to_10()
    {
        _analytics.StartReporting();
        _t.StepSeconds(15);

        var counts = _t.Tracks("game_pass_time").Select(e => (int)e["props"]!["count"]!).ToArray();
        // Fifteen seconds is longer than the ten reports need, so an eleventh would show up here.
        Assert.Equal(Enumerable.Range(1, 10), counts);
        Assert.All(_t.Tracks("game_pass_time"), e => Assert.Equal("AnalyticsMgr/RepeatReportUpdate", (string)e["props"]!["c_trigger"]!));
    }

    [Fact]
    public void Stopping_the_repeat_report_after_its_first_run_ends_it()
    {
        _analytics.StartReporting();
        // Called before any frame has run, this does not end the repeat: two reports still follow.
        // Only the call after 2.5 s, once the repeat has run, stops it.
        _analytics.StopRepeatReport();
        _t.StepSeconds(2.5);
        _analytics.StopRepeatReport();
        _t.StepSeconds(10);

        Assert.Equal(2, _t.Tracks("game_pass_time").Count);
    }

    [Fact]
    public void The_leader_position_goes_out_five_seconds_after_the_last_other_event()
    {
        var root = new SceneObject("GameEntry");
        // The position timer needs a component to run on, so the host is set before reporting
        // starts.
        _framework.RoutineHost = root.AddComponent<Probe>();
        _analytics.StartReporting();
        _t.StepSeconds(1.05);
        // Repeat reports are events too and would keep restarting the five-second wait. The stop
        // comes after 1.05 s because it has no effect before the first run.
        _analytics.StopRepeatReport();
        _analytics.SendEvent(AnalyticsEvent.MAP_EXIT);
        _t.StepSeconds(4);
        _analytics.SendEvent(AnalyticsEvent.MAP_EXIT);
        _t.StepSeconds(4);
        // Eight seconds have passed since the first map_exit but only four since the second, which
        // restarted the wait.
        Assert.Empty(_t.Tracks("track_leader_position"));

        _t.StepSeconds(1.5);
        Assert.Single(_t.Tracks("track_leader_position"));
        // The position report starts a new wait of its own, so a second one follows about five
        // seconds later without any other event.
        _t.StepSeconds(5);
        Assert.Equal(2, _t.Tracks("track_leader_position").Count);
    }

    [Theory]
    [InlineData(AnalyticsEvent.MAP_EXIT, "map_exit")]
    [InlineData(AnalyticsEvent.None, "none")]
    [InlineData(AnalyticsEvent.WATCH_AD_DUNGEON_FOR_EXTRA_REWARD, "watch_ad_dungeon_for_extra_reward")]
    public void Event_wire_names_are_the_member_names_in_lower_case(AnalyticsEvent code, string wire)
    {
        Assert.Equal(wire, _analytics.Names.eventNames[(int)code]);
    }

    [Theory]
    [InlineData(AnalyticsProperty.C_GOLD, "c_gold")]
    [InlineData(AnalyticsProperty.LATEST_DRAW_1_OUT_OF_3_TIMES, "latest_draw_1_out_of_3_times")]
    [InlineData(AnalyticsProperty.NONE, "none")]
    public void Property_wire_names_are_the_member_names_in_lower_case(AnalyticsProperty id, string wire)
    {
        Assert.Equal(wire, _analytics.Names.propertyNames[(int)id]);
        // An id without a property has no entry at all, so code that looks up names must allow for
        // a missing key.
        Assert.False(_analytics.Names.propertyNames.ContainsKey(31503));
    }

    [Fact]
    public void Draw_cards_are_formatted_as_compact_json_scaled_by_the_draw_multiple()
    {
        _state.Multiple = 3;
        Assert.Equal("{}", _analytics.FormatDrawCards(Array.Empty<(int, int)>()));
        // Each count is multiplied by the draw multiple: 2 × 3 = 6 and 1 × 3 = 3. An empty draw
        // gives an empty JSON object, not empty text.
        var text = _analytics.FormatDrawCards(new[] { (1001, 2), (1005, 1) });
        Assert.Equal("""{"1001":6,"1005":3}""", text);
    }

    [Fact]
    public void User_properties_follow_the_game_events_and_skip_repeats_and_out_of_range_counts()
    {
        // StartReporting is not called in this test: user properties go out without it, unlike
        // events sent through SendEvent.
        _state.Items[2] = 40;
        _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, 2);
        // Item 99 has no user property, so the message is ignored.
        _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, 99);
        _analytics.SetDrawWeightProperty(3, 0.25f);
        // The same weight again is not sent a second time.
        _analytics.SetDrawWeightProperty(3, 0.25f);
        // Counts 0 and 4 match no draw property and are dropped; 3 adds 1 to the counter for
        // three-card draws.
        _analytics.ReportDrawTimes(0);
        _analytics.ReportDrawTimes(4);
        _analytics.ReportDrawTimes(3);
        // A green camp yields no user property, so the two sets below remain the only ones.
        _framework.Dispatch(AnalyticsManager.TrainingCampLvUpKey, "green");

        var sets = _t.Kind("user_set").Select(e => e["props"]!.ToJsonString()).ToArray();
        Assert.Equal(new[] { """{"latest_diamond":40}""", """{"latest_draw_epic_weight":"0.25"}""" }, sets);
        Assert.Equal("""{"latest_draw_1_out_of_3_times":1}""", _t.Kind("user_add").Single()["props"]!.ToJsonString());
    }

    [Fact]
    public void Each_resource_change_sets_its_own_property_alone_even_after_a_failed_one()
    {
        (int Id, int Held)[] changes = [(2, 40), (1, 7), (2, 41)];
        foreach (var (id, held) in changes)
        {
            _state.Items[id] = held;
            _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, id);
        }
        var recorder = PlatformServices.AnalyticsUser;
        // Swapped in for a single dispatch and put back afterwards, so the recorder misses only
        // the failed gold report.
        PlatformServices.AnalyticsUser = new ThrowingUserSdk();
        _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, 1);
        PlatformServices.AnalyticsUser = recorder;
        _state.Items[5] = 3;
        _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, 5);

        // The last entry must hold latest_wood alone. Anything left over from the failed gold
        // report would appear beside it.
        Assert.Equal(["""{"latest_diamond":40}""", """{"latest_gold":7}""", """{"latest_diamond":41}""", """{"latest_wood":3}"""],
            _t.Kind("user_set").Select(e => e["props"]!.ToJsonString()));
    }

    [Fact]
    public void A_resource_total_rising_at_each_pick_up_costs_no_more_than_a_change_nobody_reports_and_is_written_as_a_number()
    {
        // Boxed once here, so that boxing the id is not counted in the measured loops.
        object gold = 1, unreported = 99;
        _state.Items[1] = 100;
        // One dispatch of each kind before measuring keeps first-use costs out of the comparison,
        // and gives the first of the 101 sets.
        _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, gold);
        _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, unreported);
        // Measures 100 dispatches for one item. The gold total rises on both runs, so they differ
        // only in whether the change is reported.
        long Bytes(object item)
        {
            return ThreadBytes.Of(() =>
            {
                for (var i = 1; i <= 100; i++)
                {
                    _state.Items[1] += 7;
                    _framework.Dispatch(AnalyticsManager.ItemUpdateReportKey, item);
                }
            });
        }
        var reported = Bytes(gold);

        // The dispatch itself (the test framework's copy of its listeners) is in both.
        Assert.Equal(Bytes(unreported), reported);
        var sets = _t.Kind("user_set").Select(e => e["props"]!.ToJsonString()).ToArray();
        Assert.Equal(101, sets.Length);
        // Gold starts at 100 and rises by 7 a hundred times, ending at 800. The later run for item
        // 99 raises it further but sends nothing, so 800 stays last.
        Assert.Equal(["""{"latest_gold":100}""", """{"latest_gold":107}""", """{"latest_gold":800}"""], [sets[0], sets[1], sets[^1]]);
    }

    [Fact]
    public void Experience_gained_sends_its_count_once_reporting_runs()
    {
        _analytics.StartReporting();
        // Replaces the table with one that lists only count (314) for event 1008; it takes effect
        // when LoadEventParams runs again.
        _framework.EventParamsText = () => """{"1008": [314]}""";
        _analytics.LoadEventParams();
        // The payload is item id and amount. Item 1 raises no experience event; item 7 does, with
        // 120 as its count.
        _framework.Dispatch(AnalyticsManager.GotItemKey, (1, 50));
        _framework.Dispatch(AnalyticsManager.GotItemKey, (7, 120));

        Assert.Equal(120, (int)_t.Tracks("item_get_player_exp").Single()["props"]!["count"]!);
    }

    [Fact]
    public void A_failing_user_property_operation_becomes_the_user_data_error_event()
    {
        PlatformServices.AnalyticsUser = new ThrowingUserSdk();
        _analytics.ReportUserProperties(PropertyOp.UserSet, new Dictionary<string, object?> { ["latest_gold"] = 1 });

        // The error goes out as a tracked event through the other SDK, so it arrives although the
        // user SDK throws on every write.
        Assert.Single(_t.Tracks("err_user_data"));
    }

    [Fact]
    public void Close_removes_every_listener()
    {
        // A key that gains a listener in Init must also be released in Close; add it to this list
        // so that a leftover listener is noticed.
        _analytics.Close();
        foreach (var key in new[] { AnalyticsManager.ItemUpdateReportKey, AnalyticsManager.LvUpKey, AnalyticsManager.TrainingCampLvUpKey,
                     AnalyticsManager.TrainingCampLvUpAllKey, AnalyticsManager.WeaponStatueAddExpKey, AnalyticsManager.GotItemKey })
            Assert.Equal(0, _framework.ListenerCount(key));
    }

    [Fact]
    public void The_hierarchy_path_joins_the_names_from_the_root_down()
    {
        var r = new SceneObject("R");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.SetParent(r.Transform);
        b.Transform.SetParent(a.Transform);
        Assert.Equal("R/A/B", AnalyticsManager.GetHierarchyPath(b));
    }

    /// <summary>
    /// Empty component that gives the framework something to run routines on.
    /// </summary>
    private sealed class Probe : Behaviour { }

    /// <summary>
    /// Throws from the three property writes only. The other members do nothing, so a failure in a
    /// test can come only from a write.
    /// </summary>
    private sealed class ThrowingUserSdk : IAnalyticsUserSdk
    {
        public void UserSet(IReadOnlyDictionary<string, object?> properties) => throw new IOException("disk full");
        public void UserSetOnce(IReadOnlyDictionary<string, object?> properties) => throw new IOException("disk full");
        public void UserAdd(IReadOnlyDictionary<string, object?> properties) => throw new IOException("disk full");
        public void SetAccountId(string? accountId) { }
        public void SetCommonPropertiesProvider(Func<IReadOnlyDictionary<string, object?>>? provider) { }
        public void SetCrashReportAppInstanceId(string id) { }
        public void DebugLog(string line) { }
    }

    /// <summary>
    /// Game state that tests change between calls; the manager reads it through the interface, so
    /// each report sees the current values. Items never set count as 0, and the default multiple of
    /// 1 leaves draw counts unscaled.
    /// </summary>
    private sealed class FakeGameState : IAnalyticsGameState
    {
        public Dictionary<int, int> Items { get; } = new();
        public int Level;
        public int MapId;
        public Vector2 Leader;
        public int[] Team = Array.Empty<int>();
        public int Multiple = 1;

        public int GetItemCount(int itemId) => Items.GetValueOrDefault(itemId);
        public int PlayerLevel => Level;
        public int CurrentMapId => MapId;
        public Vector2 LeaderPosition => Leader;
        public IReadOnlyList<int> TeamConfigIds() => Team;
        public IEnumerable<(int ConfigId, int Level)> TeamHeroes() => Team.Select(id => (id, 1));
        /// <summary>
        /// Completes without a value, so no hero or team change reaches the manager and its reports
        /// stay out of the recorded calls.
        /// </summary>
        public Observable<int> HeroCountChanged => Observable.Empty<int>();
        public Observable<int> TeamCountChanged => Observable.Empty<int>();
        public int CampBlueLevel => 0;
        public int CampRedLevel => 0;
        public (int Stage, int Exp) WeaponStatueStage() => (0, 0);
        public IEnumerable<int> WornEquipmentUids() => Array.Empty<int>();
        public int DrawMultiple => Multiple;
    }
}
