/*
 * Lends pooled Vector3 boxes, zeroed or filled from another box.
 */
using System.Numerics;

namespace TamselFramework;

public sealed class VarVector3 : Variable<Vector3>
{
    public static VarVector3 Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarVector3>();
        box.Value = Vector3.Zero;
        box.ReferenceCount++;
        return box;
    }

    /// <summary>A box holding a copy of <paramref name="source"/>'s value.</summary>
    public static VarVector3 Alloc(VarVector3 source)
    {
        var box = Alloc();
        // Vector3 is a struct, so this copies it: changing either box later does not affect the
        // other.
        box.Value = source.Value;
        return box;
    }
}
