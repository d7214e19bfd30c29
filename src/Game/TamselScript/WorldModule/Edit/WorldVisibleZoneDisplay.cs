using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks the visible zone of the world while editing; nothing in play.</summary>
public sealed class WorldVisibleZoneDisplay : Behaviour
{
    [Serialized] public float Radius;
}
