namespace Engine.Timeline;

/// <summary>The playables a director made for its timeline, with the root speed they run at.</summary>
public sealed class PlayableGraph
{
    internal readonly List<Playable> Playables = new();

    internal PlayableGraph(PlayableDirector resolver) => Resolver = resolver;

    /// <summary>The director that plays this graph.</summary>
    public PlayableDirector Resolver { get; }
    public bool IsValid { get; internal set; } = true;

    /// <summary>Timeline seconds per second of the director's clock (10 plays ten times as fast).</summary>
    public float Speed { get; set; } = 1f;

    public int PlayableCount => Playables.Count;
    public Playable GetPlayable(int index) => Playables[index];

    internal void PausePlayable(Playable p, PlayState effective)
    {
        if (!p.BehaviourPlaying) return;
        p.BehaviourPlaying = false;
        Resolver.CallPause(p, effective);
    }
}
