using Engine.Scenes;
using R3;

namespace TamselFramework;

/// <summary>
/// What the framework needs of the world's map handling: whether a map is ready (sounds play and idle resources are
/// released only then), whether no teleport is running, and the hooks of a scene-group load. The world manager
/// provides it; until the world runs, <see cref="NoWorldMap"/> answers.
/// </summary>
public interface IWorldMap
{
    ReadOnlyReactiveProperty<bool> MapReady { get; }
    ReadOnlyReactiveProperty<bool> TeleportIdle { get; }

    /// <summary>Called for every scene of a scene group as it comes in.</summary>
    void OnSceneLoaded(Scene scene, LoadSceneMode mode);

    /// <summary>Called once a scene group has finished loading.</summary>
    void RefreshTargetMapId();
}
