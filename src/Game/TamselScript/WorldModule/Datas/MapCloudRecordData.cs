using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>A placed cloud and its effect object.</summary>
public sealed class MapCloudRecordData
{
    public int ID;
    public Transform? Cloud;
    public Transform? CloudParticle;
}
