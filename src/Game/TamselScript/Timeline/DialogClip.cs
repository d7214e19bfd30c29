/*
 * Opens the full-screen dialogue form when the clip starts, passing the clip's arguments and its
 * length, End minus Start, as the typing time.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class DialogClipAsset : TimelineClipAssetBase<DialogClipBehaviour, DialogEventArgs>
{
    public DialogClipAsset(DialogEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.Dialog;
}

/// <summary>Shows a line of the story dialogue, typed over the clip's duration.</summary>
public sealed class DialogClipBehaviour : TimelineClipBehaviourBase<DialogEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info) =>
        CurrTimelineCtrl?.OpenForm("FormDialogFullScreen", CurrArgs, End - Start);

    /// <summary>
    /// Empty, so the end of the clip does not itself take the line off the screen.
    /// </summary>
    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
