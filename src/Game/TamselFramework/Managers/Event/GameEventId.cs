namespace TamselFramework;

/// <summary>Framework events; the member name is the event's key on the common bus.</summary>
public enum GameEventId
{
    Dialog_GuanBiXinShouWenZi = 0,
    Dialog_ShowBlackMask = 1,
    Dialog_MoveToTarget = 2,
    Dialog_AddTeammates = 3,
    Dialog_RemoveTeammates = 4,
    Dialog_HideCharacter = 5,
    Guide_BeginGuideEvent = 6,
    Guide_FinishCurrentGuide = 7,
    DungeonEnemyKilled = 8,
    DungeonTurnFinish = 9,
    DungeonExitByPlayer = 10,
    DungeonCloseAndBackToMain = 11,
    Broadcast_Begin = 12,
    UnlockTilesByDialogue = 13,
    Dialog_FollowMoviePos = 14,
}
