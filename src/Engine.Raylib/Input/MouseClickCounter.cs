using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Input;

/// <summary>
/// Counts mouse-button presses as the window system delivers them. Raylib keeps only the button's state at the
/// end of its event poll, so a click pressed and released within one poll is invisible to it; this chains a
/// counter in front of raylib's own button handler. Raylib keeps the window library internal, so its functions
/// are found through the library's symbol table (Linux); where that fails, presses are counted as raylib sees them.
/// </summary>
internal static unsafe class MouseClickCounter
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";
    private const int ButtonCount = 3;
    private const int ActionPress = 1;

    private static readonly int[] s_presses = new int[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;

    private static bool s_tried;

    public static bool Installed { get; private set; }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) since the last call.</summary>
    public static int TakePresses(int button)
    {
        var n = s_presses[button];
        s_presses[button] = 0;
        return n;
    }

    // The library's file and its symbols, read on a pool thread while the window opens: the read and the search of a
    // symbol table of megabytes cost the first frame several milliseconds.
    private static Task<(string? Path, Dictionary<string, ulong>? Symbols)>? s_lookup;

    /// <summary>Starts finding raylib's library and symbols on a pool thread, once raylib is loaded; <see cref="Install"/> takes what it found.</summary>
    public static void LookAhead()
    {
        if (s_lookup is null && !s_tried && OperatingSystem.IsLinux()) s_lookup = Task.Run(Look);
    }

    private static (string? Path, Dictionary<string, ulong>? Symbols) Look()
    {
        var path = LoadedLibraryPath("libraylib.so");
        return (path, path is null ? null : ElfSymbols.Find(File.ReadAllBytes(path), [SetCallback, Anchor]));
    }

    /// <summary>Puts the counter in front of raylib's handler once the window is open; logs and gives up on any failure.</summary>
    public static void Install()
    {
        if (s_tried || !OperatingSystem.IsLinux()) return;
        s_tried = true;
        try
        {
            // A failure there is the one a look here would meet.
            var (path, symbols) = s_lookup is { } ahead ? ahead.GetAwaiter().GetResult() : Look();
            s_lookup = null;
            if (path is null || symbols is null) { EngineLog.Info("Short clicks: the raylib library was not found among the loaded ones; clicks are read once per frame."); return; }
            if (!symbols.TryGetValue(SetCallback, out var setAt) || !symbols.TryGetValue(Anchor, out var anchorAt))
            {
                EngineLog.Info("Short clicks: the raylib library has no symbol table to find its window library in; clicks are read once per frame.");
                return;
            }
            var handle = NativeLibrary.Load(path);
            var anchor = NativeLibrary.GetExport(handle, Anchor);
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(anchor + (nint)(long)(setAt - anchorAt));
            var window = (nint)RL.GetWindowHandle();
            if (window == 0) return;
            var previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            s_next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
            EngineLog.Info("Short clicks: presses are counted as the window library delivers them.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"Short clicks: could not reach the window library ({e.Message}); clicks are read once per frame.");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == ActionPress && button is >= 0 and < ButtonCount) s_presses[button]++;
        if (s_next != null) s_next(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}
