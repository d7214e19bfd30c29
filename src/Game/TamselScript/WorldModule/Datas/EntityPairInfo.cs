namespace TamselScript.WorldModule;

/// <summary>An entity id with a count and a death limit.</summary>
public sealed class EntityPairInfo
{
    public int ID;
    public int Num;
    public int DeadTimeMax;
}
