/*
 * Lends pooled string boxes that start as "" instead of null; the overload stores its argument
 * unchecked, null included.
 */
namespace TamselFramework;

public sealed class VarString : Variable<string>
{
    public static VarString Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarString>();
        box.Value = "";
        box.ReferenceCount++;
        return box;
    }

    public static VarString Alloc(string value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
