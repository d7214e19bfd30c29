namespace TamselScript.UI;

/// <summary>What a click on a member toggle of the team formation leads to.</summary>
public enum TeamPick
{
    /// <summary>The team is at its smallest: the member stays.</summary>
    AtMinimum,
    /// <summary>The team is full: the tip is shown and the hero stays out.</summary>
    Full,
    /// <summary>The formation is moving: the click changes nothing.</summary>
    Moving,
    Join,
    Leave,
}
