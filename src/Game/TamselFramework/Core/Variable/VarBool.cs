/*
 * Lends bool boxes from the pool; Alloc counts one reference for the caller, and Release at 0
 * returns the box.
 */
namespace TamselFramework;

public sealed class VarBool : Variable<bool>
{
    public static VarBool Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarBool>();
        box.Value = false;
        box.ReferenceCount++;
        return box;
    }

    public static VarBool Alloc(bool value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
