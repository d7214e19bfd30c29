namespace TamselScript.ServerModule;

/// <summary>
/// Runs work items off the main thread one after another, in the order given. The network clients use it
/// until the app's worker task queue is plugged in at start (<see cref="IClient.Worker"/>).
/// </summary>
internal sealed class SerialWorker
{
    private readonly object _lock = new();
    private Task _tail = Task.CompletedTask;

    public void Enqueue(Func<object?> work)
    {
        lock (_lock)
            _tail = _tail.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception) { /* items report their own errors */ }
            }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
    }
}
