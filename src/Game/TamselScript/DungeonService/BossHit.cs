namespace TamselScript.DungeonService;

/// <summary>One hit of 1 or more on a creature: its Proto_Role id, the damage before shields, the attacker's uid.</summary>
public readonly record struct BossHit(int RoleId, int Damage, int AttackerUid);
