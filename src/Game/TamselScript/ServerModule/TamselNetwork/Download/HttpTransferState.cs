namespace TamselScript.ServerModule;

/// <summary>Where one transfer of the streaming HTTP client stands.</summary>
public enum HttpTransferState
{
    Initial = 0,
    Queued = 1,
    Processing = 2,
    Finished = 3,
    Error = 4,
    Aborted = 5,
    ConnectionTimedOut = 6,
    TimedOut = 7,
}
