using Engine.Serialization;

namespace TamselFramework;

/// <summary>One pool group of the scene-object pool, configured on the framework root.</summary>
public sealed class SceneObjectPoolEntity
{
    public byte PoolId;
    public string PoolName = "";
    /// <summary>The spawn pool made for the group when the scene group's pools are set up.</summary>
    [NotSerialized] public SpawnPool? Pool;
}
