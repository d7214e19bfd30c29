using System.Numerics;
using TamselFramework;

namespace TamselScript.Timeline;

/// <summary>A resource of a clip: an actor placed, an effect, an event key, or an item granted.</summary>
public sealed class PlayResourceEventArgs : BaseTimelineEventArgs
{
    public TimelineTarget Target;
    public int TargetId;
    public string TemplateName = "";
    public Vector3 Position;
    public Vector3 Offset;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
}
