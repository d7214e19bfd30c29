using Engine.Objects;

namespace TamselScript.WorldModule.Edit;

/// <summary>Marks a map unit's object while its map is edited; nothing in play.</summary>
public sealed class EditMapUnit : Behaviour
{
}
