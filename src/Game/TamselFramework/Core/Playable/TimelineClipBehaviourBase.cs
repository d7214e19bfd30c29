using Engine.Timeline;
using TamselScript.Timeline;

namespace TamselFramework;

/// <summary>
/// The behaviour of a cut-scene clip. It acts only once a controller has bound it: the play handler runs once, on
/// the first prepared frame; the pause handler once, when the clip ends (within 0.2 s of its end, when its range
/// was left, or with the director at time 0). A director paused in the middle of the clip does not end it.
/// </summary>
public abstract class TimelineClipBehaviourBase<TArgs> : PlayableBehaviour, ITimelineClipBehaviour where TArgs : BaseTimelineEventArgs
{
    public const float EndWindow = 0.2f;

    public TArgs? CurrArgs { get; set; }
    public MovieTimelineCtrl? CurrTimelineCtrl { get; set; }
    public PlayableDirector? CurrPlayableDirector { get; private set; }
    public double Start { get; set; }
    public double End { get; set; }
    public bool HasPlayed { get; private set; }
    public bool AwaitingPause { get; private set; }
    public BaseTimelineEventArgs? Arguments => CurrArgs;

    protected abstract void OnTamselBehaviourPlay(Playable playable, FrameData info);
    protected abstract void OnTamselBehaviourPause(Playable playable, FrameData info);

    public void ResetPlayState()
    {
        HasPlayed = false;
        AwaitingPause = false;
    }

    public override void OnPlayableCreate(Playable playable) => CurrPlayableDirector = playable.Graph.Resolver;

    public override void OnPlayableDestroy(Playable playable) => CurrArgs = null;

    public override void PrepareFrame(Playable playable, FrameData info)
    {
        if (CurrTimelineCtrl is null)
        {
            playable.Pause();
            return;
        }
        if (HasPlayed) return;
        HasPlayed = true;
        AwaitingPause = true;
        OnTamselBehaviourPlay(playable, info);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        if (!AwaitingPause) return;
        var director = CurrPlayableDirector;
        if (director is null)
        {
            OnTamselBehaviourPause(playable, info);
            return;
        }
        var t = director.Time;
        // The range left by playing on is an end too: at speed 10 one frame can step past the 0.2 s window.
        var left = info.EffectivePlayState == PlayState.Playing && (t >= End || t < Start);
        if (MathF.Abs((float)t - (float)End) < EndWindow || t == 0 || left)
        {
            AwaitingPause = false;
            OnTamselBehaviourPause(playable, info);
        }
    }

    /// <summary>The transform of the target's body, else the follow camera's.</summary>
    protected Engine.Objects.Transform? GetTargetTransform(TimelineTarget target, int targetId)
    {
        if (CreatureMovieRender.BodyOf(CurrTimelineCtrl?.FindTargetRender(target, targetId)) is { } body) return body;
        return CurrTimelineCtrl?.World.FollowCameraTransform;
    }

    protected void PlayTargetAnim(TimelineTarget target, int targetId, string animName)
    {
        if (CurrTimelineCtrl?.FindTargetRender(target, targetId) is { } render)
            render.OnPlayAnim(animName, false, null, null, TamselScript.Battle.AnimSpeedMode.None);
    }

    protected void PlayOrStopSound(PlaySoundEventArgs args, bool start)
    {
        var world = CurrTimelineCtrl?.World;
        if (world is null) return;
        if (start && args.IsBgm) world.PlayOverrideBGM(args.AudioId);
        else if (start) world.PlayAudio(args.AudioId);
        else if (args.IsBgm) world.EndOverrideBGM();
    }
}
