using System.Numerics;
using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks an authored line of the map from its object along <see cref="Direction"/>; nothing in play.</summary>
public sealed class MapMarkerLine : Behaviour
{
    [Serialized] public Vector3 Direction;
    [Serialized] public float Length;
}
