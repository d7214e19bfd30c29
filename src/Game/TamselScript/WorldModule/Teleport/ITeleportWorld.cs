using System.Numerics;
using Engine.Objects;
using TamselScript.Data;

namespace TamselScript.WorldModule.Teleport;

/// <summary>What the teleports need of the rest of the game; <see cref="GameTeleportWorld"/> is the running game's.</summary>
public interface ITeleportWorld
{
    Vector2 FollowTargetPosition { get; }
    /// <summary>The leader's position, none while the team has no leader.</summary>
    Vector2? LeaderPosition { get; }
    int CurrentMapId { get; }
    Transform? EntityRoot { get; }
    NetDataTeleport? Points { get; }
    IReadOnlyList<ITeleportMember> Members { get; }
    /// <summary>The hero ids of the main team, the leader first.</summary>
    IReadOnlyList<int> MainTeam { get; }
    /// <summary>Seconds of a phase (the Sys_EffectId row's duration).</summary>
    float PhaseSeconds(int effectRowId);
    bool SampleWalkable(Vector2 point, float within, out Vector2 hit);
    Vector2 RandomInsideSphere(float radius);
    void SwitchMap(int mapId);
    void CloseAutoCloseForms();
    void SetTeleportLanded(bool landed);
    void SpawnHero(int heroId, Vector2 at);
    void ReviveFallenMembers();
    int NextUid();
    void ReleaseUid(int uid);
    IReadOnlyList<ResMapUnit> OneWayUnits(int mapId);
    Map_TeleportOneWayEntity? OneWayRow(int id);
    bool IsMissionUnlocked(int missionId);
    /// <summary>The map's default teleport point (its first reborn-kind point), none without one.</summary>
    Vector2? DefaultPoint(int mapId);
    Vector2 HomeDoorPoint { get; }
    Vector2 HomeArrivalPoint { get; }
    /// <summary>The last built teleport building outside map 101: its map and point.</summary>
    bool FindLastUnlockedOneWay(out int mapId, out Vector2 point);
    void SetRebornPoint(int pointId);
    /// <summary>The reborn-kind point of a map that stands at a spot (within <see cref="TeleportSystem.KeptPointReach"/>); 0 when none does.</summary>
    int RebornPointAt(int mapId, Vector2 spot) => 0;
    void SetSavedCurrentMap(int mapId);
    void MarkOneWayUsed(int rowId);
    void ReportTeleport(string trigger, Vector2 target, bool usingReturn);
    string GetString(int textId);
}
