using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>What the mission-linked tile patches read and do among the missions; the running game's service unless set.</summary>
public class TilePatchMissions
{
    public virtual IReadOnlyList<Sys_SceneMissionEntity> Rows =>
        (IReadOnlyList<Sys_SceneMissionEntity>?)DataTableManager.Instance?.Sys_SceneMission?.GetList() ?? [];

    public virtual Sys_SceneMissionEntity? Row(int id) => DataTableManager.Instance?.Sys_SceneMission?.Get(id, log: false);

    /// <summary>Null without a record of the mission.</summary>
    public virtual bool? IsFinished(int id, MissionType type) => GameEntry.Mission?.GetMission(id, type)?.IsFinish;

    public virtual void Commit(int id, MissionType type) => GameEntry.Mission?.MissionCommit(id, type, null, null);
}
