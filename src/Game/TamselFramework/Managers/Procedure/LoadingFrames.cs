using Engine.Platform;

namespace TamselFramework;

/// <summary>
/// The start-up's waits (the version check, the preload tasks, the first map's load after the bar) run their frames
/// back to back: those frames mostly look whether a read, a reply or a load arrived. The bar's last stretch, once
/// the tasks are done, only runs out its pace: it runs <see cref="DrawsPerSecond"/> frames a second, each drawn, and
/// its waits sleep. Until the first map stands, the window draws at most <see cref="DrawsPerSecond"/> frames a
/// second: the splash and the bar move little, and drawing one cost the main thread ~1.4 ms, four times the frame's
/// own work. Of a drawn frame, working out the splash's glow was most: its dots pulse a little from frame to frame and
/// glow alike, so the glow is worked out every <see cref="GlowFrames"/> drawn frames (the rest of the picture each one).
/// </summary>
public static class LoadingFrames
{
    /// <summary>Frames a wait may run unpaced; a wait that takes longer is paced again.</summary>
    public const int Budget = 60;

    public const int DrawsPerSecond = 30;

    public const int GlowFrames = 4;

    public static void Unpaced()
    {
        Application.UnpacedFrames = Budget;
        Application.MinDrawInterval = 1.0 / DrawsPerSecond;
        Application.MinFrameInterval = 0;
        Application.GlowRedrawFrames = GlowFrames;
    }

    public static void Paced()
    {
        Application.UnpacedFrames = 0;
        Application.MinDrawInterval = 1.0 / DrawsPerSecond;
        Application.MinFrameInterval = 1.0 / DrawsPerSecond;
        Application.GlowRedrawFrames = GlowFrames;
    }

    /// <summary>The first map stands: paced at the frame rate, every frame drawn with its own glow.</summary>
    public static void Done()
    {
        Application.UnpacedFrames = 0;
        Application.MinDrawInterval = 0;
        Application.MinFrameInterval = 0;
        Application.GlowRedrawFrames = 1;
    }
}
