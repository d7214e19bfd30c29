namespace TamselScript.Battle.Team;

/// <summary>The leader's swing; it behaves as a member's.</summary>
public sealed class HeroCutTree : CutTree;
