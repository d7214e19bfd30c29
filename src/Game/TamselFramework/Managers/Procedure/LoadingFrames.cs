using Engine.Platform;

namespace TamselFramework;

/// <summary>
/// The start-up's waits outside the loading bar (the version check, the first map's load after the bar) run their
/// frames back to back: those frames mostly look whether a read or a load arrived. The bar itself keeps the frame
/// rate, so it takes as many frames as ever.
/// </summary>
public static class LoadingFrames
{
    /// <summary>Frames a wait may run unpaced; a wait that takes longer is paced again.</summary>
    public const int Budget = 60;

    public static void Unpaced() => Application.UnpacedFrames = Budget;

    public static void Paced() => Application.UnpacedFrames = 0;
}
