using Engine.Scenes;
using R3;

namespace TamselFramework;

/// <summary>The map state before any world runs: no map is ready and no teleport is under way.</summary>
[Main.StandIn]
public sealed class NoWorldMap : IWorldMap
{
    private readonly ReactiveProperty<bool> _mapReady = new(false);
    private readonly ReactiveProperty<bool> _teleportIdle = new(true);

    public ReadOnlyReactiveProperty<bool> MapReady => _mapReady;
    public ReadOnlyReactiveProperty<bool> TeleportIdle => _teleportIdle;
    public void OnSceneLoaded(Scene scene, LoadSceneMode mode) { }
    public void RefreshTargetMapId() { }
}
