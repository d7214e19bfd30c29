using System.Numerics;

namespace TamselScript.Battle;

/// <summary>What the AI leaves read of the world around the tree: the leader, the steering axes, clocks and chance.</summary>
public interface IBehaviorWorld
{
    Vector2 LeaderPosition { get; }
    /// <summary>The steering input (the "Horizontal" and "Vertical" axes).</summary>
    Vector2 Steering { get; }
    float DeltaTime { get; }
    int FrameCount { get; }
    /// <summary>UTC clock in ticks of 100 ns.</summary>
    long NowTicks { get; }
    /// <summary>An integer in [min, max).</summary>
    int RandomRange(int min, int max);
    Vector2 RandomInsideUnitCircle();
    /// <summary>The nearest enemy within the radius, or null.</summary>
    IBehaviorActor? FindNearestTarget(IBehaviorActor self, float radius);

    /// <summary>The nearest standing tree or stone within the radius, or null (none off the map).</summary>
    Creature? FindNearestResource(IBehaviorActor self, float radius) => null;

    /// <summary>The frame of a resource the leader may focus, by its uid; none when it has no drawn body.</summary>
    IActorOutline? ResourceOutline(int uid) => null;

    /// <summary>The team as the AI sees it (safe place, membership, the dog's digs); none off the map.</summary>
    IBehaviorTeam? Team => null;

    /// <summary>
    /// Whether a point is open land: not under the clouds of a locked tile nor inside a blocking shape. Walking may
    /// cut a locked tile's corner, so a point picked on walkable ground can still lie in locked land.
    /// </summary>
    bool IsOpenLand(Vector2 point) => true;

    /// <summary>
    /// How far left and right of the leader a companion whose feet stand <paramref name="dy"/> above the leader's stays
    /// on the open field, clear of the HUD's side columns and the view's edges; unbounded where nothing is measured.
    /// </summary>
    (float Left, float Right) FieldSpan(float dy) => (float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// The centre of the plate the player left the leader standing on, which the leader's own chase does not take it
    /// away from; none when it stands on none (or off the map).
    /// </summary>
    Vector2? HeldPlate(IBehaviorActor leader) => null;

    /// <summary>Whether a point lies where a monster keeps the held plate from its interaction.</summary>
    bool BlocksHeldPlate(Vector2 plate, Vector2 point) => false;
}
