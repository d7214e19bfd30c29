using System.Text.Json.Nodes;
using TamselScript.Data;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Equip;

/// <summary>
/// The request hub the equipment, smithing, gem and enchantment services send through: the app's hub, or the
/// one a tool or a test points them at.
/// </summary>
public static class EquipNet
{
    private static NetDataManager? s_hub;
    private static readonly Dictionary<string, Func<JsonNode>> s_pendingSaves = new(StringComparer.Ordinal);

    public static NetDataManager Hub
    {
        get => s_hub ?? NetDataManager.Instance;
        set => s_hub = value;
    }

    /// <summary>A change the server is told of, with automatic resends; a refusal tells the player why.</summary>
    public static void Send(string command, JsonObject? body) => Hub.Request(command, body, null, OnRefused, RetryPolicy.AutoRetry);

    public const int NotFoundCode = 4020, RefusedCode = 4021, OutOfDateCode = 6001;
    public const int NotFoundTipId = 55005, RefusedTipId = 55006, OtherRefusalTipId = 55007;

    /// <summary>Shows a refusal's tip with its code (the game's tips unless a test sets its own).</summary>
    public static Action<int, string> ShowRefusal { get; set; } = static (tip, code) => AnalyticsModule.GameServices.ShowFormattedTips(tip, code);

    /// <summary>
    /// A change the server refused: the player hears why instead of seeing it silently undone. An answer that never
    /// came is the network layer's to report, and a call only out of date was already done.
    /// </summary>
    public static void OnRefused(string path, JsonObject? request, JsonObject? answer)
    {
        var code = NetDataManager.ErrorCodeOf(answer);
        if (answer is null || code is 0 or OutOfDateCode) return;
        ShowRefusal(RefusalTip(code), code.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static int RefusalTip(int code) => code switch
    {
        NotFoundCode => NotFoundTipId,
        RefusedCode => RefusedTipId,
        _ => OtherRefusalTipId,
    };

    // Pieces with a call on its way (a create or a call about them), with the calls about them that wait for its answer.
    private static readonly Dictionary<int, Queue<(string Command, JsonObject Body)>> s_busy = new();

    /// <summary>Whether a call about a piece (its create among them) is on its way, unanswered.</summary>
    public static bool IsCreating(int uid) => s_busy.ContainsKey(uid);

    /// <summary>How many calls about a piece wait for the one on its way to be answered.</summary>
    public static int WaitingCalls(int uid) => s_busy.TryGetValue(uid, out var waiting) ? waiting.Count : 0;

    /// <summary>
    /// A piece is made here and its create goes to the server now or soon: calls about it (<see cref="SendAbout"/>)
    /// wait until the create is answered, since requests may arrive in any order.
    /// </summary>
    public static void MarkCreating(int uid)
    {
        if (uid != 0) s_busy.TryAdd(uid, new Queue<(string, JsonObject)>());
    }

    /// <summary>The create of a piece: once it is answered, taken or refused, the calls that waited for it go out in order.</summary>
    public static void SendCreate(string command, int uid, JsonObject body)
    {
        MarkCreating(uid);
        SendHeld(uid, command, body);
    }

    /// <summary>
    /// A call about a piece: sent now, or after the call about it on its way has been answered. One at a time per
    /// piece, so a take-off and the delete after it (or a create and the wear after it) reach the server in order.
    /// </summary>
    public static void SendAbout(int uid, string command, JsonObject body)
    {
        if (s_busy.TryGetValue(uid, out var waiting))
        {
            waiting.Enqueue((command, body));
            return;
        }
        s_busy[uid] = new Queue<(string, JsonObject)>();
        SendHeld(uid, command, body);
    }

    private static void SendHeld(int uid, string command, JsonObject body) =>
        Hub.Request(command, body, (_, _, _) => Answered(uid), (path, request, answer) =>
        {
            OnRefused(path, request, answer);
            Answered(uid);
        }, RetryPolicy.AutoRetry);

    private static void Answered(int uid)
    {
        if (!s_busy.TryGetValue(uid, out var waiting)) return;
        if (waiting.TryDequeue(out var next)) SendHeld(uid, next.Command, next.Body);
        else s_busy.Remove(uid);
    }

    public static void Request(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) =>
        Hub.Request(command, body, success, failure, RetryPolicy.AutoRetry);

    /// <summary>
    /// "misc/update_string" {"key", "value"} of a value that is the whole state under its key (an equipped list, a
    /// slot count), sent on the next frame with the value as it is then. Saves of one key within a frame go out as
    /// one: requests travel side by side and may arrive in any order, so two saves of one key in a row could
    /// leave the older value on the server.
    /// </summary>
    public static void SaveString(string key, Func<JsonNode> value)
    {
        var first = !s_pendingSaves.ContainsKey(key);
        s_pendingSaves[key] = value;
        if (!first) return;
        MainThread.NextFrame(() =>
        {
            if (!s_pendingSaves.Remove(key, out var latest)) return;
            Send(NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = key, [NetDataConst.Value] = latest() });
        });
    }

    internal static void Reset()
    {
        s_hub = null;
        s_pendingSaves.Clear();
        s_busy.Clear();
    }
}
