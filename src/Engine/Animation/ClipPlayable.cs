namespace Engine.Animation;

/// <summary>One clip's playhead in a graph: time, own speed, and whether it runs.</summary>
public sealed class ClipPlayable
{
    internal ClipPlayable(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    /// <summary>Seconds into the clip (kept within the clip for a looping clip).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public bool IsPlaying { get; private set; } = true;

    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
}
