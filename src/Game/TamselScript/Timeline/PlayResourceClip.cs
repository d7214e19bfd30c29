using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class PlayResourceClipAsset : TimelineClipAssetBase<PlayResourceClipBehaviour, PlayResourceEventArgs>
{
    public PlayResourceClipAsset(PlayResourceEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.PlayResource;
}

/// <summary>
/// An effect at a point, an event key raised, an item granted, or an actor placed (its position, scale and
/// rotation). Movie actors of the clip were spawned when the controller bound it.
/// </summary>
public sealed class PlayResourceClipBehaviour : TimelineClipBehaviourBase<PlayResourceEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        if (CurrTimelineCtrl is not { } ctrl || CurrArgs is not { } args) return;
        switch (args.Target)
        {
            case TimelineTarget.Ref_Effect:
                if (args.TargetId > 0) ctrl.World.PlayEffectAt(args.TargetId, args.Position);
                break;
            case TimelineTarget.SendNoParamsEvent:
                // The key comes from the shipped, checked content; an unheard key only logs.
                if (ctrl.World.Bus is { } bus)
                {
                    if (bus.ListenerCount(args.TemplateName) == 0) Engine.Logging.EngineLog.Info($"cut-scene event \"{args.TemplateName}\" has no listener");
                    bus.DispatchNoParam(args.TemplateName);
                }
                break;
            case TimelineTarget.AddDrops:
                ctrl.World.AddDrop(args.TargetId);
                break;
            default:
                ctrl.PlaceTarget(args);
                break;
        }
    }

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
