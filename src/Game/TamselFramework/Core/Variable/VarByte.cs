/*
 * Lends pooled byte boxes, zeroed on the way out because a reused box may still hold its last
 * value.
 */
namespace TamselFramework;

public sealed class VarByte : Variable<byte>
{
    public static VarByte Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarByte>();
        box.Value = 0;
        box.ReferenceCount++;
        return box;
    }

    public static VarByte Alloc(byte value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
