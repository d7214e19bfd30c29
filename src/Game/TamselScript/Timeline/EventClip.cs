/*
 * Turns an event clip into one action on the running game, picked by the event id in its
 * arguments. Everything happens once, as the clip starts: most cases call the world directly,
 * while walks and teammate changes go to the timeline controller. An id without a case does
 * nothing, and the end of the clip undoes nothing.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class EventClipAsset : TimelineClipAssetBase<EventClipBehaviour, EventEventArgs>
{
    public EventClipAsset(EventEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.Event;
}

/// <summary>Raises a game event of the cut-scene: black bars, a walk, a temporary teammate, a hidden figure, tiles opened.</summary>
public sealed class EventClipBehaviour : TimelineClipBehaviourBase<EventEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        if (CurrTimelineCtrl is not { } ctrl || CurrArgs is not { } args) return;
        var world = ctrl.World;
        switch (args.EventNameTarget)
        {
            case GameEventId.Dialog_GuanBiXinShouWenZi:
                // The bus is keyed by the event's name, and the payload type follows EvenType; INT
                // and VECTOR dispatch nothing here.
                var key = nameof(GameEventId.Dialog_GuanBiXinShouWenZi);
                if (args.EvenType == EventEventArgs.ParamType.STRING) world.Bus?.Dispatch(key, args.StringParam);
                else if (args.EvenType == EventEventArgs.ParamType.BOOL) world.Bus?.Dispatch(key, args.BoolParam);
                break;
            case GameEventId.Dialog_ShowBlackMask:
                world.ShowBlackBars(args.BoolParam);
                break;
            case GameEventId.Dialog_MoveToTarget:
                ctrl.StartFollowMove(args);
                break;
            case GameEventId.Dialog_AddTeammates or GameEventId.Dialog_RemoveTeammates:
                // Needs a role id of 1 or more and a vector longer than about 0.00001, since the
                // length is compared squared; an unset (0, 0) point is skipped without a log.
                if (args.IntParam >= 1 && args.VectorParam.LengthSquared() >= 1e-10f) ctrl.ChangeTeammates(args);
                break;
            case GameEventId.Dialog_HideCharacter:
                // Switches off the renderers and leaves the object active. A target without a
                // linked object, such as a CreatureMovieRender, is left as it is.
                if (ctrl.FindTargetRender(TimelineTarget.MovieActor_Ref_Template, args.IntParam)?.GetLinkedObj() is { } obj)
                    foreach (var r in obj.SceneObject.GetComponentsInChildren<Engine.Rendering.Renderer>()) r.Enabled = false;
                break;
            case GameEventId.UnlockTilesByDialogue:
                if (!world.UnlockTilesByDialogue(args.IntParam))
                    GameEntry.LogError(LogCategory.World, "Map_TilePatchUnlockDBModel doesn't contain id >>{0}", args.IntParam);
                break;
            case GameEventId.Dialog_FollowMoviePos:
                // An id below 1 is ignored silently; the error is kept for a real id that matches
                // no building.
                if (args.IntParam >= 1 && !world.FollowMoviePos(args.IntParam))
                    GameEntry.LogError(LogCategory.World, "GetBuildingByConfigID null, configId is {0}", args.IntParam);
                break;
        }
    }

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
