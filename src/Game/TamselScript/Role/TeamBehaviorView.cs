/*
 * Answers the team questions of the behaviour trees by reading the team, enemy and area state at
 * the moment of each call; it caches nothing, so an answer holds only until that state changes.
 * TeamAIWorld builds it for its own team and hands it out as Team. SetHeroLeftTeam and
 * CreateBoxByDog act instead of answering.
 */
using System.Numerics;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Command;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace TamselScript.Role;

/// <summary>The team on the map as its trees see it: the safe place, membership, the enemies around and the dog's digs.</summary>
public sealed class TeamBehaviorView(TeamEntry team) : IBehaviorTeam
{
    public bool IsInSafePlace => team.IsInSafePlace;

    public Vector2? PointInSafePlace() => team.PointInSafePlaceGetter?.PointInSafePlace();

    public int MemberCount => team.Members.Count;

    public bool IsMember(int uid) => team.MembersByUid.ContainsKey(uid);

    /// <summary>
    /// Without a captain, no uid counts as the leader.
    /// </summary>
    public bool IsLeader(int uid) => team.Captain is { } c && c.Uid == uid;

    public void SetHeroLeftTeam(int uid) => ItemModule.ItemServices.Heroes.OnHeroLeftTeam(uid);

    public bool AnyMemberBusy
    {
        get
        {
            // A recycled member counts as busy too, and is tested first, so its Actor is not read.
            foreach (var m in team.Members)
                if (m.IsRecycled || m.Actor.IsInSkillState) return true;
            return false;
        }
    }

    /// <summary>
    /// The edge is inclusive: with radius 5, an enemy exactly 5 away counts.
    /// </summary>
    public int CountEnemiesNear(Vector2 center, float radius, int selfUid)
    {
        if (WorldModule.Enemy.EnemySystem.Current is not { } enemies) return 0;
        var areas = WorldManager.Current?.Areas;
        var n = 0;
        // By index: a foreach over the read-only list boxes its enumerator, and the AI asks this every tick.
        var all = enemies.Enemies;
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.IsAlive || e.Uid == selfUid || Vector2.Distance(e.Position, center) > radius) continue;
            // An enemy in an inactive area is left out, but area id 0 is exempt and still counts.
            if (areas is not null && !areas.IsActive(areas.GetAreaId(new Vector3(e.Position, 0))) && areas.GetAreaId(new Vector3(e.Position, 0)) != 0) continue;
            n++;
        }
        return n;
    }

    public bool InDungeonRun => WorldModule.WorldTool.IsInDungeon();

    public float DogDigSeconds => BattleConstDefine.Instance?.Team_AIDoggeDigDuration ?? 90f;

    public float ClosedTargetSpeed => ParameterConstDefine.Instance?.ClosedTargetSpeed ?? 1f;

    public void CreateBoxByDog(int typeId, Vector2 at) => new CmdCreateBoxByDog(typeId, at).Execute();

    public bool IsSpotTaken(Vector2 point, int selfUid, float spacing)
    {
        var members = team.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.Uid == selfUid || m.IsRecycled) continue;
            if (Vector2.Distance(m.Position, point) < spacing) return true;
            // A spot another member is heading for is taken as well, which keeps two members from
            // choosing the same one before either arrives.
            if (m.Actor.Agent.Goal is { } goal && Vector2.Distance(goal, point) < spacing) return true;
        }
        return false;
    }
}
