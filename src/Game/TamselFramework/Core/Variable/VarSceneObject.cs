/*
 * Lends pooled boxes that point at a scene object.
 */
using Engine.Objects;

namespace TamselFramework;

public sealed class VarSceneObject : Variable<SceneObject?>
{
    public static VarSceneObject Alloc()
    {
        var box = PoolManager.DequeueVarObject<VarSceneObject>();
        // Clears the reference a reused box may still carry, so its last object does not reach the
        // new holder.
        box.Value = null;
        box.ReferenceCount++;
        return box;
    }

    public static VarSceneObject Alloc(SceneObject? value)
    {
        var box = Alloc();
        box.Value = value;
        return box;
    }
}
