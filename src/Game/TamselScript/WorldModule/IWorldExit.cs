namespace TamselScript.WorldModule;

/// <summary>Called when a map is left, one component per frame.</summary>
public interface IWorldExit : IWorldComp
{
    void OnWorldExit(WorldData data);
}
