using System.Numerics;

namespace TamselScript.Battle;

/// <summary>What the AI leaves ask of and order the creature whose tree they belong to.</summary>
public interface IBehaviorActor
{
    int Uid { get; }
    Vector2 Position { get; }
    float MoveSpeed { get; }
    bool IsInStun { get; }
    bool IsInSkillState { get; }
    bool IsDead { get; }
    bool IsInHitState { get; }
    bool IsTeamLeader { get; }
    bool HasPath { get; }
    /// <summary>The distance to the focused target as the AI last measured it; 0 without one.</summary>
    float RegLastedNearLockedRadius { get; set; }
    /// <summary>A point a cut-scene sends the creature to; zero for none.</summary>
    Vector2 MovieMovePos { get; set; }

    /// <summary>A hit reported since the last ask (the ask clears it).</summary>
    bool TakeHurtReport();
    void AimTo(Vector2 direction);
    void FollowToPos(Vector2 point, float speed, bool enterMoveState);
    /// <summary>Walks toward the point the player steers at: right up to it, as the stick's aim is no goal to keep off.</summary>
    void SteerToPos(Vector2 point, float speed) => FollowToPos(point, speed, true);
    void StopMove();
    /// <summary>Back to the team: with <paramref name="teleport"/> a warp to the point, or to the leader's point when it is zero.</summary>
    void BackToTeam(bool teleport, Vector2 point);
    /// <summary>Navigation trace toward a point: true when the walkable area ends first, with where and the face normal.</summary>
    bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal);
    void SetPriority(int priority);
    /// <summary>Fires a skill held in the hand (the leader's, once the player let go of the steering); nothing when none is held.</summary>
    void ReleasePendingHandSkill() { }
    /// <summary>The creature's own AI data, kept across tree resets.</summary>
    Dictionary<string, object?> SharedData { get; }
}
