namespace TamselScript.WorldModule;

/// <summary>Called each frame while the world is ready.</summary>
public interface IWorldUpdate : IWorldComp
{
    void OnWorldUpdate(WorldData data);
}
