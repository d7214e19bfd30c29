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

    public static void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        RL.CloseWindow();
    }
}
