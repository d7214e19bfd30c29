namespace TamselScript.Equip;

/// <summary>Makes counted toward one star of a store page, and the star's threshold.</summary>
public readonly record struct StarProgress(int Current, int Target);
