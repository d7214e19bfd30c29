using Engine.Objects;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks the scene view in which map units are placed while editing; nothing in play.</summary>
public sealed class EditMapUnitSceneView : Behaviour
{
}
