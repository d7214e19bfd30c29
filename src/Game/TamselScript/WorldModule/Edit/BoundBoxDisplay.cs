using System.Numerics;
using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Shows the size of a sized unit (a zone, an area) while editing; nothing in play.</summary>
public sealed class BoundBoxDisplay : Behaviour
{
    [Serialized] public Vector2 Size;
}
