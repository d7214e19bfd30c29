namespace TamselFramework;

/// <summary>The argument record of a cut-scene clip; each clip kind derives its own.</summary>
public abstract class BaseTimelineEventArgs
{
}
