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

    public static NetDataManager Hub
    {
        get => s_hub ?? NetDataManager.Instance;
        set => s_hub = value;
    }

    /// <summary>A change the server is told of, with automatic resends and no callbacks.</summary>
    public static void Send(string command, JsonObject? body) => Hub.Request(command, body, null, null, RetryPolicy.AutoRetry);

    public static void Request(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) =>
        Hub.Request(command, body, success, failure, RetryPolicy.AutoRetry);

    /// <summary>"misc/update_string" {"key", "value"}.</summary>
    public static void SaveString(string key, JsonNode value) =>
        Send(NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = key, [NetDataConst.Value] = value });

    internal static void Reset() => s_hub = null;
}
