using Engine.Scenes;
using R3;

namespace TamselFramework;

/// <summary>The map state of a developer test scene that stands in for the world: ready once its scene group is in.</summary>
public sealed class TestWorldMap : IWorldMap
{
    private readonly ReactiveProperty<bool> _mapReady = new(false);
    private readonly ReactiveProperty<bool> _teleportIdle = new(true);

    public ReadOnlyReactiveProperty<bool> MapReady => _mapReady;
    public ReadOnlyReactiveProperty<bool> TeleportIdle => _teleportIdle;
    public void SetMapReady(bool ready) => _mapReady.Value = ready;
    public void OnSceneLoaded(Scene scene, LoadSceneMode mode) { }
    public void RefreshTargetMapId() { }
}
