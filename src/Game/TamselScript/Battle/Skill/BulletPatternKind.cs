namespace TamselScript.Battle;

/// <summary>How a cast lays out its bullets.</summary>
public enum BulletPatternKind
{
    /// <summary>One bullet per target slot.</summary>
    PerSlot,
    /// <summary>A fan around the first target's direction.</summary>
    Fan,
    /// <summary>A fan whose facing angles add the row's base angle; empty slots take random points.</summary>
    Follow,
    /// <summary>One bullet per slot; empty slots take random points.</summary>
    Area,
    /// <summary>Every bullet on slot 0, spread by rotate offsets.</summary>
    Ring,
}
