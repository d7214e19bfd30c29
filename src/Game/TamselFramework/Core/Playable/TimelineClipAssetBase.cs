using Engine.Objects;
using Engine.Timeline;

namespace TamselFramework;

/// <summary>
/// The asset of a cut-scene clip: it owns the clip's argument record and, when a director builds its graph, makes
/// the behaviour of its kind, which reads the same record (not a copy).
/// </summary>
public abstract class TimelineClipAssetBase<TBehaviour, TArgs> : ITimelineClipAsset
    where TBehaviour : TimelineClipBehaviourBase<TArgs>, new()
    where TArgs : BaseTimelineEventArgs
{
    protected TimelineClipAssetBase(TArgs args) => Args = args;

    public TBehaviour? CurrPlayableBehavior { get; private set; }
    public TArgs Args { get; }
    public abstract string TrackKind { get; }
    public ITimelineClipBehaviour? Behaviour => CurrPlayableBehavior;

    public Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var behaviour = new TBehaviour { CurrArgs = Args };
        var playable = Playable.Create(graph, behaviour);
        CurrPlayableBehavior = behaviour;
        OnBehaviourCreated(playable);
        return playable;
    }

    protected virtual void OnBehaviourCreated(Playable playable) { }
}
