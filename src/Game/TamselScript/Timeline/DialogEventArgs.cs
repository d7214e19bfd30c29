using TamselFramework;

namespace TamselScript.Timeline;

/// <summary>A line of the story dialogue: text ids, head icon names and the speaker's name id.</summary>
public sealed class DialogEventArgs : BaseTimelineEventArgs
{
    public TimelineTarget Target;
    public int TargetId;
    public bool IsInteract;
    public DialogUIStyle UIStyle = DialogUIStyle.Down;
    public string Content1 = "";
    public string IconPath1 = "";
    public string Content2 = "";
    public string IconPath2 = "";
    public string RoleName = "";
}
