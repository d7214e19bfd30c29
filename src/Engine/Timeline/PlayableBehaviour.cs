namespace Engine.Timeline;

/// <summary>
/// The per-clip object a director calls while the timeline plays. Every call has an empty default; a clip kind
/// overrides the ones it needs. Order per frame for a current clip: <see cref="OnBehaviourPlay"/> (when it starts
/// playing), <see cref="PrepareFrame"/>, <see cref="ProcessFrame"/>.
/// </summary>
public abstract class PlayableBehaviour
{
    /// <summary>The playable was made; its graph and the graph's resolver (the director) are set.</summary>
    public virtual void OnPlayableCreate(Playable playable) { }
    public virtual void OnGraphStart(Playable playable) { }
    public virtual void OnGraphStop(Playable playable) { }
    /// <summary>The graph is being destroyed (director stopped); the last call a behaviour gets.</summary>
    public virtual void OnPlayableDestroy(Playable playable) { }
    /// <summary>The clip starts playing: it became current, or the director or playable resumed.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }
    /// <summary>The clip stops playing: it stopped being current, its playable paused, or the director paused or stopped.</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }
    /// <summary>Each evaluated frame while the clip is current and its playable is not paused.</summary>
    public virtual void PrepareFrame(Playable playable, FrameData info) { }
    /// <summary>After <see cref="PrepareFrame"/>; <paramref name="binding"/> is what the director bound to the clip's track.</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? binding) { }
}
