using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The record of the features the player has unlocked ("game_progress" on the server). The set comes back from
/// the login data, grows one value at a time with one "misc/update_string_array" per new value, and never
/// shrinks within a run. <see cref="RaiseFeatureUnlocked"/> runs the feature's unlock action, when one is
/// registered, and publishes the feature in <see cref="LastUnlockedFeature"/> (every raise notifies).
/// </summary>
public sealed class GameProgressDataMgr : NetDataManager.INetDataRecovery
{
    public const string SaveKey = "game_progress";
    public const string SyncCommand = "misc/update_string_array";

    private readonly Func<NetDataManager?> _hub;
    private readonly Dictionary<FeatureSwitch, Action> _unlockActions = new();
    private readonly ReactiveProperty<FeatureSwitch> _lastUnlocked = new(FeatureSwitch.Invalid);
    private HashSet<int> _unlocked = new();

    /// <summary>The app's manager: the one of the app's request hub.</summary>
    public static GameProgressDataMgr Instance => (GameEntry.NetData ?? NetDataManager.Instance).GameProgress;

    public GameProgressDataMgr(Func<NetDataManager?> hub)
    {
        _hub = hub;
        // A feature's save is written from its number.
        NetDataManager.PrepareWritten<int>();
    }

    public IReadOnlySet<int> UnlockedFeatures => _unlocked;

    public IReadOnlyDictionary<FeatureSwitch, Action> UnlockActions => _unlockActions;

    /// <summary>Published on every raise, also when the same feature is raised twice.</summary>
    public ReadOnlyReactiveProperty<FeatureSwitch> LastUnlockedFeature => _lastUnlocked;

    public bool IsFeatureUnlocked(FeatureSwitch feature) => _unlocked.Contains((int)feature);

    /// <summary>Adds the feature and tells the server, once; runs no action and publishes nothing.</summary>
    public void UnlockFeature(FeatureSwitch feature)
    {
        if (!_unlocked.Add((int)feature)) return;
        SyncFeature(feature);
    }

    /// <summary>Runs the feature's unlock action (when there is one), then publishes it.</summary>
    public void RaiseFeatureUnlocked(FeatureSwitch feature)
    {
        if (_unlockActions.TryGetValue(feature, out var action)) action();
        _lastUnlocked.OnNext(feature);
    }

    /// <summary>Fire and forget: the local set already holds the value, and the next login restores what the server kept.</summary>
    public void SyncFeature(FeatureSwitch feature) =>
        _hub()?.Request(SyncCommand, (int)feature, s_writeFeature, null, null, RetryPolicy.AutoRetry);

    /// <summary>The save's body as a tree: {"key": "game_progress", "value": the feature's number as text}.</summary>
    public static JsonObject SyncBody(FeatureSwitch feature) =>
        new() { ["key"] = SaveKey, ["value"] = ((int)feature).ToString(CultureInfo.InvariantCulture) };

    // Written straight from the number: a feature's save makes no tree and no text.
    private static readonly NetDataManager.BodyWriter<int> s_writeFeature = static (writer, feature) =>
    {
        Span<char> digits = stackalloc char[11];
        feature.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        writer.WriteStartObject();
        writer.WriteString("key", SaveKey);
        writer.WriteString("value", digits[..n]);
        writer.WriteEndObject();
    };

    /// <summary>The unlock action of a feature (the unlock actions register theirs here); the first one stays.</summary>
    public void SetUnlockAction(FeatureSwitch feature, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _unlockActions.TryAdd(feature, action);
    }

    /// <summary>Joins the login's recovery list; called once at the start of the login.</summary>
    public void RegisterUnlockActions(NetDataManager hub) => hub.RegisterRecovery(NetDataSlot.GameProgressDataMgr, this);

    public void Recover(ref JsonObject data) => RestoreFromServer(data);

    /// <summary>A new set from the login data; an element that is not a number counts as 0.</summary>
    public void RestoreFromServer(JsonObject data)
    {
        _unlocked = new HashSet<int>();
        if (!data.TryGetPropertyValue(SaveKey, out var node)) return;
        if (NetJson.ArrayOrText(node) is JsonArray list)
            foreach (var element in list) _unlocked.Add(ToInt(element));
        EngineLog.Info("Recovery GameProgress Datas hasData " + (node?.ToJsonString() ?? "null"));
    }

    private static int ToInt(JsonNode? element) => element switch
    {
        JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => objectUtil.ToInt(v.GetValue<string>(), 0),
        JsonValue v => objectUtil.ToInt(v.ToJsonString(), 0),
        _ => 0,
    };
}
