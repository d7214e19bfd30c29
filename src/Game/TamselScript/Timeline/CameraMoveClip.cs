using System.Collections;
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class CameraMoveClipAsset : TimelineClipAssetBase<CameraMoveToClipBehaviour, CameraMoveToEventArgs>
{
    public CameraMoveClipAsset(CameraMoveToEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.CameraMove;
}

/// <summary>
/// Two framework ticks later, pans the director camera to the target (the follow camera's place when it is not
/// found); target None with id −2 asks for the pan back to the follow camera instead.
/// </summary>
public sealed class CameraMoveToClipBehaviour : TimelineClipBehaviourBase<CameraMoveToEventArgs>
{
    public const int BackToFollowId = -2;

    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        if (CurrTimelineCtrl?.World is { } world) world.StartRoutine(Pan(world));
    }

    private IEnumerator Pan(IMovieWorld world)
    {
        yield return null;
        yield return null;
        if (CurrArgs is not { } args) yield break;
        if (args.Target != TimelineTarget.None)
        {
            if (GetTargetTransform(args.Target, args.TargetId) is { } t) world.MoveDirectorTo(t.Position);
        }
        else if (args.TargetId == BackToFollowId) world.Bus?.DispatchNoParam(Main.CommonEventDefine.HookUI_ResumeEvent);
    }

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
