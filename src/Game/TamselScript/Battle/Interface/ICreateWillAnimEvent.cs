namespace TamselScript.Battle;

/// <summary>The view of an actor whose clips raise events that skills bind before a cast.</summary>
public interface ICreateWillAnimEvent
{
    /// <summary>Binds the action of an event type (bullet, reach, bullet-once); other types change nothing.</summary>
    void SetAnimEventAction(AnimEventType eventType, Action? action);
}
