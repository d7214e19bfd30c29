/*
 * Lends pooled int boxes that callers share by count.
 */
namespace TamselFramework;

public sealed class VarInt : Variable<int>
{
    public static VarInt Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarInt>();
        box.Value = 0;
        box.ReferenceCount++;
        return box;
    }

    public static VarInt Alloc(int value)
    {
        var box = Alloc();
        // Set after Alloc(), which resets the box to 0.
        box.Value = value;
        return box;
    }
}
