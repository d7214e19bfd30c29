using TamselScript.Battle;

namespace TamselScript.WorldModule;

/// <summary>The entities of one kind on the map.</summary>
public sealed class MapEntityInfo
{
    public CreateType CreateType;
    public List<EntityInfo> EntityInfos = new();
}
