namespace TamselScript.WorldModule;

/// <summary>Called when a map is entered, before the world becomes ready.</summary>
public interface IWorldEnter : IWorldComp
{
    void OnWorldEnter(WorldData data);
}

/// <summary>
/// An enter that costs a frame's worth on its own (the team's builds, the tile map's panels): a spread enter gives it a
/// frame of its own rather than adding it to a frame others have begun.
/// </summary>
public interface IWorldEnterAlone : IWorldEnter;
