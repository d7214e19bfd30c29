using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The component of the developer camp scene, beside the boot and top-bar components: once the game runs on the
/// local server, key U grants the experience of player level 10 and the red crystals of every red camp step and
/// opens the camp; key N takes the next red step, so each feature it unlocks runs its own unlock action; key X stops
/// the guide running, to press the unlocked entries at once; key R opens the first resource portal with its entry cost
/// in the bag, to look at the run's panel; key W goes to the next waystone a player builds, its patch opened and the
/// wood and ore of its plate in the bag, the team just below the plate, to build it by stepping up onto it. The hub's
/// map loads behind, as in the game.
/// </summary>
public sealed class DevCampBoot : Behaviour
{
    public const int ResourcePortalLevel = 3001, ResourcePortalCost = 100;
    public const int Experience = (int)ItemDefine.ResourceId.Experience, RedCrystal = (int)ItemDefine.ResourceId.RedCrystal;

    private int _nextWaystone;

    protected override void OnUpdate()
    {
        if (GameEntry.Procedure?.CurrProcedureState != ProcedureState.Game || GameEntry.Item is not { } items) return;
        if (Input.GetKeyDown(Key.U))
        {
            items.AddItem(Experience, 3200, ItemChangeReason.DEFAULT);
            items.AddItem(RedCrystal, 3100, ItemChangeReason.DEFAULT);
            var progress = Data.GameProgressDataMgr.Instance;
            if (!progress.IsFeatureUnlocked(Data.FeatureSwitch.EnableTranningCamp)) progress.RaiseFeatureUnlocked(Data.FeatureSwitch.EnableTranningCamp);
            EngineLog.Info("Developer camp: experience and red crystals granted, the camp open.");
        }
        if (Input.GetKeyDown(Key.X)) GameEntry.Guide?.StopGuide();
        if (Input.GetKeyDown(Key.R))
        {
            items.AddItem((int)ItemDefine.ResourceId.Golden, ResourcePortalCost, ItemChangeReason.DEFAULT);
            GameEntry.UI?.OpenFormByName(nameof(FormDunResEnter_World), ResourcePortalLevel);
        }
        if (Input.GetKeyDown(Key.W)) VisitNextWaystone(items);
        if (Input.GetKeyDown(Key.N) && TrainingCamp.TrainingCampManager.Current is { } camp)
            EngineLog.Info($"Developer camp: red step {(camp.UpgradeRed(true) ? "taken" : "refused")}, red level {camp.RedLevel}.");
    }

    private void VisitNextWaystone(ItemFactory items)
    {
        if (WorldModule.WorldManager.Current is not { } world || world.Comps.Find<WorldModule.TileMapWorld>()?.Manager is not { } tiles) return;
        var map = world.Data.CurrentMapId;
        var stones = GameEntry.DataTable?.Sys_Building?.GetList()
            .Where(r => r.BuildingType == (int)Data.BuildingType.Teleport && r.MissionIdList.Count > 0 && r.MapId == map).ToList();
        if (stones is not { Count: > 0 }) return;
        var row = stones[_nextWaystone++ % stones.Count];
        if (tiles.TryGetTile(row.TileKey.Trim()) is { } tile && !tiles.IsTileUnlocked(tile.ID))
            tiles.UnlockTiles([.. tiles.Tiles.Where(t => t.GroupID == tile.GroupID).Select(t => t.ID)], map, send: true);
        foreach (var mission in row.MissionIdList)
            foreach (var (item, count) in Mission.MissionModel.SceneRow(mission)?.Targets ?? [])
                items.AddItem(item, count, ItemChangeReason.DEFAULT);
        if (WorldModule.Building.BuildingSystem.Current?.FindBuildingByConfigId(row.Id) is not { } stone) return;
        // The team flies there as through a waystone and lands below its plate: a step up onto the plate builds it.
        // From the row: the board itself is placed only once the land's opening reaches the waystone.
        var plate = stone.Position + row.BoardPosition;
        new Command.CmdTeleport(plate + new System.Numerics.Vector2(0f, -1.4f), false, false, 0).Execute();
        EngineLog.Info($"Developer camp: flying to waystone {row.Id}, its land open and its plate's items in the bag.");
    }
}
