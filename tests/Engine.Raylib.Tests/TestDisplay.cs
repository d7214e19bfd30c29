using System.Runtime.InteropServices;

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
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return $"The display {name} cannot be opened; run the tests under xvfb-run.";
            _ = XCloseDisplay(display);
        }
        catch (DllNotFoundException)
        {
            // No X library to ask: the window's own opening will tell.
        }
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
