using TamselScript.Battle;

namespace TamselScript.WorldModule;

/// <summary>Entities of one kind to create.</summary>
public sealed class CreatePairInfo
{
    public CreateType CreateType;
    public List<EntityPairInfo> EntityPairInfos = new();
}
