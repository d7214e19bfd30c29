/*
 * Tells a PlayAnim clip what to play; Param counts only for AllTeam, TargetId only for other
 * targets.
 */
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PlayAnimEventArgs : BaseTimelineEventArgs
{
    public TimelineTarget Target;
    public int TargetId;
    public string AnimationClip = "";
    public PlayAnimParam Param;
}
