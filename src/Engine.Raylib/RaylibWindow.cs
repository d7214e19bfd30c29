using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The process's one raylib window (raylib keeps a single window and GL context per process).</summary>
public static class RaylibWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>True when a window can be tried at all: on Linux an X11 or Wayland display must be named.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when it cannot.</summary>
    public static void Open(string title, int width, int height, bool resizable)
    {
        if (IsOpen) throw new InvalidOperationException("A window is already open; this backend draws one window per process.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Window size must be positive, got {width}x{height}.");
        if (!DisplayAvailable) throw new InvalidOperationException("No display to open a window on (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless.");
        if (DisplayProblem() is { } problem) throw new InvalidOperationException(problem);

        // Raylib's own info lines are noise here; warnings and errors still show.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: the display or its OpenGL driver refused (on Linux an OpenGL driver such as Mesa is needed).");
        IsOpen = true;
        RL.SetExitKey(KeyboardKey.Null);  // Escape belongs to the game, not to closing the window
        RL.SetTargetFPS(0);               // the host paces frames itself
    }

    /// <summary>
    /// Why the named X display cannot be opened, or null when it can (or when there is no X library to ask). Raylib
    /// aborts the whole process on a display it cannot open, so this is asked before it tries.
    /// </summary>
    public static string? DisplayProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return $"The display {name} cannot be opened (its X server is gone or refuses this user). Run under a desktop session or xvfb-run, or use --headless.";
            _ = XCloseDisplay(display);
        }
        catch (DllNotFoundException)
        {
            // No X library to ask: raylib's own opening will tell.
        }
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    public static void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        RL.CloseWindow();
    }
}
