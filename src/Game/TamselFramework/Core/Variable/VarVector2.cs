/*
 * Lends pooled Vector2 boxes, empty or copied from another box.
 */
using System.Numerics;

namespace TamselFramework;

public sealed class VarVector2 : Variable<Vector2>
{
    public static VarVector2 Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarVector2>();
        box.Value = Vector2.Zero;
        box.ReferenceCount++;
        return box;
    }

    /// <summary>A box holding a copy of <paramref name="source"/>'s value.</summary>
    public static VarVector2 Alloc(VarVector2 source)
    {
        // The copy has its own count; the source's count stays as it was, and a null source
        // throws.
        var box = Alloc();
        box.Value = source.Value;
        return box;
    }
}
