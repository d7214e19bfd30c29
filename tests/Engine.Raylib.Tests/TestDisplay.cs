namespace Engine.Raylib.Tests;

/// <summary>
/// Whether a window can open here. A display that is named but cannot be opened (its server gone, or one of another
/// user's) makes raylib's window opening take the whole test process down, and every later test with it; the
/// window tests skip instead, saying why.
/// </summary>
public static class TestDisplay
{
    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem { get; } = Find();

    private static string? Find()
    {
        if (!RaylibWindow.DisplayAvailable) return "No display (DISPLAY is unset); run the tests under xvfb-run.";
        return RaylibWindow.DisplayProblem() is null ? null : $"The display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened; run the tests under xvfb-run.";
    }
}
