namespace TamselScript.WorldModule;

/// <summary>Called when a map is entered, before the world becomes ready.</summary>
public interface IWorldEnter : IWorldComp
{
    void OnWorldEnter(WorldData data);
}
