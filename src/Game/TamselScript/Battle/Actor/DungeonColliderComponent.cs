using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Serialization;

namespace TamselScript.Battle;

/// <summary>Sits on a dungeon blocker and carries its blocking data; the door it blocks can be cleared.</summary>
public sealed class DungeonColliderComponent : Behaviour
{
    [Serialized] public BoxCollider2D? m_Collider;
    /// <summary>The collision query of the blocker, when it has one.</summary>
    [Serialized] public Component? Collision;
    [Serialized] public int m_BlockId;
    [Serialized] public bool IsBlockWithDoor;
    [Serialized] public Vector2 Vec2DoorPosition;
    [Serialized] public int m_DoorId;

    public void ClearDoor(int ignored) => IsBlockWithDoor = false;
}
