namespace Engine.Hosting;

/// <summary>How a host is set up: folders, window, frame pacing and the options a launcher reads from its command line.</summary>
public sealed class HostOptions
{
    public string Title { get; set; } = "Tamsel";
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Resizable { get; set; } = true;

    /// <summary>Read-only shipped content (the app's built-in content).</summary>
    public string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Writable per-user folder: preference store, caches, logs.</summary>
    public string PersistentDataPath { get; set; } = "";

    /// <summary>Stop after this many frames (0: run until quit).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Write the last frame drawn as PNG to this file when the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Draw every frame into an off-screen copy first, so the last frame can be captured (screenshots, pixel
    /// checks). Off, a frame goes straight to the window, saving a full-screen copy per frame; only frames with a
    /// screen post effect use the copy then, and nothing can be captured.
    /// </summary>
    public bool KeepsFrameCopy { get; set; } = true;

    /// <summary>Write every frame's time, main-thread bytes and collections to this file (tab-separated, one line a frame).</summary>
    public string? FrameStatsPath { get; set; }

    /// <summary>Seconds per frame of the headless host's manual clock.</summary>
    public double FixedDeltaTime { get; set; } = 1.0 / 60.0;

    /// <summary>
    /// The clock the host reads instead of its own (null: its own). A bench that runs a window's frames back to back
    /// steps one by a frame's time, so each frame plays the same game time whatever the machine's load.
    /// </summary>
    public Timing.IClockSource? Clock { get; set; }

    /// <summary>The seed of the game's random sources (fights, layout draws); null: the host's default.</summary>
    public ulong? RandomSeed { get; set; }

    public string VersionName { get; set; } = "";
    public int VersionCode { get; set; } = -1;

    /// <summary>Font faces in fallback order (TrueType files); the first face that has a glyph draws it.</summary>
    public List<string> FontFiles { get; set; } = new();
}
