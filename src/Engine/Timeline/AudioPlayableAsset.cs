/*
 * Plays sound for a clip through the audio source bound to its track. FromArgs reads the settings
 * and CreatePlayable wraps them in a behaviour. ProcessFrame starts or resumes the source and
 * keeps it in _source, because the later pause call carries no binding and must act on the source
 * that was used.
 */
using System.Text.Json.Nodes;
using Engine.Audio;
using Engine.Objects;

namespace Engine.Timeline;

/// <summary>
/// Audio clips: the track's bound <see cref="AudioSource"/> plays when the clip starts (its own clip, or
/// <see cref="Clip"/> when set), pauses and resumes with the director, and stops when the clip ends or the
/// director stops. Args: {"volume": 1, "loop": false}.
/// </summary>
public sealed class AudioPlayableAsset : IPlayableAsset
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;

    public static AudioPlayableAsset FromArgs(JsonObject args)
    {
        const string where = "audio clip";
        return new AudioPlayableAsset
        {
            Volume = (float)TimelineAsset.Number(args, "volume", 1, where),
            Loop = TimelineAsset.Flag(args, "loop", where),
        };
    }

    public Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, new AudioBehaviour(this));

    public sealed class AudioBehaviour : PlayableBehaviour
    {
        private readonly AudioPlayableAsset _asset;
        private AudioSource? _source;

        public AudioBehaviour(AudioPlayableAsset asset) => _asset = asset;

        public override void ProcessFrame(Playable playable, FrameData info, object? binding)
        {
            if (binding is not AudioSource source || !EngineObject.IsAlive(source)) return;
            // A source already under way is left alone, so Play does not restart it on each frame.
            // Only playback resumes a paused one; an Evaluate call leaves it paused.
            if (ReferenceEquals(_source, source) && (source.IsPlaying || source.IsPaused))
            {
                if (source.IsPaused && info.EvaluationType == FrameEvaluation.Playback) source.UnPause();
                return;
            }
            // Once a source is held, a different binding is ignored until a stop clears the field.
            if (_source is not null && !ReferenceEquals(_source, source)) return;
            _source = source;
            if (info.EvaluationType != FrameEvaluation.Playback) return;
            if (_asset.Clip is not null) source.Clip = _asset.Clip;
            source.Volume = _asset.Volume;
            source.Loop = _asset.Loop;
            source.Play();
        }

        public override void OnBehaviourPause(Playable playable, FrameData info)
        {
            if (_source is null || !EngineObject.IsAlive(_source)) return;
            // The director's Stop sets its time to 0 before pausing clips, so a time above 0 tells
            // a pause from a stop. Pausing at 2.5 holds the sound.
            if (info.EffectivePlayState == PlayState.Paused && playable.IsCurrent && playable.Graph.Resolver.Time > 0) _source.Pause();
            else
            {
                _source.Stop();
                _source = null;
            }
        }
    }
}
