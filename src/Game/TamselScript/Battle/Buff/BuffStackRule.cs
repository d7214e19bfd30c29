namespace TamselScript.Battle;

/// <summary>What a second application of a buff the carrier already has does.</summary>
public enum BuffStackRule
{
    /// <summary>Nothing: the first one runs on.</summary>
    UNIQUE_AND_NONREFRESHING = 0,
    /// <summary>The level rises (never falls) and the buff starts again.</summary>
    UNIQUE_AND_REFRESHING = 1,
    /// <summary>A second, independent buff.</summary>
    INDEPENDENT = 2,
    /// <summary>Stack buffs count one more and start again; other kinds: nothing.</summary>
    STACKABLE_AND_REFRESHING = 3,
}
