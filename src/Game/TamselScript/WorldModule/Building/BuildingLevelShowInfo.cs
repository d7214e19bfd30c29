using Engine.Objects;

namespace TamselScript.WorldModule.Building;

/// <summary>The objects a building shows at one level.</summary>
public sealed class BuildingLevelShowInfo
{
    public int Level;
    public SceneObject[] ShowList = [];
}
