using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PauseAIClipAsset : TimelineClipAssetBase<PauseAIClipBehaviour, PauseAIEventArgs>
{
    public PauseAIClipAsset(PauseAIEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.PauseAI;
}

/// <summary>Pauses or resumes the creatures' AI; the controller clears the pause when the cut-scene stops.</summary>
public sealed class PauseAIClipBehaviour : TimelineClipBehaviourBase<PauseAIEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info) => CurrTimelineCtrl?.World.SetPauseAI(CurrArgs?.IsStop ?? false);

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
