using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Mission;

/// <summary>What the mission service asks of the bag, the player, the map and the screens.</summary>
public interface IMissionWorld
{
    int ItemCount(int itemId);
    /// <summary>Takes delivered items out of the bag (reason: a scene-mission delivery).</summary>
    void CostItems(IReadOnlyList<(int ItemId, int Count)> items);
    void GrantMainlineReward(int missionId);
    int PlayerLevel { get; }
    int CurrentMapId { get; }
    bool IsTileUnlocked(int mapId, string key);
    /// <summary>The training camp's level of a track ("red" or "blue").</summary>
    int TrainingLevel(string track);
    /// <summary>The highest tower floor climbed in the week the tower last recorded (0: none).</summary>
    int TowerFloorClimbed { get; }
    bool IsFeatureUnlocked(int feature);
    void RaiseFeatureUnlocked(int feature);
    /// <summary>The scene dialog now playing (0: none).</summary>
    int PlayingDialogId { get; }
    void BeginGuide(string guideEvent);
    void ShowNetworkWaitTip();
    void SendAnalytics(int missionId, bool mainline);
    /// <summary>A delayed main-thread action; 0 s runs on the next frame.</summary>
    IDisposable Delay(float seconds, Action action);
    /// <summary>The config id of a live world entity, or 0.</summary>
    int ConfigIdOf(int uid);
    Vector2 FollowTargetPosition { get; }
    /// <summary>The nearest entity the trace of a main-line row points at.</summary>
    bool TryFindTraceTarget(Sys_MainlineMissionEntity row, Vector2 centre, out Vector2 position);
    /// <summary>Where a scene mission is handed in on the current map: the board of the NPC or building that holds it.</summary>
    bool TryFindHandIn(int sceneMissionId, out Vector2 position);
}
