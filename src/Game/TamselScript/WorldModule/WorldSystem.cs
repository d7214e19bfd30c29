namespace TamselScript.WorldModule;

/// <summary>A world system: ticked each frame while the world is ready, emptied of its map's state when the map is left.</summary>
public abstract class WorldSystem
{
    public virtual void OnUpdate(float deltaTime) { }
    public virtual void Clear() { }
}
