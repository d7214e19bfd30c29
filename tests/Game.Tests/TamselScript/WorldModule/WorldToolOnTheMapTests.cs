using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Battle.AICondition;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Collect;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>The world helpers on the real first map: the camera's follow target, the reborn point and the mission trace.</summary>
public sealed class WorldToolOnTheMapTests
{
    [Fact]
    public async Task The_helpers_read_the_leader_the_maps_reborn_point_and_the_nearest_traced_target()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && EnemySystem.Current?.Enemies.Count > 0 && CollectSystem.Current?.Collects.Count > 0));
        world.SetPauseAI(true, "test");
        var leader = team.Captain!.Position;

        // The follow target is the leader: near it, and a hero placed beside it lands within half a unit.
        Assert.Equal(leader, WorldTool.FollowTargetPosition);
        Assert.True(WorldTool.IsNearFollowTarget(leader + new Vector2(0, 2), 2));
        Assert.False(WorldTool.IsNearFollowTarget(leader + new Vector2(0, 2.01f), 2));
        var draws = new Queue<float>([0.25f, 0.75f]);
        Assert.Equal(new Vector3(leader.X - 0.25f, leader.Y + 0.25f, 0), WorldTool.RandomPointNearTarget(1004201, draws.Dequeue));

        // The reborn point is the world-map state's for the map the player is on; without a leader the camera goes there.
        var maps = WorldStores.Instance.MapDataMgr;
        var mapId = world.Data.CurrentMapId;
        Assert.Equal(mapId, maps.CurrentMap.CurrentValue);
        var first = MapDataMgr.FirstRebornRow(mapId)!;
        Assert.Equal(first.WorldPos, WorldTool.CurrentRebornPoint());
        var other = DataTableManager.Instance!.Map_PointSpecific!.GetList()
            .First(p => p.MapId == mapId && p.PointType == Map_PointSpecificEntity.RebornPoint && p.Id != first.Id && p.WorldPos != first.WorldPos);
        maps.SetRebornPoint(other.Id);
        Assert.Equal(other.WorldPos, WorldTool.CurrentRebornPoint());
        Assert.Equal(other.WorldPos, WorldTool.RebornPoint(mapId));
        var follow = world.CamFollow!;
        var captainPosition = follow.LeaderPosition;
        follow.LeaderPosition = static () => null;
        Assert.Equal(other.WorldPos, follow.TargetPosition);
        follow.LeaderPosition = captainPosition;
        maps.SetRebornPoint(first.Id);

        // The main line's first step (8) traces the nearest slime; a step that traces trees (1, before the first)
        // finds the nearest one only once the team wears an axe.
        var missions = new GameMissionWorld();
        var rows = DataTableManager.Instance.Sys_MainlineMission!;
        var cutTrees = rows.Get(1)!;
        Assert.Equal(CreateType.Collect, (CreateType)cutTrees.TraceCreateTypes);
        Assert.False(missions.TryFindTraceTarget(cutTrees, leader, out _));
        var toolLevel = IsHaveCollectTools.ToolLevel;
        IsHaveCollectTools.ToolLevel = static (kind, level) => kind == 20 ? level : -1;
        try
        {
            foreach (var (step, kind) in new[] { (1, CreateType.Collect), (MissionModel.FirstMainlineMissionId, CreateType.Monster) })
            {
                var row = rows.Get(step)!;
                Assert.Equal(kind, (CreateType)row.TraceCreateTypes);
                var candidates = new List<IRoleEntity>();
                foreach (var e in kind == CreateType.Collect ? CollectSystem.Current!.Collects.Cast<IRoleEntity>() : EnemySystem.Current!.Enemies)
                    if (e.IsAlive && e.Creature is { } c && row.TraceIds!.Contains(c.ConfigId) && c.State is not (ActionState.Die or ActionState.CanHandle))
                        candidates.Add(e);
                Assert.True(candidates.Count > 0, $"step {step} has {candidates.Count} targets on the map");
                var nearest = candidates.MinBy(e => Vector2.Distance(e.Position, leader))!.Position;
                Assert.True(missions.TryFindTraceTarget(row, leader, out var at), $"step {step} traced nothing");
                Assert.Equal(nearest, at);
                // The top bar asks every second: a search makes nothing once it has run.
                var again = at;
                var made = ThreadBytes.Of(() => missions.TryFindTraceTarget(row, leader, out again));
                Assert.Equal(nearest, again);
                Assert.True(made == 0, $"step {step}: a repeated trace search made {made} B");
            }
        }
        finally
        {
            IsHaveCollectTools.ToolLevel = toolLevel;
        }
        Assert.Equal(0, missions.TargetsHeld);
    }
}
