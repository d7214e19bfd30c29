/*
 * Holds the team facts that leaves ask about, set directly by the test, and records their orders
 * for checking. Boxes dug and heroes sent away are listed in call order; a hero who leaves is only
 * noted in Left and remains in Members.
 */
using System.Numerics;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>A team the leaves can read and order: members by uid, a safe place, enemies by position, dug boxes.</summary>
public sealed class FakeBehaviorTeam : IBehaviorTeam
{
    public HashSet<int> Members { get; } = new();
    public int LeaderUid { get; set; }
    public Vector2? SafePoint { get; set; }
    public List<Vector2> Enemies { get; } = new();
    public List<(int Type, Vector2 At)> Dug { get; } = new();
    public List<int> Left { get; } = new();

    public bool IsInSafePlace => SafePoint is not null;
    public Vector2? PointInSafePlace() => SafePoint;
    public int MemberCount => Members.Count;
    public bool IsMember(int uid) => Members.Contains(uid);
    public bool IsLeader(int uid) => uid == LeaderUid;
    public void SetHeroLeftTeam(int uid) => Left.Add(uid);
    public bool AnyMemberBusy { get; set; }
    /// <summary>
    /// An enemy exactly at the radius counts. The asking uid is not used, so Enemies must not
    /// include the asker.
    /// </summary>
    public int CountEnemiesNear(Vector2 center, float radius, int selfUid) => Enemies.Count(e => Vector2.Distance(e, center) <= radius);
    public bool InDungeonRun { get; set; }
    public float DogDigSeconds { get; set; } = 5f;
    public float ClosedTargetSpeed => 1f;
    public void CreateBoxByDog(int typeId, Vector2 at) => Dug.Add((typeId, at));
    /// <summary>Where the other heroes stand or walk to.</summary>
    public List<Vector2> Spots { get; } = new();
    /// <summary>
    /// The comparison is strict: with a spacing of 1, a spot exactly 1 away leaves the point free.
    /// </summary>
    public bool IsSpotTaken(Vector2 point, int selfUid, float spacing) => Spots.Any(s => Vector2.Distance(s, point) < spacing);
}
