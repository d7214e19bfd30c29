using System.Collections;

namespace TamselScript.Data;

/// <summary>
/// What the mission service does once the server has confirmed a finished scene mission. The mission service
/// implements it and hands itself to <see cref="TaskMgr.Missions"/>.
/// </summary>
public interface IMissionFollowUp
{
    /// <summary>The steps after a committed scene mission (progress, scene dialogue or guide event, feature unlock).</summary>
    void AfterMissionCommitHandle(int missionId);

    /// <summary>A background routine that advances the unfinished kill missions whose first target is <paramref name="missionId"/>.</summary>
    IEnumerator CheckKillMissionsRoutine(int missionId);

    /// <summary>Sets the finished-mission value, notifying even when it holds the id already.</summary>
    void NotifyMissionFinished(int missionId);
}
