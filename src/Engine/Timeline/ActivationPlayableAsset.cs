using System.Text.Json.Nodes;
using Engine.Objects;

namespace Engine.Timeline;

/// <summary>
/// Activation clips: the track's bound object (a scene object, or a component's object) is active while a clip
/// is current and inactive once the time leaves it. Pausing or stopping the director leaves it as it is.
/// </summary>
public sealed class ActivationPlayableAsset : IPlayableAsset
{
    public static ActivationPlayableAsset FromArgs(JsonObject args) => new();

    public Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create<ActivationBehaviour>(graph);

    public sealed class ActivationBehaviour : PlayableBehaviour
    {
        private SceneObject? _target;

        public override void ProcessFrame(Playable playable, FrameData info, object? binding)
        {
            _target = binding switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                _ => null,
            };
            if (_target is not null && !_target.ActiveSelf) _target.SetActive(true);
        }

        public override void OnBehaviourPause(Playable playable, FrameData info)
        {
            // Only the end of the clip hides it; a paused director keeps what shows.
            if (info.EffectivePlayState != PlayState.Playing || playable.IsCurrent) return;
            if (_target is not null && EngineObject.IsAlive(_target)) _target.SetActive(false);
        }
    }
}
