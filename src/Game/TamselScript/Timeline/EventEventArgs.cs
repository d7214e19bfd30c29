using System.Numerics;
using TamselFramework;

namespace TamselScript.Timeline;

/// <summary>A game event raised by a clip, with one parameter of the given type.</summary>
public sealed class EventEventArgs : BaseTimelineEventArgs
{
    public enum ParamType
    {
        BOOL = 0,
        INT = 1,
        STRING = 2,
        VECTOR = 3,
    }

    public ParamType EvenType;
    public GameEventId EventNameTarget;
    public bool BoolParam;
    public string StringParam = "";
    public Vector2 VectorParam;
    public int IntParam;
}
