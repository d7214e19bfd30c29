/*
 * Lends pooled boxes that point at a transform; the count covers the box alone, and Release itself
 * leaves the transform untouched.
 */
using Engine.Objects;

namespace TamselFramework;

public sealed class VarTransform : Variable<Transform?>
{
    public static VarTransform Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarTransform>();
        box.Value = null;
        box.ReferenceCount++;
        return box;
    }

    public static VarTransform Alloc(Transform? value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
