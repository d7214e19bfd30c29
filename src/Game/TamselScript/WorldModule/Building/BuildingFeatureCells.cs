using System.Numerics;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.WorldModule.Building;

/// <summary>What the feature screens' cells ask of the buildings and the training camp.</summary>
public sealed class BuildingFeatureCells : IFeatureCellServices
{
    public int TrainingCampBlueLevel => TamselScript.TrainingCamp.TrainingCampManager.Current?.BlueLevel ?? 0;

    public bool IsBuilt(int buildingId) => BuildingSystem.IsBuilt(buildingId);

    /// <summary>On the building's map the team stands at its board at once; another map is entered at its landing point.</summary>
    public void TeleportByConfigId(int buildingId)
    {
        var row = DataTableManager.Instance?.Sys_Building?.Get(buildingId);
        var world = WorldManager.Current;
        if (row is null || world is null) return;
        if (world.Data.CurrentMapId != row.MapId)
        {
            world.SwitchMap(row.MapId);
            return;
        }
        var building = BuildingSystem.Current?.FindBuildingByConfigId(buildingId);
        if (building is null) return;
        var at = building.Position + row.BoardPosition;
        var team = world.Comps.Find<Role.TeamEntry>();
        if (team is null) return;
        foreach (var member in team.Members) member.SetPosition(at + new Vector2(0, -0.4f));
    }
}
