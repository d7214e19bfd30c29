namespace Engine.Timing;

/// <summary>The handle of one delayed action of a <see cref="DelayScheduler"/>; the default handle is empty.</summary>
public readonly struct DelayHandle
{
    internal readonly DelayScheduler? Scheduler;
    internal readonly int Slot;
    internal readonly int Serial;

    internal DelayHandle(DelayScheduler scheduler, int slot, int serial)
    {
        Scheduler = scheduler;
        Slot = slot;
        Serial = serial;
    }

    public bool IsPending => Scheduler?.IsPending(this) ?? false;

    /// <summary>Cancels the action when it still waits; harmless on an empty, fired or cancelled handle.</summary>
    public void Cancel() => Scheduler?.Cancel(this);
}
