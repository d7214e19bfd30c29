using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PopupEventArgs : BaseTimelineEventArgs
{
    public TimelineTarget Target;
    public int TargetId;
    public bool ForAllTeam;
    /// <summary>The text id shown in the popup.</summary>
    public string Content = "";
}
