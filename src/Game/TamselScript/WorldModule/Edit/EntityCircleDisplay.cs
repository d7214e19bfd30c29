using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Shows the reach of a round unit while editing; nothing in play.</summary>
public sealed class EntityCircleDisplay : Behaviour
{
    [Serialized] public float Radius;
}
