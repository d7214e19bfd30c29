namespace TamselScript.Battle;

/// <summary>The view of an actor with logic of its own: the owning world entity ticks it and drives its state machine.</summary>
public interface ICreateWillUpdate
{
    /// <summary>One frame of the actor's logic, from the owning world entity's tick.</summary>
    void OnUpdate();

    /// <summary>Asks the action state machine to change to a state.</summary>
    void OnChangeFsmState(ActionState state);

    /// <summary>Hands a named event (a CreatureHandleEvent key) with its value to the action state machine.</summary>
    void OnHandleFsmEvent<T>(string key, T value);
}
