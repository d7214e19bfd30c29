/*
 * Lends pooled boxes that hold a byte array by reference, so later changes to the array show
 * through the box.
 */
namespace TamselFramework;

public sealed class VarBytes : Variable<byte[]?>
{
    public static VarBytes Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarBytes>();
        box.Value = null;
        box.ReferenceCount++;
        return box;
    }

    public static VarBytes Alloc(byte[]? value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
