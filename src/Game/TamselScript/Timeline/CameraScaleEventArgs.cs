using TamselFramework;

namespace TamselScript.Timeline;

public sealed class CameraScaleEventArgs : BaseTimelineEventArgs
{
    /// <summary>The lens size the zoom stops at.</summary>
    public float TargetSize;
    /// <summary>Seconds the zoom may take at most.</summary>
    public float Duration;
    /// <summary>Lens size units per second.</summary>
    public float CameraSpeed;
}
