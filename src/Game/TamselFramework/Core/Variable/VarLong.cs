/*
 * Lends pooled long boxes; after Alloc (1) and Retain (2), it takes two Release calls to reach 0.
 */
namespace TamselFramework;

public sealed class VarLong : Variable<long>
{
    public static VarLong Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarLong>();
        box.Value = 0;
        box.ReferenceCount++;
        return box;
    }

    public static VarLong Alloc(long value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
