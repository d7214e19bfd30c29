using Engine.Objects;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// Named clips played one at a time on this object, without states or blends: <see cref="Play"/> starts a clip
/// from its beginning through the object's <see cref="Animator"/> (added when missing).
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    [Serialized] public List<AnimationClip> Clips = new();

    private AnimationGraph? _graph;

    /// <summary>The clip playing now; none before the first play.</summary>
    public AnimationClip? Current { get; private set; }

    public AnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
            if (clip is not null && clip.Name == name) return clip;
        return null;
    }

    /// <summary>Plays the clip of that name from its start; false (and nothing changes) when there is none.</summary>
    public bool Play(string clipName)
    {
        if (FindClip(clipName) is not { } clip) return false;
        var animator = SceneObject.GetOrAddComponent<Animator>();
        _graph?.Destroy();
        _graph = new AnimationGraph("ClipAnimation_" + Name, animator, 1);
        _graph.Mixer.Connect(_graph.CreateClipPlayable(clip), 0);
        _graph.Mixer.SetInputWeight(0, 1f);
        _graph.Play();
        Current = clip;
        return true;
    }

    public bool IsPlaying(string clipName) => Current?.Name == clipName && _graph is { IsPlaying: true, IsValid: true };

    protected internal override void OnDestroy() => _graph?.Destroy();
}
