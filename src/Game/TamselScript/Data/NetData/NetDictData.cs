using System.Text.Json.Nodes;
using Engine.Logging;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The named dictionaries of the generic saves: read from "dict_data" of each login answer, written back one
/// entry at a time with "misc/update_dict". Writing does not change what was read: the owner of a value keeps
/// its own copy.
/// </summary>
public sealed class NetDictData
{
    private readonly NetDataManager _hub;
    private JsonObject? _dicts;

    public NetDictData(NetDataManager hub) => _hub = hub;

    /// <summary>Keeps the "dict_data" member of a login answer (none when absent).</summary>
    public void Load(JsonObject loginData) => _dicts = loginData[NetDataConst.DictData] as JsonObject;

    /// <summary>The named dictionary of the last login answer, or none.</summary>
    public JsonObject? Get(string name) => _dicts?[name] as JsonObject;

    public void Request(string command, JsonObject? body, NetDataManager.SyncDataAction? success, NetDataManager.SyncDataAction? failure) =>
        _hub.Request(command, body, success, failure, RetryPolicy.AutoRetry);

    public void SyncDict(string dict, string key, string value)
    {
        _hub.NamedSaves.SendText(NetDataManager.NamedDictSave(dict, key), NetDataConst.CmdUpdateDict, dict, key, value,
            (_, _, _) => EngineLog.Info($"SyncDict 保存 {dict} {key} {value} 成功"),
            (_, _, _) => EngineLog.Info($"SyncDict 保存 {dict} {key} {value} 失败"));
    }
}
