/*
 * Names the target a camera pan goes to, by kind and id.
 */
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class CameraMoveToEventArgs : BaseTimelineEventArgs
{
    public TimelineTarget Target;
    public int TargetId;
}
