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
        // Raylib's library is loaded by now; its symbols are looked up while the window opens.
        Input.MouseClickCounter.LookAhead();
        GlDriverWarmup.Finish();
        RL.InitWindow(width, height, title);
        GlDriverWarmup.Release();
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: the display or its OpenGL driver refused (on Linux an OpenGL driver such as Mesa is needed).");
        IsOpen = true;
        RL.SetExitKey(KeyboardKey.Null);  // Escape belongs to the game, not to closing the window
        RL.SetTargetFPS(0);               // the host paces frames itself
    }

    /// <summary>
    /// Why the named local X display has no server, or null when one listens (or when it is not a local display).
    /// Raylib aborts the whole process on a display it cannot open, so this is asked before it tries. It reads the
    /// system's list of listening sockets rather than knocking: a connection made and dropped just before raylib's own
    /// made that one fail now and then on a busy server.
    /// </summary>
    public static string? DisplayProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (LocalDisplayNumber(name) is not { } number) return null;
        string table;
        try { table = File.ReadAllText("/proc/net/unix"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return ListensAt(table, $"/tmp/.X11-unix/X{number}") ? null
            : $"The display {name} cannot be opened (no X server listens for it). Run under a desktop session or xvfb-run, or use --headless.";
    }

    /// <summary>The display number of ":N", ":N.S" or "unix:N"; null for a display on another host or a name not understood.</summary>
    internal static int? LocalDisplayNumber(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && display[..colon] != "unix")) return null;
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>
    /// Whether the socket table (the text of /proc/net/unix: Num RefCount Protocol Flags Type St Inode Path) has a
    /// listening socket at the path, as a file or as an abstract name ("@" before it).
    /// </summary>
    internal static bool ListensAt(string table, string path)
    {
        const int acceptsConnections = 0x10000;
        foreach (var line in table.Split('\n'))
        {
            var columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (columns.Length < 8) continue;
            var at = columns[7];
            if (at != path && at != "@" + path) continue;
            if (int.TryParse(columns[3], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var flags)
                && (flags & acceptsConnections) != 0)
                return true;
        }
        return false;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        RL.CloseWindow();
    }
}
