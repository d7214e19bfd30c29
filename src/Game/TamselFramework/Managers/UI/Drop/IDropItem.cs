using System.Numerics;
using Engine.Objects;

namespace TamselFramework;

/// <summary>One world-space UI element of the drops overlay, placed, shown, recycled and destroyed without knowing its class.</summary>
public interface IDropItem
{
    /// <summary>Id of the world entity the element belongs to (0 for kinds without one).</summary>
    int EntityId { get; }
    Transform Root { get; }
    DropUIKind Kind { get; }
    void SetWorldPosition(Vector2 point);
    void SetVisible(bool visible);
    /// <summary>Plays the drop animation; calls back with the landing point.</summary>
    void OnDropShow(Action<Vector3>? landed);
    void SetAnchoredPosition(Vector2 point);
    /// <summary>The element goes back to its pool.</summary>
    void Hide();
    /// <summary>A pooled element is taken again (after its object was activated).</summary>
    void Reset();
    void Destroy();
    void SetState(int state);
    Vector2 WorldPosition { get; }
}
