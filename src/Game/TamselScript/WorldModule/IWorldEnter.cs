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

/// <summary>
/// An enter with more to do after <see cref="IWorldEnter.OnWorldEnter"/>: a spread enter gives each further step a frame
/// of its own; an enter at once runs the steps straight after it.
/// </summary>
public interface IWorldEnterInSteps : IWorldEnterAlone
{
    /// <summary>Runs the next step; answers whether another follows.</summary>
    bool OnWorldEnterStep(WorldData data);
}
