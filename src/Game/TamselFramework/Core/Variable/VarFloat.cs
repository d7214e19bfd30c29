/*
 * Lends pooled float boxes; one that comes out with count 0 leaves Alloc at 1, so a single Release
 * returns it.
 */
namespace TamselFramework;

public sealed class VarFloat : Variable<float>
{
    public static VarFloat Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarFloat>();
        box.Value = 0f;
        box.ReferenceCount++;
        return box;
    }

    public static VarFloat Alloc(float value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
