using System.Text.Json.Nodes;
using TamselScript.FakeServerLogic;

namespace TamselScript.Data;

/// <summary>The kill-enemy tasks of the world that are finished, by task uid; saved whole as a generic save. Main thread.</summary>
public sealed class NetDataTaskKillEnemy : NetDataManager.INetDataRecovery
{
    private readonly NetDataManager _hub;
    private readonly FakeServerTaskKillEnemy _server;
    private readonly HashSet<int> _finished = new();

    public NetDataTaskKillEnemy(NetDataManager hub, FakeServerTaskKillEnemy? server = null)
    {
        _hub = hub;
        _server = server ?? new FakeServerTaskKillEnemy(hub);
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
        _server.SyncFinished(_finished);
    }
}
