namespace TamselScript.Battle;

/// <summary>The animation events an actor's clips raise; skills bind the first three before a cast.</summary>
public enum AnimEventType
{
    None = 0,
    BulletEvent = 1,
    ReachEvent = 2,
    BulletOnceEvent = 3,
    ChangeColor = 4,
}

public static class AnimEventTypeExtensions
{
    /// <summary>Whether a skill may bind an action to the event type; the others are ignored.</summary>
    public static bool IsBindable(this AnimEventType type) => type is AnimEventType.BulletEvent or AnimEventType.ReachEvent or AnimEventType.BulletOnceEvent;
}
