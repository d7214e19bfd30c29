using Main;

namespace TamselFramework;

/// <summary>
/// Takes and returns pooled value boxes under one lock, from the app's class-object pool. The resource pool
/// manager takes over this lock once it lands (its DequeueVarObject and EnqueueVarObject).
/// </summary>
internal static class VariablePool
{
    private static readonly object s_lock = new();

    public static T Dequeue<T>() where T : VariableBase, new()
    {
        lock (s_lock) return MainEntry.ClassObjectPool.Dequeue<T>();
    }

    public static void Enqueue(VariableBase box)
    {
        lock (s_lock) MainEntry.ClassObjectPool.Enqueue(box);
    }
}
