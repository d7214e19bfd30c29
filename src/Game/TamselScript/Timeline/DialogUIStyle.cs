namespace TamselScript.Timeline;

/// <summary>The layout the story dialogue form shows a line in.</summary>
public enum DialogUIStyle
{
    Up = 1,
    Down = 2,
    UpAndDown = 3,
    Head = 4,
    MiddleCenter = 5,
}
