/*
 * Stops the director when the clip starts, so cut-scene time stands still until the controller's
 * OnTimelineResume lets it run on. The clip's own length does not limit that wait.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PauseClipAsset : TimelineClipAssetBase<PauseClipBehaviour, PauseEventArgs>
{
    public PauseClipAsset(PauseEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.Pause;
}

/// <summary>Holds the director until the story dialogue raises its resume event.</summary>
public sealed class PauseClipBehaviour : TimelineClipBehaviourBase<PauseEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        CurrPlayableDirector?.Pause();
        CurrTimelineCtrl?.OpenForm("FormHookUI", CurrArgs, 0);
    }

    /// <summary>
    /// Empty because leaving the clip must not resume the director; the resume comes through the
    /// controller.
    /// </summary>
    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
