using R3;

namespace TamselScript.ItemModule;

/// <summary>A checker of red-dot kinds, as the red-dot system asks it.</summary>
public interface IReddotSlot
{
    /// <summary>The event after which the kind is checked again, or none.</summary>
    string? RefreshEventName(int kind);

    bool HasRedDot(int kind);

    /// <summary>A flag whose changes ask for a new check, or none.</summary>
    Observable<bool>? RedDotChanged(int kind);
}

/// <summary>What the bag needs of the red-dot system (RedDotCheckMgr).</summary>
public interface IRedDotChecks
{
    /// <summary>Registers the checker of a kind (the first one registered wins).</summary>
    void RegisterChecker(int kind, IReddotSlot checker);

    /// <summary>Asks the kind's checker and queues the result as the kind's red-dot count.</summary>
    void CheckAndUpdate(int kind);
}
