namespace TamselFramework;

/// <summary>A typed value box that the framework can hand around as one base type.</summary>
public abstract class VariableBase
{
    public byte ReferenceCount { get; set; }

    public abstract Type Type { get; }

    public void Retain() => ReferenceCount++;

    /// <summary>Lowers the count; at 0 the box goes back to the pool.</summary>
    public void Release()
    {
        ReferenceCount--;
        if (ReferenceCount == 0) PoolManager.EnqueueVarObject(this);
    }
}
