/*
 * Rejects candidates by trigger flag and layer before the exact shape test.
 */
namespace Engine.Physics2D;

/// <summary>Which colliders a collider-against-world overlap accepts.</summary>
public struct ContactFilter2D
{
    /// <summary>
    /// False in a default filter, which therefore skips triggers.
    /// </summary>
    public bool UseTriggers;
    public bool UseLayerMask;
    public int LayerMask;

    public static ContactFilter2D Layers(int mask, bool useTriggers = true) =>
        new() { UseLayerMask = true, LayerMask = mask, UseTriggers = useTriggers };
}
