/*
 * Carries the flag a PauseAI clip passes to the world's SetPauseAI.
 */
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PauseAIEventArgs : BaseTimelineEventArgs
{
    public bool IsStop;
}
