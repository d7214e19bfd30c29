namespace TamselFramework;

/// <summary>A state machine as the manager's registry sees it.</summary>
public abstract class FsmBase
{
    /// <summary>The id of "no current state".</summary>
    public const sbyte NoState = -1;

    protected FsmBase(int id) => Id = id;

    public int Id { get; }
    public sbyte CurrStateId { get; set; } = NoState;

    public abstract void ShutDown();
}
