using System.Numerics;

namespace TamselScript.Battle;

/// <summary>What the AI leaves read and order of the player's team and its surroundings.</summary>
public interface IBehaviorTeam
{
    /// <summary>The captain stands in an open safe place.</summary>
    bool IsInSafePlace { get; }
    /// <summary>A random point of the safe place the captain stands in; none outside.</summary>
    Vector2? PointInSafePlace();
    int MemberCount { get; }
    bool IsMember(int uid);
    bool IsLeader(int uid);
    /// <summary>Marks the hero of the uid as having left the team.</summary>
    void SetHeroLeftTeam(int uid);
    /// <summary>Any member casts a skill (or is not a creature).</summary>
    bool AnyMemberBusy { get; }
    /// <summary>Live enemies in active areas within the radius of the point, the creature itself left out.</summary>
    int CountEnemiesNear(Vector2 center, float radius, int selfUid);
    bool InDungeonRun { get; }
    /// <summary>Seconds between two digs of the dog.</summary>
    float DogDigSeconds { get; }
    /// <summary>The walking speed toward a dig point or a close target.</summary>
    float ClosedTargetSpeed { get; }
    void CreateBoxByDog(int typeId, Vector2 at);
    /// <summary>Whether another of the team's heroes (the leader among them) stands or is walking to within the spacing of a point.</summary>
    bool IsSpotTaken(Vector2 point, int selfUid, float spacing) => false;
}
