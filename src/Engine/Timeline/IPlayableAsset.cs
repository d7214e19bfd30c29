using Engine.Objects;

namespace Engine.Timeline;

/// <summary>A clip's content: makes the playable (and its behaviour) when a director builds its graph.</summary>
public interface IPlayableAsset
{
    /// <summary>Makes this clip's playable on <paramref name="graph"/>; <paramref name="owner"/> is the director's object.</summary>
    Playable CreatePlayable(PlayableGraph graph, SceneObject owner);
}
