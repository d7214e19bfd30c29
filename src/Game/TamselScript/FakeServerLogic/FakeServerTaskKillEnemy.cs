using System.Text.Json.Nodes;
using TamselScript.Data;

namespace TamselScript.FakeServerLogic;

/// <summary>The finished kill-enemy tasks, saved whole as the JSON array text of their uids.</summary>
public sealed class FakeServerTaskKillEnemy(NetDataManager hub) : FakeServerBase(hub)
{
    public const string FinishedKey = "task_kill_enemy_finish_uids";

    public void SyncFinished(IEnumerable<int> uids) =>
        SyncString(FinishedKey, new JsonArray(uids.Select(u => (JsonNode)u).ToArray()).ToJsonString());
}
