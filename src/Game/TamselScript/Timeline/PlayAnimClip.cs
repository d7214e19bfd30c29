/*
 * Starts an animation when the clip begins, on one target or on the whole team. A single target
 * goes through PlayTargetAnim and ignores Param; for AllTeam, Param chooses between playing on
 * each member and hiding or showing the bodies through the world.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PlayAnimClipAsset : TimelineClipAssetBase<PlayAnimClipBehaviour, PlayAnimEventArgs>
{
    public PlayAnimClipAsset(PlayAnimEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.PlayAnim;
}

/// <summary>Plays an animation once on the target, or acts on the whole team's bodies (hide, show, play).</summary>
public sealed class PlayAnimClipBehaviour : TimelineClipBehaviourBase<PlayAnimEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        if (CurrTimelineCtrl is not { } ctrl || CurrArgs is not { } args) return;
        if (args.Target != TimelineTarget.AllTeam)
        {
            PlayTargetAnim(args.Target, args.TargetId, args.AnimationClip);
            return;
        }
        switch (args.Param)
        {
            case PlayAnimParam.None:
                // An empty name plays nothing, so an AllTeam clip left at its default arguments
                // has no effect.
                if (args.AnimationClip.Length == 0) break;
                foreach (var member in ctrl.World.TeamRenders())
                    member.OnPlayAnim(args.AnimationClip, false, null, null, Battle.AnimSpeedMode.None);
                break;
            // JustHide takes the same path as HideTeam.
            case PlayAnimParam.HideTeam or PlayAnimParam.JustHide:
                ctrl.World.SetTeamHidden(true);
                break;
            case PlayAnimParam.ShowTeam:
                ctrl.World.SetTeamHidden(false);
                break;
        }
    }

    /// <summary>
    /// Leaving the clip does not undo a hide; a later ShowTeam clip does.
    /// </summary>
    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
