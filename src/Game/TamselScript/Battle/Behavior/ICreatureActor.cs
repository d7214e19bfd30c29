using System.Numerics;

namespace TamselScript.Battle;

/// <summary>An AI actor with a battle creature behind it, which the fighting leaves read and can place at once.</summary>
public interface ICreatureActor : IBehaviorActor
{
    Creature Creature { get; }
    /// <summary>Puts the creature at the point at once.</summary>
    void Warp(Vector2 point);
}
