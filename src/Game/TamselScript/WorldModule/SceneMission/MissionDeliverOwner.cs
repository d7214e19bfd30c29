/*
 * Queues the pieces of one mission's delivery and passes them to the mission service one per call,
 * oldest first. Setup has to come before the first commit, because the mission id and type are
 * read then, not when a piece is queued.
 */
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>One running delivery: the pieces in flight, first in first out, each committed on its own when it arrives.</summary>
public sealed class MissionDeliverOwner
{
    private readonly Queue<(int ItemId, int Count)> _inFlight = new();
    private readonly List<(int, int)> _batch = new(1);

    public MissionDeliverOwner(Action? commitCallback) => CommitCallback = commitCallback;

    public int MissionId { get; private set; }
    public MissionType MissionType { get; private set; }
    public Action? CommitCallback { get; internal set; }
    public int InFlight => _inFlight.Count;

    public void Setup(int missionId, MissionType type)
    {
        MissionId = missionId;
        MissionType = type;
    }

    public void Enqueue((int ItemId, int Count) piece) => _inFlight.Enqueue(piece);

    public bool CommitNext(MissionService? service)
    {
        // Tested before the dequeue, so without a service the piece stays queued for a later call.
        if (_inFlight.Count == 0 || service is null) return false;
        _batch.Clear();
        _batch.Add(_inFlight.Dequeue());
        return service.MissionCommit(MissionId, MissionType, _batch, CommitCallback);
    }
}
