using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks an authored point of the map (an entity configuration names it by id); nothing in play.</summary>
public sealed class MapPointMarker : Behaviour
{
    [Serialized] public int PointID;
    [Serialized] public Engine.Rendering.Color CircleCommonColor = new(0, 0, 255, 255);
    [Serialized] public Engine.Rendering.Color CircleSelectedColor = new(255, 0, 0, 255);
}
