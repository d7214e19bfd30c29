namespace TamselScript.Battle;

/// <summary>
/// A built tree's object board. A tree clears it each time its root finishes, and its leaves choose their targets
/// again right after: the chosen-creature holders it clears wait here for the next choice, so choosing makes none.
/// </summary>
public sealed class BehaviorBoard(int capacity) : Dictionary<string, object?>(capacity, StringComparer.Ordinal)
{
    private readonly Stack<ChosenCreature> _spare = new();

    /// <summary>A holder for a new key: one the board cleared before, else a new one.</summary>
    public ChosenCreature TakeHolder(Creature? creature)
    {
        if (!_spare.TryPop(out var holder)) return new ChosenCreature(creature);
        holder.Set(creature);
        return holder;
    }

    /// <summary>Empties the board; its holders let go of their creatures and are kept for the next choices.</summary>
    public void ClearKeepingHolders()
    {
        foreach (var value in Values)
            // A holder stored under two keys is kept once.
            if (value is ChosenCreature holder && !_spare.Contains(holder))
            {
                holder.Set(null);
                _spare.Push(holder);
            }
        Clear();
    }
}
