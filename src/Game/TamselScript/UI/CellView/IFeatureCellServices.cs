using Engine.Logging;

namespace TamselScript.UI;

/// <summary>
/// What the list cells of the feature screens ask of the world and of the training camp. The subsystems that own
/// them fill it in; until then nothing is built and the camp's blue track is at level 0.
/// </summary>
public interface IFeatureCellServices
{
    /// <summary>The training camp's current level of the blue track (TrainingCampManager).</summary>
    int TrainingCampBlueLevel { get; }

    /// <summary>Whether a Sys_Building row's building stands (BuildingSystem.IsBuilt).</summary>
    bool IsBuilt(int buildingId);

    /// <summary>Takes the team to a building, switching map when needed (WorldManager.TeleportByConfigId).</summary>
    void TeleportByConfigId(int buildingId);
}

public static class FeatureCells
{
    public static IFeatureCellServices Services { get; set; } = new NoFeatures();

    [Main.StandIn]
    private sealed class NoFeatures : IFeatureCellServices
    {
        public int TrainingCampBlueLevel => 0;
        public bool IsBuilt(int buildingId) => false;
        public void TeleportByConfigId(int buildingId) => EngineLog.Info($"There is no world to travel to building {buildingId} yet.");
    }
}
