using R3;

namespace TamselScript.Data;

/// <summary>What the mission service needs of the synced task store (<see cref="TaskMgr"/>).</summary>
public interface IMissionStore
{
    TaskMgr.TaskData? GetTaskData(MissionKind kind, int id);

    /// <summary><paramref name="local"/>: confirm at once, without waiting for the server's answer.</summary>
    bool UpdateTaskData(MissionKind kind, TaskMgr.TaskData record, bool local);

    /// <summary>A scene-mission record the store has saved, then none.</summary>
    ReadOnlyReactiveProperty<TaskMgr.TaskData?> Synced { get; }

    /// <summary>Makes ahead what the first saves of <paramref name="count"/> missions not stored yet would make.</summary>
    void KeepRoomForRecords(int count, int pairs) { }

    IReadOnlyList<int> OpenedBoxes { get; }
    IReadOnlySet<string> EnteredDungeons { get; }
    IReadOnlySet<string> UsedOneWayTeleports { get; }
    void MarkBoxOpened(int boxId);
    void MarkDungeonEntered(string key);
}
