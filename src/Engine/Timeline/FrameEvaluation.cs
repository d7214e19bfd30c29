namespace Engine.Timeline;

/// <summary>Why a frame is evaluated: the director's own playback, or a call to <see cref="PlayableDirector.Evaluate"/>.</summary>
public enum FrameEvaluation
{
    Playback,
    Evaluate,
}
