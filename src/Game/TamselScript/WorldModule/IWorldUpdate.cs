namespace TamselScript.WorldModule;

/// <summary>Called each frame while the world is ready.</summary>
public interface IWorldUpdate : IWorldComp
{
    void OnWorldUpdate(WorldData data);

    /// <summary>True for a component that only shows the world on the screen (rising numbers), simulating nothing.</summary>
    bool ForScreen => false;
}
