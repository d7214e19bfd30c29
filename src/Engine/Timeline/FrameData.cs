namespace Engine.Timeline;

/// <summary>What a clip behaviour is told about the frame being evaluated.</summary>
public readonly struct FrameData
{
    public FrameData(float deltaTime, float effectiveSpeed, double directorTime, PlayState effectivePlayState, FrameEvaluation evaluation)
    {
        DeltaTime = deltaTime;
        EffectiveSpeed = effectiveSpeed;
        DirectorTime = directorTime;
        EffectivePlayState = effectivePlayState;
        EvaluationType = evaluation;
    }

    /// <summary>Timeline seconds this frame advanced (frame time times the speed).</summary>
    public float DeltaTime { get; }
    public float EffectiveSpeed { get; }
    /// <summary>The director's time at this evaluation.</summary>
    public double DirectorTime { get; }
    /// <summary>
    /// Paused when the call comes from the director pausing or stopping; Playing when a clip pauses because its
    /// time range was left while the director plays on.
    /// </summary>
    public PlayState EffectivePlayState { get; }
    public FrameEvaluation EvaluationType { get; }
    public float Weight => 1f;
}
