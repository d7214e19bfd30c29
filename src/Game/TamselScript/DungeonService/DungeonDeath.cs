using TamselScript.Battle;

namespace TamselScript.DungeonService;

/// <summary>A finished life reported to the current run: the entity's uid, its kind and whether it was a boss.</summary>
public readonly record struct DungeonDeath(int Uid, CreateType Kind, bool IsBoss);
