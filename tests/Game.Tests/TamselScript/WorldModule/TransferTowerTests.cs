/*
 * Runs the whole game headless and follows one building from damaged to repaired. The test steps
 * frames until the tower's building exists, checks its damaged clip, look and current mission,
 * then commits that mission and steps on until the idle clip plays. The order matters: the damaged
 * state can only be read before the commit.
 */
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>The transfer tower on the first map: damaged until its repair mission is done, then lit.</summary>
public class TransferTowerTests
{
    [Fact]
    public async Task The_tower_is_damaged_until_its_repair_mission_finishes()
    {
        {
            await using var game = await HeadlessGame.StartAsync();
            var host = game.Host;
            BuildingOwner? owner = null;
            // The predicate assigns owner on each try, so it holds the found building once this
            // passes; the null checks let early frames without a building system count as not yet.
            Assert.True(host.StepUntil(() => (owner = BuildingSystem.Current?.Buildings.FirstOrDefault(b => b.Row?.RenderId == BuildingArt.TransferTowerRenderId)) is not null));
            var tower = owner!.Behaviour!.SceneObject.GetComponentInChildren<TransferTower>()!;
            var look = tower.SceneObject.GetComponent<TransferTowerLook>()!;
            host.Step(2);
            Assert.Equal(TransferTower.DamagedClip, tower.LastClip);
            Assert.False(look.Repaired);
            Assert.Equal(TransferTower.RepairMissionId, owner.CurrentMission?.Id);
            // It stands on land that is open from the start.
            var tiles = GameEntry.World!.Comps.Find<global::TamselScript.WorldModule.TileMapWorld>()!.Manager;
            Assert.True(tiles.IsTileUnlocked(global::TamselScript.WorldModule.TileMapMgr.TileKey(tiles.PointToCell(owner.Position))));

            // Acceptance is all this shows; the clip, the look and the mission's finish are each
            // waited for in later frames.
            Assert.True(GameEntry.Mission!.MissionCommit(TransferTower.RepairMissionId, MissionType.Building, [(5, 6)], null));
            Assert.True(host.StepUntil(() => tower.LastClip == TransferTower.IdleClip));
            host.Step(2);
            Assert.True(look.Repaired);
            Assert.True(tower.Transform.Find(TransferTowerLook.RepairedChild)!.SceneObject.ActiveSelf);
            Assert.False(tower.Transform.Find(TransferTowerLook.DamagedChild)!.SceneObject.ActiveSelf);
            Assert.True(host.StepUntil(() => GameEntry.Mission.GetMission(TransferTower.RepairMissionId, MissionType.Building)?.IsFinish == true));
        }
    }
}
