namespace TamselScript.Mission;

/// <summary>How a scene mission completes (the CompleteKind column of its row).</summary>
public enum SceneMissionFinishType
{
    None = 0,
    ItemRes = 1,
    MainlineProgress = 2,
    SceneMissionProgress = 3,
    UnlockTile = 4,
    KillMonster = 5,
    SceneOpenBox = 6,
    Dungeon = 7,
    FirstGetRes = 8,
}
