/*
 * Collects event parameters and player properties from the game and hands them to the analytics
 * SDKs. Init attaches the game-event listeners, LoadEventParams reads which parameter ids each
 * event carries, and StartReporting opens the gate before which parameters, triggers and events
 * are dropped. SendEvent then looks up the configured ids among the stored values and providers,
 * names them, and passes a copy to the SDK through Track. Common properties take another way: the
 * user SDK is given BuildCommonProperties, which reads the game state and the trigger of
 * currentEvent. User properties go through ReportUserProperties or the int overload of UserSet,
 * and neither waits for the gate.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Main;
using R3;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// The one entry point through which the game reports to the analytics SDK. Callers set the parameters an
/// event needs, optionally its trigger text, and send it by code; the facade names it, takes the parameters
/// its configuration lists, and tracks it. It also keeps the player's user properties current from the game's
/// events, reports the time in game after start and the leader's position when nothing else was reported for
/// 5 seconds, and turns SDK failures into error events. Main thread.
/// </summary>
public sealed class AnalyticsManager
{
    public const string ItemUpdateReportKey = "ItemEventDefine.UpdateReport";
    public const string LvUpKey = "CommonEventDefine.LvUp";
    public const string TrainingCampLvUpKey = "CommonEventDefine.TrainingCampLvUp";
    public const string TrainingCampLvUpAllKey = "CommonEventDefine.TrainingCampLvUpAll";
    public const string WeaponStatueAddExpKey = "CommonEventDefine.WeaponStatueAddExp";
    public const string GotItemKey = "CommonEventDefine.GotItem";

    private const int ExperienceItemId = 7;
    private const float LeaderPositionSeconds = 5f;
    /// <summary>
    /// Fields are included so that values which keep their data in public fields, such as value
    /// tuples, do not serialise as empty: (1, 2) gives Item1 and Item2. A reference cycle is
    /// written as null, and NaN or infinity as a named literal, instead of throwing.
    /// </summary>
    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // Room for every parameter from the start: a kill's death event set one not set before and grew it in a fight.
    private readonly Dictionary<int, object?> paramValues = new(Enum.GetValues<AnalyticsProperty>().Length);
    /// <summary>
    /// Asked for a parameter when paramValues has no entry for its id.
    /// </summary>
    private readonly Dictionary<int, Func<object?>> paramProviders = new();
    /// <summary>
    /// An entry stays after its event is sent, so an event sent again without a new trigger text
    /// carries the last one.
    /// </summary>
    private readonly Dictionary<AnalyticsEvent, string> eventTriggers = new();
    /// <summary>
    /// The gate that StartReporting opens; while it is false, SetParam, SetEventTrigger,
    /// RegPropCallback and SendEvent leave nothing to be sent later.
    /// </summary>
    private bool iBeInititailized;
    /// <summary>
    /// Not null from StartRepeatReport until StopRepeatReport, even after the timer has run out;
    /// repeatReportFinished tells the two states apart.
    /// </summary>
    private ITimerHandle? repeatReport;
    private bool repeatReportFinished;
    private readonly float repeatInterval = 1f;
    private readonly int repeatCount = 10;
    private readonly Dictionary<int, List<int>> eventParamIds = new(40);
    private readonly AnalyticsNameCache names = new();
    /// <summary>
    /// Item id to the id of the user property that holds the item's latest total.
    /// </summary>
    private readonly Dictionary<int, int> resourceProperties = new();
    private AnalyticsEvent currentEvent;
    private readonly List<(int Id, Func<object?> Provider)> commonProviders = new(128);
    private readonly Dictionary<string, object?> commonProperties = new(16);
    private Routine? leaderRoutine;
    /// <summary>
    /// Time since start at which the leader's position is next reported; SendEvent and the routine
    /// both move it.
    /// </summary>
    private double leaderDue;
    // An event's properties are gathered here and copied for the SDK, so a frame that reports allocates no record.
    private readonly Dictionary<string, object?> eventProperties = new(16);
    /// <summary>
    /// True while eventProperties is being filled, which tells a nested SendEvent to use a table of
    /// its own.
    /// </summary>
    private bool gatheringProperties;
    private IDisposable? heroCountSubscription;
    private IDisposable? teamSubscription;
    private readonly Dictionary<int, float> lastDrawWeights = new();
    /// <summary>
    /// Keeps the names of both rarities once set, so a change of one weight sends the other's last
    /// value along with it.
    /// </summary>
    private readonly Dictionary<string, object?> drawWeightProperties = new();
    private Dictionary<string, object?>? giveUpProperty;
    private readonly Dictionary<string, object?> equipIdsProperty = new();
    private readonly Dictionary<int, int> teamInfo = new();
    private readonly StringBuilder drawCardsText = new();

    /// <summary>
    /// The handlers are kept in fields so that Close removes the same delegates that Init added; a
    /// lambda written again at the removal would not match.
    /// </summary>
    private readonly Action<object?> _onItemUpdateReport;
    private readonly Action<object?> _onLvUp;
    private readonly Action<object?> _onTrainingCampLvUp;
    private readonly Action<object?> _onTrainingCampLvUpAll;
    private readonly Action<object?> _onWeaponStatueAddExp;
    private readonly Action<object?> _onGotItem;

    public AnalyticsManager(IAnalyticsFramework? framework = null, IAnalyticsGameState? gameState = null)
    {
        Framework = framework ?? new StandaloneFramework();
        GameState = gameState ?? new EmptyGameState();
        _onItemUpdateReport = OnItemUpdateReport;
        _onLvUp = OnLvUp;
        _onTrainingCampLvUp = OnTrainingCampLvUp;
        _onTrainingCampLvUpAll = OnTrainingCampLvUpAll;
        _onWeaponStatueAddExp = _ => OnWeaponStatueAddExp();
        _onGotItem = OnGotItem;
    }

    public IAnalyticsFramework Framework { get; }
    public IAnalyticsGameState GameState { get; }

    public bool IsReporting => iBeInititailized;
    public AnalyticsEvent CurrentEvent => currentEvent;
    public AnalyticsNameCache Names => names;

    /// <summary>
    /// Looked up at each use, so an SDK set later is picked up; while it is null the calls do
    /// nothing.
    /// </summary>
    private static IAnalyticsSdk? Sdk => PlatformSdks.Analytics;
    private static IAnalyticsUserSdk? UserSdk => PlatformServices.AnalyticsUser;

    /// <summary>
    /// The listeners work from here on, before StartReporting: a level or resource change already
    /// updates its user property, while the event from OnGotItem is still held back by the gate.
    /// </summary>
    public void Init()
    {
        InitResourcePropertyMap();
        Framework.AddListener(ItemUpdateReportKey, _onItemUpdateReport);
        Framework.AddListener(LvUpKey, _onLvUp);
        Framework.AddListener(TrainingCampLvUpKey, _onTrainingCampLvUp);
        Framework.AddListener(TrainingCampLvUpAllKey, _onTrainingCampLvUpAll);
        Framework.AddListener(WeaponStatueAddExpKey, _onWeaponStatueAddExp);
        Framework.AddListener(GotItemKey, _onGotItem);
    }

    /// <summary>
    /// The item ids match those that RegisterCommonProperties reads for the C_ properties. An item
    /// missing here, such as 18, is ignored by OnItemUpdateReport.
    /// </summary>
    private void InitResourcePropertyMap()
    {
        resourceProperties.Clear();
        resourceProperties[1] = (int)AnalyticsProperty.LATEST_GOLD;
        resourceProperties[2] = (int)AnalyticsProperty.LATEST_DIAMOND;
        resourceProperties[5] = (int)AnalyticsProperty.LATEST_WOOD;
        resourceProperties[6] = (int)AnalyticsProperty.LATEST_ORE;
        resourceProperties[3] = (int)AnalyticsProperty.LATEST_MEAT;
        resourceProperties[4] = (int)AnalyticsProperty.LATEST_CRYSTAL_BLUE;
    }

    /// <summary>Loads the names and, from the configuration asset, which parameters each event carries.</summary>
    public void LoadEventParams()
    {
        // The names load first and on their own, so a missing or broken parameter asset does not
        // cost the events their names.
        names.Load();
        string? text;
        try { text = Framework.LoadEventParamsText(); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "analytics event parameters");
            return;
        }
        // Without the asset no ids are added, and an event with no ids goes out by name without
        // parameters.
        if (string.IsNullOrEmpty(text)) return;

        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e)
        {
            EngineLog.Error($"The analytics event parameter asset is not valid JSON: {e.Message}");
            return;
        }
        if (root is null)
        {
            EngineLog.Error("The analytics event parameter asset is not a JSON object.");
            return;
        }
        foreach (var (key, value) in root)
        {
            var code = ToInt(key);
            List<int>? ids;
            // A wrong value costs just its own event, and the loop goes on with the next key. A
            // JSON null is no error: it gives an empty list, so ParamIdsOf answers an empty list
            // for it but null for a skipped event.
            try { ids = value?.Deserialize<List<int>>(); }
            catch (JsonException)
            {
                EngineLog.Error($"The analytics parameters of event {key} are not a list of ids; the event goes without them.");
                continue;
            }
            eventParamIds[code] = ids ?? new List<int>();
        }
    }

    /// <summary>The parameter ids configured for an event, or none.</summary>
    public IReadOnlyList<int>? ParamIdsOf(AnalyticsEvent code) => eventParamIds.TryGetValue((int)code, out var l) ? l : null;

    public void InitAccount(string accountId)
    {
        // This call and the next are guarded apart, so a failure to set the account does not stop
        // the event. Both bypass the gate and may come before StartReporting.
        CallSdk(() => UserSdk?.SetAccountId(accountId));
        // The framework's information log writes nothing; the account id stays out of the logs.
        CallSdk(() => Sdk?.Track(AnalyticsEventNames.UserDataReady, null));
    }

    public void StartReporting()
    {
        // The common properties come before the gate opens, so the first event let through already
        // has its providers.
        RegisterCommonProperties();
        iBeInititailized = true;
        EngineLog.Info("AnalyticsMgr Init iBeInititailized >>>" + (iBeInititailized ? "True" : "False"));
        StartRepeatReport();
        // Disposing the old subscriptions keeps a repeated StartReporting from reporting each
        // change twice.
        heroCountSubscription?.Dispose();
        teamSubscription?.Dispose();
        // Counts of 0 and 1 are left out; reports begin with the second hero, and for the team
        // with its second member.
        heroCountSubscription = GameState.HeroCountChanged.Where(static c => c > 1).Subscribe(ReportHeroCount);
        teamSubscription = GameState.TeamCountChanged.Where(static c => c > 1).Subscribe(_ => ReportTeamInfo());
    }

    /// <summary>
    /// A value stays until it is set again, so a later event that lists the same id carries it too.
    /// A stored null also counts as a value: the provider is not asked, and Gather leaves the
    /// property out.
    /// </summary>
    public void SetParam(AnalyticsProperty id, object? value)
    {
        if (!iBeInititailized) return;
        paramValues[(int)id] = value;
    }

    /// <summary>Sets <paramref name="id"/> only while the next events have no value for it (an optional parameter's "none").</summary>
    public void SetParamIfUnset(AnalyticsProperty id, object value)
    {
        if (!iBeInititailized) return;
        // An id that SetParam set to null counts as set, because its key is present; the value
        // given here is then not stored.
        paramValues.TryAdd((int)id, value);
    }

    public void SetEventTrigger(AnalyticsEvent code, string text)
    {
        if (!iBeInititailized) return;
        eventTriggers[code] = text;
    }

    public void RegPropCallback(AnalyticsProperty id, Func<object?> provider)
    {
        if (!iBeInititailized) return;
        // The first provider of an id wins; a second one is logged and dropped.
        if (!paramProviders.TryAdd((int)id, provider))
            EngineLog.Error("RegPropCallback, Has Exist key>>>" + id);
    }

    /// <summary>
    /// A stored value goes before a provider. With neither, the missing id is reported as an error
    /// and the event goes out without that property.
    /// </summary>
    private object? GetPropertyValue(int id)
    {
        if (paramValues.TryGetValue(id, out var value)) return value;
        if (paramProviders.TryGetValue(id, out var provider)) return provider();
        LogError("GetPropertyValue null !!!! key>>>" + id.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    private string GetEventTrigger(AnalyticsEvent code) => eventTriggers.TryGetValue(code, out var t) ? t : "";

    public void SendEvent(AnalyticsEvent code)
    {
        // Set ahead of the gate, and before Track, because the C_TRIGGER provider reads it to find
        // the trigger of the event being sent.
        currentEvent = code;
        if (!iBeInititailized) return;

        // A provider that reports an event of its own while this one gathers gets a record of its own.
        var properties = gatheringProperties ? new Dictionary<string, object?>() : eventProperties;
        properties.Clear();
        gatheringProperties = true;
        // A nested send finds the flag set, fills its own table and leaves the flag alone; the
        // outer send that owns the shared table resets it, also when a provider throws.
        try { Gather(code, properties); }
        finally { if (ReferenceEquals(properties, eventProperties)) gatheringProperties = false; }
        // An event without a configured name goes out under its number, so code 37 becomes "37".
        var eventName = names.eventNames.TryGetValue((int)code, out var en) ? en : ((int)code).ToString(CultureInfo.InvariantCulture);
        Track(eventName, properties);
        // Track has already copied the table, so emptying it does not reach the SDK, and the
        // values are not held until the next event.
        if (ReferenceEquals(properties, eventProperties)) properties.Clear();

        // The position report comes from the routine, which has set its next due time already, so
        // it neither moves the time nor starts a routine.
        if (code == AnalyticsEvent.TRACK_LEADER_POSITION) return;
        var host = Framework.RoutineHost;
        // Without a live, active host the event itself has still been tracked; just the position
        // timer is left as it is.
        if (!EngineObject.IsAlive(host) || !host!.SceneObject.ActiveInHierarchy) return;
        // One routine for the life of the host; each other event pushes its due time back.
        leaderDue = Engine.Timing.Time.TimeSinceStart + LeaderPositionSeconds;
        // A running routine is kept while the host is the same. When the host has changed, the old
        // routine is stopped so that two do not report side by side.
        if (leaderRoutine is { IsDone: false } && leaderRoutineHost == host) return;
        leaderRoutine?.Stop();
        leaderRoutineHost = host;
        leaderRoutine = host.StartRoutine(LeaderPositionRoutine());
    }

    /// <summary>
    /// The host that leaderRoutine was started on, compared in SendEvent to notice a change of
    /// host.
    /// </summary>
    private Engine.Objects.Behaviour? leaderRoutineHost;

    private void Gather(AnalyticsEvent code, Dictionary<string, object?> properties)
    {
        if (eventParamIds.TryGetValue((int)code, out var ids))
        {
            foreach (var id in ids)
            {
                var value = GetPropertyValue(id);
                // A null leaves the property out of the event instead of sending an empty one.
                if (value is null) continue;
                var name = names.propertyNames.TryGetValue(id, out var n) ? n : id.ToString(CultureInfo.InvariantCulture);
                // The types int, string and bool pass as they are; others, float and long among
                // them, become JSON text, so 1.5f is sent as "1.5".
                properties[name] = value is int or string or bool ? value : ToJsonText(value);
            }
        }
    }

    private static string ToJsonText(object value)
    {
        try { return JsonSerializer.Serialize(value, value.GetType(), s_jsonOptions); }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            // A value the serialiser refuses is sent as its plain text, so one awkward parameter
            // does not lose the event.
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>
    /// A missing SDK drops the event. A failing one is sent an error event with the exception; that
    /// send goes straight to the SDK rather than through Track, so a second failure is logged and
    /// does not loop.
    /// </summary>
    private void Track(string name, Dictionary<string, object?>? properties)
    {
        var sdk = Sdk;
        if (sdk is null) return;
        // The SDK may keep what it is given: it gets its own copy.
        var copy = properties is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(properties);
        try
        {
            sdk.Track(name, copy);
        }
        catch (Exception e)
        {
            EngineLog.Error("E_ERROR_Analytics >>>>" + e);
            try
            {
                sdk.Track(AnalyticsEventNames.ErrReportAnalytics, new Dictionary<string, object?> { [AnalyticsEventNames.ErrDetail] = e });
            }
            catch (Exception again)
            {
                EngineLog.Error("E_ERROR_Analytics >>>>" + again);
            }
        }
    }

    /// <summary>
    /// An event at 10 s sets the due time to 15 s, and one at 13 s moves it to 18 s. The position
    /// then goes out on the first frame at or after 18 s, and about every 5 s while nothing else is
    /// sent.
    /// </summary>
    private IEnumerator LeaderPositionRoutine()
    {
        while (true)
        {
            // A frame-by-frame check of the due time rather than a wait, so a later event moves it without a new routine.
            do yield return null;
            while (Engine.Timing.Time.TimeSinceStart < leaderDue);
            leaderDue = Engine.Timing.Time.TimeSinceStart + LeaderPositionSeconds;
            SendEvent(AnalyticsEvent.TRACK_LEADER_POSITION);
        }
    }

    private void StartRepeatReport()
    {
        // A second StartReporting keeps the timer already held, so the play-time series does not
        // run twice.
        if (repeatReport is not null) return;
        repeatReportFinished = false;
        repeatReport = Framework.CreateTimeAction(repeatInterval, repeatInterval, repeatCount, RepeatReportUpdate,
            () => repeatReportFinished = true, unscaled: true);
    }

    private void RepeatReportUpdate(int remaining)
    {
        // Turns the remaining repeats into a count from 1: with 10 repeats, 9 remaining gives 1
        // and 0 remaining gives 10. A call with all 10 remaining gives 0 and is not reported.
        var n = repeatCount - remaining;
        if (n < 1) return;
        SetParam(AnalyticsProperty.COUNT, n);
        SetParam(AnalyticsProperty.GAME_TIME, Engine.Timing.Time.UnscaledTime);
        SetEventTrigger(AnalyticsEvent.GAME_PASS_TIME, "AnalyticsMgr/RepeatReportUpdate");
        SendEvent(AnalyticsEvent.GAME_PASS_TIME);
    }

    /// <summary>Whether the first seconds' play-time reports still come (one a second from the reports' start).</summary>
    public bool ReportsPlayTime => repeatReport is not null && !repeatReportFinished;

    public void StopRepeatReport()
    {
        if (repeatReport is null || !repeatReport.IsStarted) return;
        // A finished timer belongs to the time manager's pool again: stopping it could stop someone else's.
        if (!repeatReportFinished) repeatReport.Stop();
        // With the field empty, a later StartReporting can begin a new series.
        repeatReport = null;
    }

    private void RegisterCommonProperties()
    {
        CallSdk(() => UserSdk?.SetCommonPropertiesProvider(BuildCommonProperties));
        // Cleared first so that a repeated StartReporting does not register the providers twice.
        // They run when the SDK asks for the properties, so they give the state of that moment.
        commonProviders.Clear();
        var state = GameState;
        commonProviders.Add(((int)AnalyticsProperty.C_TRIGGER, () => GetEventTrigger(currentEvent)));
        commonProviders.Add(((int)AnalyticsProperty.C_GOLD, () => state.GetItemCount(1)));
        commonProviders.Add(((int)AnalyticsProperty.C_DIAMOND, () => state.GetItemCount(2)));
        commonProviders.Add(((int)AnalyticsProperty.C_WOOD, () => state.GetItemCount(5)));
        commonProviders.Add(((int)AnalyticsProperty.C_MEAT, () => state.GetItemCount(3)));
        commonProviders.Add(((int)AnalyticsProperty.C_ORE, () => state.GetItemCount(6)));
        commonProviders.Add(((int)AnalyticsProperty.C_CRYSTAL_BLUE, () => state.GetItemCount(4)));
        commonProviders.Add(((int)AnalyticsProperty.C_CRYSTAL_RED, () => state.GetItemCount(18)));
        commonProviders.Add(((int)AnalyticsProperty.C_TEAM_LEVEL, () => state.PlayerLevel));
        commonProviders.Add(((int)AnalyticsProperty.C_MAP_ID, () => state.CurrentMapId));
        commonProviders.Add(((int)AnalyticsProperty.C_LEADER_POSITION, () => FormatPosition(state.LeaderPosition)));
        commonProviders.Add(((int)AnalyticsProperty.C_TEAM_MEMBERS, () => CompactJsonArray(state.TeamConfigIds())));
    }

    /// <summary>The common properties of the event being sent, computed anew each call.</summary>
    public IReadOnlyDictionary<string, object?> BuildCommonProperties()
    {
        // The same table is returned each time and emptied by the next call, so a caller that
        // keeps the values must copy them.
        commonProperties.Clear();
        foreach (var (id, provider) in commonProviders)
        {
            var name = names.propertyNames.TryGetValue(id, out var n) ? n : id.ToString(CultureInfo.InvariantCulture);
            // Unlike in Gather, a null stays in the table here, and the values keep their own
            // types.
            commonProperties[name] = provider();
        }
        return commonProperties;
    }

    /// <summary>
    /// Two decimals with a point in any culture: (1.5, -2) gives "(1.50, -2.00)".
    /// </summary>
    public static string FormatPosition(System.Numerics.Vector2 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1})", p.X.ToString("F2", CultureInfo.InvariantCulture), p.Y.ToString("F2", CultureInfo.InvariantCulture));

    /// <summary>
    /// The ids 3 and 5 give "[3,5]", and no ids give "[]".
    /// </summary>
    private static string CompactJsonArray(IEnumerable<int> ids)
    {
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var id in ids)
        {
            if (!first) sb.Append(',');
            sb.Append(id.ToString(CultureInfo.InvariantCulture));
            first = false;
        }
        return sb.Append(']').ToString();
    }

    public void ReportUserProperties(PropertyOp op, IReadOnlyDictionary<string, object?> properties)
    {
        // Operations other than these three are ignored, so the default branch of the switch below
        // stands for UserAdd.
        if (op is not (PropertyOp.UserSet or PropertyOp.UserSetOnce or PropertyOp.UserAdd)) return;
        var sdk = UserSdk;
        if (sdk is null) return;
        try
        {
            switch (op)
            {
                case PropertyOp.UserSet: sdk.UserSet(properties); break;
                case PropertyOp.UserSetOnce: sdk.UserSetOnce(properties); break;
                default: sdk.UserAdd(properties); break;
            }
        }
        catch (Exception e)
        {
            // A failure of this error event reaches the caller.
            Sdk?.Track(AnalyticsEventNames.ErrUserData, new Dictionary<string, object?> { [AnalyticsEventNames.ErrDetail] = e });
        }
    }

    // A resource's property is set at each change of it (every pick-up of gold): one table, filled for each; the
    // SDK reads it during the call.
    private readonly Dictionary<string, object?> _oneProperty = new(1);

    /// <summary>
    /// The shared table is emptied again even when the report throws, so it does not hold the value
    /// until the next call. An int argument picks the overload below.
    /// </summary>
    private void UserSet(AnalyticsProperty id, object? value)
    {
        _oneProperty.Clear();
        _oneProperty[NameOf(id)] = value;
        try { ReportUserProperties(PropertyOp.UserSet, _oneProperty); }
        finally { _oneProperty.Clear(); }
    }

    // A number alone goes through the SDK's own call for one: a resource's new total every pick-up, never boxed.
    private void UserSet(AnalyticsProperty id, int value)
    {
        if (UserSdk is not { } sdk) return;
        try { sdk.UserSet(NameOf(id), value); }
        catch (Exception e)
        {
            Sdk?.Track(AnalyticsEventNames.ErrUserData, new Dictionary<string, object?> { [AnalyticsEventNames.ErrDetail] = e });
        }
    }

    /// <summary>
    /// Without a configured name the enum's own name is used in lower case, LATEST_GOLD becoming
    /// "latest_gold"; event parameters fall back to the number instead.
    /// </summary>
    private string NameOf(AnalyticsProperty id) => names.propertyNames.TryGetValue((int)id, out var n) ? n : id.ToString().ToLowerInvariant();

    /// <summary>
    /// The pair is the item id and the amount: (7, 25) sets COUNT to 25 and sends the event, while
    /// a pair with another id is ignored.
    /// </summary>
    private void OnGotItem(object? argument)
    {
        if (!TryReadPair(argument, out var itemId, out var count) || itemId != ExperienceItemId) return;
        // A kept box of the amount: every kill's experience comes here, and an event may keep what it was given.
        SetParam(AnalyticsProperty.COUNT, Main.ValueBoxes.Of(count));
        SendEvent(AnalyticsEvent.ITEM_GET_PLAYER_EXP);
    }

    /// <summary>
    /// Accepts the pair in three shapes, since listeners receive a plain object; another shape or
    /// null answers false, and the caller ignores the event.
    /// </summary>
    private static bool TryReadPair(object? argument, out int a, out int b)
    {
        switch (argument)
        {
            case ValueTuple<int, int> t: (a, b) = t; return true;
            case KeyValuePair<int, int> kv: (a, b) = (kv.Key, kv.Value); return true;
            case Tuple<int, int> t2: (a, b) = (t2.Item1, t2.Item2); return true;
            default: a = b = 0; return false;
        }
    }

    private void OnItemUpdateReport(object? argument)
    {
        // The argument is just the item id; the total is read from the game state, so the property
        // holds the current amount and not the change.
        if (argument is not int itemId || !resourceProperties.TryGetValue(itemId, out var property)) return;
        UserSet((AnalyticsProperty)property, GameState.GetItemCount(itemId));
    }

    private void OnLvUp(object? argument)
    {
        if (argument is int level) UserSet(AnalyticsProperty.LATEST_TEAM_LEVEL, level);
    }

    /// <summary>
    /// Red goes to the right camp's property and blue to the left's. The level is read from the
    /// game state, and an argument that is not one of the two texts does nothing.
    /// </summary>
    private void OnTrainingCampLvUp(object? argument)
    {
        switch (argument as string)
        {
            case "red": UserSet(AnalyticsProperty.LATEST_CAMP_LEVEL_RIGHT, GameState.CampRedLevel); break;
            case "blue": UserSet(AnalyticsProperty.LATEST_CAMP_LEVEL_LEFT, GameState.CampBlueLevel); break;
        }
    }

    /// <summary>
    /// The argument holds earlier levels by colour, and a colour is reported when its level now
    /// differs. With red 3 before and 4 now, red is sent; a colour missing from the argument is
    /// not.
    /// </summary>
    private void OnTrainingCampLvUpAll(object? argument)
    {
        if (argument is not IReadOnlyDictionary<string, int> before)
        {
            if (argument is not IDictionary<string, int> d) return;
            // Copied because a type may offer IDictionary without the read-only interface that the
            // lookups below use.
            before = new Dictionary<string, int>(d);
        }
        if (before.TryGetValue("red", out var red) && red != GameState.CampRedLevel) OnTrainingCampLvUp("red");
        if (before.TryGetValue("blue", out var blue) && blue != GameState.CampBlueLevel) OnTrainingCampLvUp("blue");
    }

    private void OnWeaponStatueAddExp()
    {
        var (stage, exp) = GameState.WeaponStatueStage();
        // Both values go in one call, so the SDK receives the stage and its experience together.
        ReportUserProperties(PropertyOp.UserSet, new Dictionary<string, object?>
        {
            [NameOf(AnalyticsProperty.LATEST_EQUIP_ENCHANT_BUILDING_EXP)] = exp,
            [NameOf(AnalyticsProperty.LATEST_EQUIP_ENCHANT_BUILDING_LEVEL)] = stage,
        });
    }

    public void ReportEquipIds()
    {
        equipIdsProperty[NameOf(AnalyticsProperty.LATEST_EQUIP_IDS)] = CompactJsonArray(GameState.WornEquipmentUids());
        ReportUserProperties(PropertyOp.UserSet, equipIdsProperty);
    }

    /// <summary>
    /// Splits the records by kind, 20 and 21 to the tools and the rest to the equipment, and sends
    /// both lists as JSON text. An empty list is sent as "[]", which replaces the earlier value.
    /// </summary>
    public void ReportEquipProperties(IEnumerable<IAnalyticsEquipRecord?> records)
    {
        var tools = new JsonArray();
        var others = new JsonArray();
        foreach (var r in records)
        {
            if (r is null) continue;
            (r.ItemKind is 20 or 21 ? tools : others).Add(r.ToJson());
        }
        UserSet(AnalyticsProperty.LATEST_ALL_EQUIPS_OWNED, others.ToJsonString());
        UserSet(AnalyticsProperty.LATEST_TOOLS_INFO, tools.ToJsonString());
    }

    public void SetDrawWeightProperty(int rarity, float weight)
    {
        if (rarity is not (3 or 4)) return;
        // An unchanged weight is not sent again. Equals also treats NaN as equal to NaN, which the
        // == operator would not, so a repeated NaN is not resent either.
        if (lastDrawWeights.TryGetValue(rarity, out var last) && last.Equals(weight)) return;
        lastDrawWeights[rarity] = weight;
        var id = rarity == 3 ? AnalyticsProperty.LATEST_DRAW_EPIC_WEIGHT : AnalyticsProperty.LATEST_DRAW_LEGEND_WEIGHT;
        drawWeightProperties[NameOf(id)] = weight.ToString(CultureInfo.InvariantCulture);
        ReportUserProperties(PropertyOp.UserSet, drawWeightProperties);
    }

    public void ReportDrawTimes(int n)
    {
        if (n is < 1 or > 3) return;
        // The property id is worked out from n: 1 gives 220, 2 gives 219 and 3 gives 218. The enum
        // has to keep these ids in this order. UserAdd raises the chosen counter by 1.
        ReportUserProperties(PropertyOp.UserAdd, new Dictionary<string, object?> { [NameOf((AnalyticsProperty)(221 - n))] = 1 });
    }

    public void ReportDrawGiveUp()
    {
        // Built once and reused, so the property name is the one known at the first call; loading
        // other names later does not change it.
        giveUpProperty ??= new Dictionary<string, object?> { [NameOf(AnalyticsProperty.LATEST_DRAWCARD_GIVEUP_TIMES)] = 1 };
        ReportUserProperties(PropertyOp.UserAdd, giveUpProperty);
    }

    /// <summary>{"config id": num × the draw multiple, ...} in card order, without spaces; "{}" for no cards.</summary>
    public string FormatDrawCards(IEnumerable<(int ConfigId, int Num)> cards)
    {
        // Read once, so the cards of one text share the same multiple. Cards (101, 2) and (102, 1)
        // with a multiple of 5 give {"101":10,"102":5}.
        var multiple = GameState.DrawMultiple;
        drawCardsText.Clear().Append('{');
        var first = true;
        foreach (var (configId, num) in cards)
        {
            if (!first) drawCardsText.Append(',');
            drawCardsText.Append('"').Append(configId.ToString(CultureInfo.InvariantCulture)).Append("\":")
                .Append((num * multiple).ToString(CultureInfo.InvariantCulture));
            first = false;
        }
        return drawCardsText.Append('}').ToString();
    }

    private void ReportHeroCount(int count) => UserSet(AnalyticsProperty.LATEST_HERO_COUNT, count);

    /// <summary>
    /// Goes by way of a dictionary, so a config id that occurs twice keeps its last level; a hero
    /// 12 at level 3 gives {"12":3}.
    /// </summary>
    private void ReportTeamInfo()
    {
        teamInfo.Clear();
        foreach (var (configId, level) in GameState.TeamHeroes()) teamInfo[configId] = level;
        var json = new JsonObject();
        foreach (var (k, v) in teamInfo) json[k.ToString(CultureInfo.InvariantCulture)] = v;
        UserSet(AnalyticsProperty.LATEST_TEAM_INFO, json.ToJsonString());
    }

    /// <summary>The names of the object's ancestors from the root down, then its own, joined with "/".</summary>
    public static string GetHierarchyPath(SceneObject obj)
    {
        var parts = new List<string>();
        // Climbs from the object to the root, so the names come out in reverse and are turned
        // round before joining.
        for (var t = obj.Transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Undoes the listeners of Init and the subscriptions of StartReporting. The play-time timer is
    /// not touched here; StopRepeatReport ends it.
    /// </summary>
    public void Close()
    {
        heroCountSubscription?.Dispose();
        teamSubscription?.Dispose();
        heroCountSubscription = null;
        teamSubscription = null;
        Framework.RemoveListener(ItemUpdateReportKey, _onItemUpdateReport);
        Framework.RemoveListener(LvUpKey, _onLvUp);
        Framework.RemoveListener(TrainingCampLvUpKey, _onTrainingCampLvUp);
        Framework.RemoveListener(TrainingCampLvUpAllKey, _onTrainingCampLvUpAll);
        Framework.RemoveListener(WeaponStatueAddExpKey, _onWeaponStatueAddExp);
        Framework.RemoveListener(GotItemKey, _onGotItem);
    }

    /// <summary>
    /// Goes to the crash reporter rather than to the engine log.
    /// </summary>
    private static void LogError(string message) => CrashReportInit.ReportError("tamselLog==Framework==" + message);

    /// <summary>
    /// A failure is logged and goes no further, so the caller's next step still runs; unlike Track,
    /// it sends no error event.
    /// </summary>
    private static void CallSdk(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineLog.Error("E_ERROR_Analytics >>>>" + e); }
    }

    /// <summary>StringUtil.ToInt: the integer the text holds (white space and a sign allowed), else 0.</summary>
    private static int ToInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
