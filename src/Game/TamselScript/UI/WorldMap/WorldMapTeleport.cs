using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;

namespace TamselScript.UI;

/// <summary>The marker of a teleport point on the world map: the locked sprite while the point is not unlocked.</summary>
public sealed class WorldMapTeleport : Behaviour
{
    [Serialized] public Sprite? _spUnlock;
    [Serialized] public Sprite? _spLock;
    [Serialized] public Image? _icon;

    private IDisposable? _subscription;

    /// <summary>Written by the world map form.</summary>
    public ReactiveProperty<bool> Locked { get; } = new(false);

    protected override void OnCreate() => _subscription = Locked.Subscribe(locked =>
    {
        if (_icon is not null) _icon.Sprite = locked ? _spLock : _spUnlock;
    });

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
