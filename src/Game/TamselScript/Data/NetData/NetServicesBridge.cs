/*
 * Adapts one hub to the static members of GameServices: Install assigns them all, and later calls
 * go through the adapters and lambdas to the hub captured then. Privilege and clock queries use
 * their managers' current instances instead.
 */
using System.Text.Json.Nodes;
using R3;
using TamselScript.AnalyticsModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>Hands the login service and the request hub to the features that reach them through <see cref="GameServices"/>.</summary>
public static class NetServicesBridge
{
    public static void Install(NetDataManager hub)
    {
        GameServices.Login = new LoginState(hub.Login);
        GameServices.Net = new Requests(hub);
        GameServices.SetCommonHeader = (name, value) => hub.Http.CommonHeaders[name] = value;
        GameServices.HasNoAdPrivilege = static () => PrivilegeMgr.Instance.HasPrivilege(PrivilegeMgr.PrivilegeType.NO_AD);
        GameServices.ServerNowMilliseconds = static () =>
        {
            var clock = DateTimeMgr.Instance;
            // Scales the server clock's seconds to milliseconds (1,000 becomes 1,000,000); until
            // that clock is ready the device's UTC time answers, so the result can jump once it
            // is.
            return clock.IsReady.CurrentValue ? clock.ServerTimestamp() * 1000 : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        };
    }

    private sealed class LoginState(LoginService login) : ILoginState
    {
        public string? AccountId => login.AccountId;
        public ReadOnlyReactiveProperty<bool> IsLogin => login.IsLogin;
    }

    private sealed class Requests(NetDataManager hub) : INetRequests
    {
        /// <summary>
        /// Callbacks get the caller's own command and body, not those the hub reports, with only
        /// the answer passed on. The number is cast unchecked, so it must match a RetryPolicy
        /// value.
        /// </summary>
        public void Request(string command, JsonObject body, AnalyticsModule.SyncDataAction onSuccess, AnalyticsModule.SyncDataAction onFailure, int retryPolicy) =>
            hub.Request(command, body,
                (_, _, answer) => onSuccess(command, body, answer),
                (_, _, answer) => onFailure(command, body, answer),
                (RetryPolicy)retryPolicy);
    }
}
