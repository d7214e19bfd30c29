using System.Numerics;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Npc;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The traveller's plate lies behind the transfer tower's top: a leader standing on it was drawn under the tower's
/// crystal and glow, and the player could not see whether it stood on the plate. A building drawn over the leader
/// lets it show through, and is whole again once the leader stands clear.
/// </summary>
public class BuildingOverLeaderTests
{
    private const int Tower = 9, TravellerMission = 5;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task The_tower_shows_the_leader_on_the_travellers_plate_through_it_and_is_whole_with_the_leader_clear()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        static NpcLogic? Traveller() => NpcSystem.Current?.Npcs.FirstOrDefault(n => n.Board?.MissionId == TravellerMission);
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && BuildingSystem.Current?.FindBuildingByConfigId(Tower)?.Behaviour is not null && Traveller() is not null));
        SummonScenarioTests.QuietSpot();
        var tower = BuildingSystem.Current!.FindBuildingByConfigId(Tower)!.Behaviour!;
        // Repaired, as the main line has it by the traveller's step: its crystal and glow stand over the plate.
        var look = tower.SceneObject.GetComponentInChildren<TransferTowerLook>()!;
        Assert.True(GameEntry.Mission!.MissionCommit(TransferTower.RepairMissionId, MissionType.Building, [(5, 6)], null));
        Assert.True(host.StepUntil(() => look.Repaired));
        var parts = look.SceneObject.GetComponentsInChildren<ShapeRenderer>();
        var own = parts.ToDictionary(p => p, p => p.Color.A);
        var board = Traveller()!.Board!;
        // The plate's near half, which the tower's glow and crystal are drawn over.
        var plate = board.BoardPosition - new Vector2(0, 0.2f);
        var foot = new Vector2(tower.Transform.Position.X, tower.Transform.Position.Y);

        // Where the leader stands, and whether the tower lets it show (its parts at most half their own alpha).
        (Vector2, bool)[] spots =
        [
            (plate, true),
            // In front of the tower, and to its side: the leader draws over it or beside it.
            (foot - new Vector2(0, 1f), false),
            (foot + new Vector2(2.5f, 1f), false),
            (plate, true),
        ];
        foreach (var (spot, through) in spots)
        {
            string Seen() => $"leader at {Team.Captain!.Position} (asked {spot}, on the plate {board.Entered}, tower foot {foot}); alphas {string.Join(",", parts.Where(p => p.IsActiveAndEnabled).Select(p => $"{p.SceneObject.Name}:{p.Color.A}/{own[p]}"))}";
            bool Shows()
            {
                if (Vector2.Distance(Team.Captain!.Position, spot) > 0.1f) Team.Captain.SetPosition(spot);
                if (through && !board.Entered) return false;
                var shown = parts.Where(p => p.IsActiveAndEnabled).ToList();
                return through
                    ? shown.All(p => p.Color.A <= own[p] / 2)
                    : shown.All(p => p.Color.A == own[p]);
            }
            Assert.True(host.StepUntil(Shows, 120, seconds: 0), (through ? "the tower hid the leader: " : "the tower stayed see-through: ") + Seen());
        }
    }
}
