namespace Engine.Animation;

/// <summary>
/// A mixer of clip inputs bound to an <see cref="Animator"/>. The animator evaluates it each frame: playing inputs
/// advance at their speed times the mixer's, and the dominant input's pose and events reach the animator's object.
/// A graph starts stopped; <see cref="Destroy"/> makes it invalid for good.
/// </summary>
public sealed class AnimationGraph
{
    public AnimationGraph(string name, Animator output, int mixerInputs)
    {
        Name = name;
        Output = output;
        Mixer = new AnimationMixer(mixerInputs);
        output.Graph = this;
    }

    public string Name { get; }
    public Animator Output { get; }
    public AnimationMixer Mixer { get; }
    public bool IsValid { get; private set; } = true;
    public bool IsPlaying { get; private set; }

    public void Play() { if (IsValid) IsPlaying = true; }
    public void Stop() => IsPlaying = false;

    public ClipPlayable CreateClipPlayable(AnimationClip clip) => new(clip);

    public void Destroy()
    {
        IsValid = false;
        IsPlaying = false;
        if (ReferenceEquals(Output.Graph, this)) Output.Graph = null;
    }

    /// <summary>Advances every playing input by <paramref name="seconds"/>; the dominant input fires the events it passes.</summary>
    internal void Evaluate(float seconds)
    {
        if (!IsValid || !IsPlaying) return;
        var dominant = Mixer.DominantInput();
        var step = Mixer.IsPlaying ? seconds * Mixer.Speed : 0f;
        for (var i = 0; i < Mixer.InputCount; i++)
        {
            var p = Mixer.GetInput(i);
            if (p is null || !p.IsPlaying) continue;
            var from = p.Time;
            var length = p.Clip.Duration;
            var to = from + step * p.Speed;
            if (p.Clip.Loop && length > 0f)
            {
                if (i == dominant) FireLooping(p.Clip, from, to, length);
                to %= length;
                if (to < 0f) to += length;
            }
            else
            {
                to = Math.Clamp(to, 0f, length);
                if (i == dominant) Fire(p.Clip, from, to);
            }
            p.Time = to;
        }
        if (dominant >= 0) Output.Sample(Mixer.GetInput(dominant)!);
    }

    private void Fire(AnimationClip clip, float from, float to)
    {
        if (to <= from) return;
        foreach (var e in clip.Events)
            // A clip played from 0 fires its events at time 0 too.
            if ((e.Time > from || (from == 0f && e.Time == 0f)) && e.Time <= to) Output.Dispatch(e);
    }

    private void FireLooping(AnimationClip clip, float from, float to, float length)
    {
        // At most one wrap per frame is handled; longer frames drop the extra turns' events.
        if (to > length) { Fire(clip, from, length); Fire(clip, 0f, to - length); }
        else Fire(clip, from, to);
    }
}
