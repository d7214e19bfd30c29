using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Objects;

namespace Engine.Timeline;

/// <summary>
/// Animation clips: while current, the track's bound <see cref="Animator"/> shows <see cref="Clip"/> at the clip's
/// own time (times <see cref="Speed"/>; looping clips wrap). A clip given by name is looked up among the clips
/// connected to the animator's graph. The animator's own graph should be stopped while a timeline drives it.
/// Args: {"clip": name, "speed": 1}.
/// </summary>
public sealed class AnimationPlayableAsset : IPlayableAsset
{
    public AnimationClip? Clip;
    public string ClipName = "";
    public float Speed = 1f;

    public static AnimationPlayableAsset FromArgs(JsonObject args)
    {
        const string where = "animation clip";
        return new AnimationPlayableAsset
        {
            ClipName = TimelineAsset.Text(args, "clip", where) ?? throw new InvalidDataException("animation clip has no \"clip\" name"),
            Speed = (float)TimelineAsset.Number(args, "speed", 1, where),
        };
    }

    public Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, new AnimationBehaviour(this));

    public sealed class AnimationBehaviour : PlayableBehaviour
    {
        private readonly AnimationPlayableAsset _asset;
        private ClipPlayable? _sample;

        public AnimationBehaviour(AnimationPlayableAsset asset) => _asset = asset;

        public override void ProcessFrame(Playable playable, FrameData info, object? binding)
        {
            if (binding is not Animator animator || !EngineObject.IsAlive(animator)) return;
            var clip = _asset.Clip ?? Find(animator, _asset.ClipName);
            if (clip is null) return;
            if (_sample is null || !ReferenceEquals(_sample.Clip, clip)) _sample = new ClipPlayable(clip);
            var t = (float)playable.Time * _asset.Speed;
            var length = clip.Duration;
            _sample.Time = clip.Loop && length > 0f ? t % length : Math.Clamp(t, 0f, length);
            animator.Sample(_sample);
        }

        private static AnimationClip? Find(Animator animator, string name)
        {
            var mixer = animator.Graph?.Mixer;
            if (mixer is null) return null;
            for (var i = 0; i < mixer.InputCount; i++)
                if (mixer.GetInput(i)?.Clip is { } c && c.Name == name) return c;
            return null;
        }
    }
}
