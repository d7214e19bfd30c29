using Engine.Platform;

namespace TamselFramework;

/// <summary>
/// The start-up's waits (the version check, the preload tasks, the first map's load after the bar) run their frames
/// back to back: those frames mostly look whether a read, a reply or a load arrived. The bar's last stretch, once
/// the tasks are done, keeps the frame rate: it only runs out its pace.
/// </summary>
public static class LoadingFrames
{
    /// <summary>Frames a wait may run unpaced; a wait that takes longer is paced again.</summary>
    public const int Budget = 60;

    public static void Unpaced() => Application.UnpacedFrames = Budget;

    public static void Paced() => Application.UnpacedFrames = 0;
}
