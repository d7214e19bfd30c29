using System.Numerics;
using TamselScript.Battle;

namespace TamselScript.WorldModule.Entity;

/// <summary>A world entity that fights and can die: a hero, team member, pet, monster or summon.</summary>
public interface IRoleEntity : IWorldEntity
{
    CreateType CreateType { get; }
    int MapId { get; }
    bool IsReborning { get; }
    bool CanBeTargeted { get; }
    void SetCanBeTargeted(bool flag);
    /// <summary>The entity's battle creature (none once released).</summary>
    Creature? Creature { get; }
    /// <summary>Not recycled and live.</summary>
    bool IsAlive { get; }
    Vector2 Position { get; }
    void SetPosition(Vector2 point);
    void Revive();
    void SetLive();
    void SetDead();
}
