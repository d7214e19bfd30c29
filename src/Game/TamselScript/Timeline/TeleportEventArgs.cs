/*
 * Carries the map id a Teleport clip hands to SwitchMap.
 */
using TamselFramework;

namespace TamselScript.Timeline;

public sealed class TeleportEventArgs : BaseTimelineEventArgs
{
    public int MapId;
}
