/*
 * Raises the map-switch event and then asks the world to switch to the map in the arguments.
 */
using Engine.Timeline;
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class TeleportClipAsset : TimelineClipAssetBase<TeleportClipBehaviour, TeleportEventArgs>
{
    public TeleportClipAsset(TeleportEventArgs args) : base(args) { }
    public override string TrackKind => MovieClipKinds.Teleport;
}

/// <summary>Switches to another map.</summary>
public sealed class TeleportClipBehaviour : TimelineClipBehaviourBase<TeleportEventArgs>
{
    protected override void OnTamselBehaviourPlay(Playable playable, FrameData info)
    {
        // Checked before the event goes out, so listeners are not told of a switch that has no map
        // id.
        if (CurrTimelineCtrl?.World is not { } world || CurrArgs is null) return;
        // Dispatched ahead of SwitchMap; keep this order for listeners that act before the change.
        world.Bus?.DispatchNoParam(Main.CommonEventDefine.HasSwitch2Map4);
        world.SwitchMap(CurrArgs.MapId);
    }

    protected override void OnTamselBehaviourPause(Playable playable, FrameData info) { }
}
