using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.Role;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Npc;

namespace Game.Tests.TamselScript.Mission;

/// <summary>
/// The searches the top bar's mission line asks for each second, on the real first map: what they need is made with
/// the mission service's view of the game, so a session's first search, a second somewhere in play, makes nothing.
/// </summary>
public sealed class TraceSearchTests
{
    [Fact]
    public async Task A_fresh_views_first_trace_and_hand_in_searches_make_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && EnemySystem.Current?.Enemies.Count > 0 && NpcSystem.Current is not null && BuildingSystem.Current is not null));
        world.SetPauseAI(true, "test");
        var leader = team.Captain!.Position;
        // The main line's first step traces the map's slimes.
        var step = DataTableManager.Instance!.Sys_MainlineMission!.Get(MissionModel.FirstMainlineMissionId)!;
        var missions = new GameMissionWorld();

        var at = Vector2.Zero;
        var traced = false;
        var trace = ThreadBytes.Of(() => traced = missions.TryFindTraceTarget(step, leader, out at));
        // A plate no NPC or building carries: both lists are walked through.
        var handIn = ThreadBytes.Of(() => missions.TryFindHandIn(int.MaxValue, out _));

        Assert.True(traced && at != Vector2.Zero, "the first step traced no slime");
        Assert.Equal(0, missions.TargetsHeld);
        Assert.True(trace == 0 && handIn == 0, $"the first trace search made {trace} B, the first look for a plate {handIn} B");
    }
}
