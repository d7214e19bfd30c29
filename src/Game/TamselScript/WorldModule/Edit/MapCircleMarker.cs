using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks an authored circle of the map; nothing in play.</summary>
public sealed class MapCircleMarker : Behaviour
{
    [Serialized] public int PointID;
    [Serialized] public float Radius;
    [Serialized] public Engine.Rendering.Color CircleCommonColor = new(0, 0, 255, 255);
    [Serialized] public Engine.Rendering.Color CircleSelectedColor = new(255, 0, 0, 255);
}
