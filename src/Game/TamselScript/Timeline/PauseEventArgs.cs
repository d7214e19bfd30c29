using TamselFramework;

namespace TamselScript.Timeline;

/// <summary>A pause waits for the story dialogue's resume; it has no fields.</summary>
public sealed class PauseEventArgs : BaseTimelineEventArgs
{
}
