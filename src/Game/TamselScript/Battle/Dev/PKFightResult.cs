namespace TamselScript.Battle;

/// <summary>The outcome of one harness fight.</summary>
public enum PKFightResult
{
    Undecided = 0,
    Lost = 1,
    Won = 2,
}
