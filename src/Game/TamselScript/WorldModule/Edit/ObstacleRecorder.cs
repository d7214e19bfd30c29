using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks the holder of a map's blocking shapes; nothing in play.</summary>
public sealed class ObstacleRecorder : Behaviour
{
}
