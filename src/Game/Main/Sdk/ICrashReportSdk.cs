namespace Main;

/// <summary>What the game asks of the crash-report SDK.</summary>
public interface ICrashReportSdk
{
    /// <summary>Set once the SDK reports uncaught exceptions as fatal: the sign that it is ready.</summary>
    bool IsReady { get; }
    void Log(string line);
    void RecordNonFatal(Exception exception);
}
