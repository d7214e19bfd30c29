using Engine.Logging;

namespace Main;

/// <summary>
/// The start-up cannot go on: its server did not start, or a file it needs is damaged and cannot be fetched again.
/// The check-version screen shows the message (what is wrong, which file) and the start-up stays there; nothing of
/// the game runs behind it. Logged once, however often it is reported.
/// </summary>
public static class StartupStop
{
    private static string? s_message;

    /// <summary>Why the start-up stopped; null while it goes on.</summary>
    public static string? Message => s_message;

    public static bool IsStopped => s_message is not null;

    /// <summary>
    /// Stops the start-up with <paramref name="message"/>; a second stop keeps the first message. Main thread.
    /// <paramref name="logged"/>: whoever found the fault has logged it already.
    /// </summary>
    public static void Stop(string message, bool logged = false)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (s_message is not null) return;
        s_message = message;
        if (!logged) EngineLog.Error("The game cannot start: " + message);
        MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.RestartToFix, new Notice(message));
    }

    /// <summary>A new boot starts without the last run's stop.</summary>
    internal static void Reset() => s_message = null;

    /// <summary>The parameter of the restart event when the start-up stopped for good.</summary>
    public sealed record Notice(string Text);
}
