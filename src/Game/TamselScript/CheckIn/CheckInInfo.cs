namespace TamselScript.CheckIn;

/// <summary>A claimed check-in day, published after the claim.</summary>
public readonly record struct CheckInInfo(int configID, int day);
