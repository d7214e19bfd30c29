using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Main;
using R3;

namespace TamselScript.AnalyticsModule;

/// <summary>The signed-in player (LoginService).</summary>
public interface ILoginState
{
    /// <summary>The account id of the logged-in player; none before login.</summary>
    string? AccountId { get; }

    /// <summary>False at start, true after a successful login; subscribers get the current value first.</summary>
    ReadOnlyReactiveProperty<bool> IsLogin { get; }
}

/// <summary>The login state until the login service is wired: settable, logged out at start.</summary>
[Main.StandIn]
public sealed class LocalLoginState : ILoginState
{
    private readonly ReactiveProperty<bool> _isLogin = new(false);

    public string? AccountId { get; set; }
    public ReadOnlyReactiveProperty<bool> IsLogin => _isLogin;

    public void SetLoggedIn(string accountId)
    {
        AccountId = accountId;
        _isLogin.Value = true;
    }
}

/// <summary>(command, body, answer): the callbacks of a business command.</summary>
public delegate void SyncDataAction(string command, JsonObject body, JsonNode? answer);

/// <summary>Business commands to the game server (NetDataManager.Request).</summary>
public interface INetRequests
{
    /// <summary>
    /// Posts {"cmd", "body"}; success gets the answer's "data" (or the whole answer), failure the answer or none.
    /// Both arrive on the main thread. <paramref name="retryPolicy"/> is the HTTP layer's RetryPolicy value.
    /// </summary>
    void Request(string command, JsonObject body, SyncDataAction onSuccess, SyncDataAction onFailure, int retryPolicy);
}

/// <summary>Without a network layer every request fails on the next frame without an answer, as while logged out.</summary>
[Main.StandIn]
public sealed class OfflineNetRequests : INetRequests
{
    public void Request(string command, JsonObject body, SyncDataAction onSuccess, SyncDataAction onFailure, int retryPolicy)
    {
        SdkDispatcher.EnsurePump();
        SdkDispatcher.Post(() => onFailure(command, body, null));
    }
}

/// <summary>Granting and showing rewards (ItemFactory, ShowScreenRewardMgr).</summary>
public interface IRewardGrants
{
    /// <summary>Grants every entry silently (reason Drops); answers the record id created per item, for items that made one.</summary>
    IReadOnlyDictionary<int, int> AddItemsSilently(IReadOnlyDictionary<int, int> items);

    void QueueDeferredNotice(int kind, int itemId, int value, int key);
    void FlushDeferredNotices(int key);

    /// <summary>Reward icons fly from <paramref name="origin"/> (a screen point) to the top bar.</summary>
    void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin);
}

[Main.StandIn]
public sealed class NoRewardGrants : IRewardGrants
{
    public IReadOnlyDictionary<int, int> AddItemsSilently(IReadOnlyDictionary<int, int> items)
    {
        EngineLog.Warning($"No item service: {items.Count} granted item kinds were not added.");
        return new Dictionary<int, int>();
    }

    public void QueueDeferredNotice(int kind, int itemId, int value, int key) { }
    public void FlushDeferredNotices(int key) { }
    public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) { }
}

/// <summary>
/// The services of other subsystems that analytics, ads, vibration and the rating prompt call, as settable
/// slots: the framework root wires each to its real service at start-up. The defaults keep the features
/// usable on their own (logged out, no network, no privilege).
/// </summary>
public static class GameServices
{
    public const int RetryAutoRetry = 2;

    private static readonly Dictionary<string, string> s_headers = new(StringComparer.Ordinal);

    public static ILoginState Login { get; set; } = new LocalLoginState();
    public static INetRequests Net { get; set; } = new OfflineNetRequests();
    public static IRewardGrants Rewards { get; set; } = new NoRewardGrants();

    /// <summary>PrivilegeMgr.HasPrivilege(NO_AD).</summary>
    public static Func<bool> HasNoAdPrivilege { get; set; } = [Main.StandIn] () => false;

    /// <summary>WorldTool.ServerNowMilliseconds.</summary>
    public static Func<long> ServerNowMilliseconds { get; set; } = [Main.StandIn] () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Adds or replaces a common request header (HttpNetworkSystem.CommonHeaders).</summary>
    public static Action<string, string> SetCommonHeader { get; set; } = [Main.StandIn] (name, value) => s_headers[name] = value;

    /// <summary>UIExtension.ShowFormattedTips(text id, argument).</summary>
    public static Action<int, string> ShowFormattedTips { get; set; } = [Main.StandIn] (id, arg) => EngineLog.Info($"tip {id} ({arg})");

    /// <summary>UIManager.OpenFormByName(form name).</summary>
    public static Action<string> OpenFormByName { get; set; } = [Main.StandIn] (name) => EngineLog.Info($"open form {name}");

    /// <summary>The headers set while no network layer is wired.</summary>
    public static IReadOnlyDictionary<string, string> LocalHeaders => s_headers;

    /// <summary>Back to the defaults (a fresh run, tests).</summary>
    public static void Reset()
    {
        s_headers.Clear();
        Login = new LocalLoginState();
        Net = new OfflineNetRequests();
        Rewards = new NoRewardGrants();
        HasNoAdPrivilege = () => false;
        ServerNowMilliseconds = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        SetCommonHeader = (name, value) => s_headers[name] = value;
        ShowFormattedTips = (id, arg) => EngineLog.Info($"tip {id} ({arg})");
        OpenFormByName = name => EngineLog.Info($"open form {name}");
    }
}
