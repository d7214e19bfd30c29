using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Objects;
using Main;
using TamselScript.AdModule;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// Invites the player to rate the game: a press opens the game's store page; when the player comes back,
/// the server is asked for the rating reward ("rate/post"), the tip shows, the holding screen hears
/// <see cref="OnRateFinish"/>, and then the items the server granted are added and fly to the top bar.
/// Whether a visit earns a reward is the server's decision.
/// </summary>
public sealed class EvaluationBtn : Behaviour
{
    public const string StorePackage = "com.android.vending";
    public const string Command = "rate/post";
    public const string ResultKey = "result";
    public const int RewardGranted = 2000;

    /// <summary>Text id of the tip shown when the rating visit ends (set in the screen's layout).</summary>
    public int stringID_Rate_End;

    /// <summary>Set by the screen that holds the button; called when the visit ends.</summary>
    public Action? OnRateFinish;

    private bool waiting;

    /// <summary>The store page was opened and the player has not come back yet.</summary>
    public bool Waiting => waiting;

    /// <summary>The application's package identifier (a build setting).</summary>
    public static string ApplicationId => SdkSettings.Current.ApplicationId;

    /// <summary>Running inside the engine's editor, where no store page opens.</summary>
    public static bool IsEditor { get; set; }

    protected override void OnCreate()
    {
        var button = GetComponent<IAnimButton>();
        if (button is not null) button.ClickAction = OnClick;
    }

    public void OnClick()
    {
        waiting = true;
        if (OpenStorePage(ApplicationId, StorePackage)) return;
        // No store to go to: end the visit now instead of waiting for a return that never comes.
        waiting = false;
        OnRateEnd();
    }

    /// <summary>Opens the game's store page; false (with an error log) when the platform cannot.</summary>
    public static bool OpenStorePage(string applicationId, string storePackage)
    {
        if (IsEditor) return true;
        var store = PlatformServices.StorePage;
        if (store is null)
        {
            EngineLog.Error("No store page on this platform.");
            return false;
        }
        try
        {
            store.OpenStorePage(applicationId, storePackage);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("The store page could not be opened: " + e.Message);
            return false;
        }
    }

    protected override void OnAppFocus(bool focused) => OnFocusChanged(focused);

    public void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus || !waiting) return;
        waiting = false;
        RequestReward(OnRateEnd);
    }

    public void RequestReward(Action done)
    {
        EngineLog.Info("FormEvaluation RequestReward");
        GameServices.Net.Request(Command, new JsonObject(),
            (cmd, body, answer) => OnRewardSuccess(done, answer),
            (cmd, body, answer) => OnRewardFail(done, answer),
            GameServices.RetryAutoRetry);
    }

    private void OnRateEnd()
    {
        GameServices.ShowFormattedTips(stringID_Rate_End, "");
        OnRateFinish?.Invoke();
    }

    private static void OnRewardSuccess(Action done, JsonNode? answer)
    {
        done();
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "response >>{0}", answer?.ToJsonString() ?? ""));
        if (answer is not JsonObject obj)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "RequestReward For Evaluation success, but response is null >>{0}", "True"));
            return;
        }
        var code = ToInt(obj[ResultKey], 0);
        if (code != RewardGranted)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "RequestReward For Evaluation success, but code >>{0}", code));
            return;
        }
        if (!obj.TryGetPropertyValue("item_dict", out var dictNode))
        {
            EngineLog.Error("RequestReward For Evaluation success, but response without reward");
            return;
        }

        var rewards = new Dictionary<int, int>();
        try
        {
            var dict = dictNode is JsonObject o ? o : JsonNode.Parse(dictNode?.GetValue<string>() ?? "{}") as JsonObject;
            foreach (var (key, value) in dict ?? new JsonObject())
            {
                var id = int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture);
                rewards[id] = value!.GetValue<int>();
            }
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or OverflowException or NullReferenceException)
        {
            EngineLog.Error("RequestReward For Evaluation success, but the reward is not a map of item ids to counts: " + e.Message);
            return;
        }

        var grantKey = Engine.Timing.Time.FrameCount;
        var grants = GameServices.Rewards;
        if (rewards.Count > 0)
        {
            var created = grants.AddItemsSilently(rewards);
            foreach (var (itemId, count) in rewards)
            {
                grants.QueueDeferredNotice(1, itemId, created.TryGetValue(itemId, out var recordId) ? recordId : 0, grantKey);
                grants.QueueDeferredNotice(2, itemId, count, grantKey);
            }
        }
        grants.ShowRewards(rewards, Vector2.Zero);
        grants.FlushDeferredNotices(grantKey);
    }

    private static void OnRewardFail(Action done, JsonNode? answer)
    {
        done();
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "RequestReward For Evaluation fail. result >>{0}", answer?.ToJsonString() ?? ""));
    }

    /// <summary>objectUtil.ToInt: the value's text as an int, or the default.</summary>
    private static int ToInt(JsonNode? node, int fallback)
    {
        if (node is null) return fallback;
        var text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
    }
}
