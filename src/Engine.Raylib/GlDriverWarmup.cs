using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Loads and starts the display's OpenGL driver on a pool thread while the main thread still builds the host: a
/// display connection of its own asks for the frame-buffer configurations, which maps the driver and runs its first
/// set-up (~35 ms on a software GL, most of the window's opening). The window's own connection then finds the driver
/// in. The window waits for the warm-up before it opens, so the driver is never started by two threads at once; the
/// warm-up's connection closes once the window is open (the driver stays, the window's context holds it). Linux with an
/// X display only; where the libraries or the display are missing it does nothing and the window opens as before.
/// </summary>
public static class GlDriverWarmup
{
    private static readonly Lock s_gate = new();
    private static Task<nint>? s_warming;

    /// <summary>Starts the warm-up (once a process); any thread.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        lock (s_gate) s_warming ??= Task.Run(Warm);
    }

    /// <summary>Waits for a started warm-up to end. Before the window opens.</summary>
    internal static void Finish()
    {
        Task<nint>? warming;
        lock (s_gate) warming = s_warming;
        try { warming?.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>Closes the warm-up's connection. Once the window is open.</summary>
    internal static void Release()
    {
        Task<nint>? warming;
        lock (s_gate)
        {
            warming = s_warming;
            s_warming = null;
        }
        if (warming is not { IsCompletedSuccessfully: true, Result: not 0 and var display }) return;
        try { XCloseDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The display connection, left open; 0 when there is none.
    private static nint Warm()
    {
        // A display nobody listens at: the window reports it; this does not knock first. Asked here, not by the
        // caller: the first read of the socket table cost the main thread ~2 ms.
        if (RaylibWindow.DisplayProblem() is not null) return 0;
        try
        {
            // Xlib's locks before any other call of the process (newer Xlib takes them by itself).
            _ = XInitThreads();
            var display = XOpenDisplay(0);
            if (display == 0) return 0;
            var configs = glXGetFBConfigs(display, XDefaultScreen(display), out _);
            if (configs != 0) _ = XFree(configs);
            return display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    [DllImport(X11)] private static extern int XInitThreads();
    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(Gl)] private static extern nint glXGetFBConfigs(nint display, int screen, out int count);
}
