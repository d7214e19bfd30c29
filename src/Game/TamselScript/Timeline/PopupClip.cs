/*
 * Sends the popup through the controller's OpenForm, which finds the target's body, or each team
 * member's, and shows the text above it.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PopupClipAsset : TimelineClipAssetBase<PopupClipBehaviour, PopupEventArgs>
{
    public PopupClipAsset(PopupEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.Popup;
}

/// <summary>A popup of text over the target, or over every team member.</summary>
public sealed class PopupClipBehaviour : TimelineClipBehaviourBase<PopupEventArgs>
{
    /// <summary>
    /// OpenForm matches on this exact name and on the argument type; the duration 0 is not read for
    /// popups.
    /// </summary>
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info) => CurrTimelineCtrl?.OpenForm("FormDrops", CurrArgs, 0);

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
