namespace Engine.Timeline;

/// <summary>
/// One clip's node in a director's graph: its behaviour, its own play state and its time inside the clip.
/// A playable paused by its behaviour stays paused until <see cref="Play"/>; the director never clears it.
/// </summary>
public sealed class Playable
{
    private Playable(PlayableGraph graph, PlayableBehaviour behaviour)
    {
        Graph = graph;
        Behaviour = behaviour;
    }

    /// <summary>Makes a playable for <paramref name="behaviour"/> on the graph and tells the behaviour.</summary>
    public static Playable Create(PlayableGraph graph, PlayableBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(behaviour);
        var p = new Playable(graph, behaviour);
        behaviour.OnPlayableCreate(p);
        return p;
    }

    public static Playable Create<T>(PlayableGraph graph) where T : PlayableBehaviour, new() => Create(graph, new T());

    public PlayableGraph Graph { get; }
    public PlayableBehaviour Behaviour { get; }
    public T? GetBehaviour<T>() where T : PlayableBehaviour => Behaviour as T;

    /// <summary>The clip this playable plays (set when the director adds it to its graph).</summary>
    public TimelineClip? Clip { get; internal set; }
    public TrackAsset? Track { get; internal set; }

    /// <summary>Seconds since the clip's start at the last evaluation.</summary>
    public double Time { get; internal set; }
    public double Duration => Clip?.Duration ?? 0;

    public PlayState PlayState => IsPaused ? PlayState.Paused : PlayState.Playing;
    public bool IsPaused { get; private set; }

    /// <summary>Whether the clip's range held the director's time at the last evaluation.</summary>
    public bool IsCurrent { get; internal set; }

    // OnBehaviourPlay ran without its matching OnBehaviourPause.
    internal bool BehaviourPlaying;

    /// <summary>Pauses this clip alone; a playing behaviour gets its pause call at once.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Graph.PausePlayable(this, PlayState.Playing);
    }

    /// <summary>Lets the clip play again from the next evaluation.</summary>
    public void Play() => IsPaused = false;
}
