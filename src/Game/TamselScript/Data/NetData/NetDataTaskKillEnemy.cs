using System.Text.Json.Nodes;
using Engine.Logging;
using TamselScript.FakeServerLogic;

namespace TamselScript.Data;

/// <summary>
/// The kill-enemy tasks of the world that are finished, by task uid; saved whole as the generic save
/// "task_kill_enemy_finish_uids" (the JSON text of the uid list), one save under way at a time. Main thread.
/// </summary>
public sealed class NetDataTaskKillEnemy : NetDataManager.INetDataRecovery
{
    private readonly NetDataManager _hub;
    private readonly LatestSaves _saves;
    private readonly HashSet<int> _finished = new();

    public NetDataTaskKillEnemy(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
    }

    public IReadOnlySet<int> Finished => _finished;

    public void Register() => _hub.RegisterRecovery(NetDataSlot.NetDataTaskKillEnemy, this);

    public void Recover(ref JsonObject data)
    {
        _finished.Clear();
        if (NetJson.ArrayOrText(data[FakeServerTaskKillEnemy.FinishedKey]) is not { } uids) return;
        foreach (var uid in uids)
            if (NetJson.Int(uid) is var id and not 0) _finished.Add(id);
    }

    public bool IsFinished(int uid) => _finished.Contains(uid);

    /// <summary>Adds the task and saves the whole set (also when it was finished already).</summary>
    public void MarkFinished(int uid)
    {
        _finished.Add(uid);
        // The body of FakeServerTaskKillEnemy.SyncFinished, sent so that an older set never lands after a newer one.
        var key = FakeServerTaskKillEnemy.FinishedKey;
        var value = new JsonArray(_finished.Select(u => (JsonNode)u).ToArray()).ToJsonString();
        _saves.Send(key, NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = key, [NetDataConst.Value] = value },
            (_, _, _) => EngineLog.Info($"SyncString 保存 {key} {value} 成功"),
            (_, _, _) => EngineLog.Info($"SyncString 保存 {key} {value} 失败"));
    }
}
