using System.Text.Json.Nodes;
using Engine.Logging;
using TamselScript.Data;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.FakeServerLogic;

/// <summary>
/// Base of the client-side server logic: a game action becomes one of the generic saves, sent with AutoRetry.
/// The owner of a value changes its own copy first; a failed save is only logged, never undone.
/// </summary>
public abstract class FakeServerBase
{
    protected FakeServerBase(NetDataManager hub) => Hub = hub;

    protected NetDataManager Hub { get; }

    public void Request(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) =>
        Hub.Request(command, body, success, failure, RetryPolicy.AutoRetry);

    /// <summary>"misc/update_string": the server keeps the text under the name (after any earlier save of it).</summary>
    public void SyncString(string key, string value) =>
        Hub.NamedSaves.SendText(NetDataManager.NamedStringSave(key), NetDataConst.CmdUpdateString, null, key, value,
            (_, _, _) => EngineLog.Info($"SyncString 保存 {key} {value} 成功"),
            (_, _, _) => EngineLog.Info($"SyncString 保存 {key} {value} 失败"));

    /// <summary>"misc/update_dict": the server sets one entry of the named dictionary (after any earlier save of it).</summary>
    public void SyncDict(string dict, string key, string value, Action? onSuccess = null, Action? onFailure = null) =>
        Hub.NamedSaves.SendText(NetDataManager.NamedDictSave(dict, key), NetDataConst.CmdUpdateDict, dict, key, value,
            (_, _, _) =>
            {
                onSuccess?.Invoke();
                EngineLog.Info($"SyncDict 保存 {key} {value} 成功");
            },
            (_, _, _) =>
            {
                onFailure?.Invoke();
                EngineLog.Info($"SyncDict 保存 {key} {value} 失败");
            });
}
