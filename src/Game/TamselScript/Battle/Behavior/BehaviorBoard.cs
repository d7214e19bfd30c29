namespace TamselScript.Battle;

/// <summary>
/// A built tree's object board. A tree clears it each time its root finishes, and its leaves choose their targets
/// again right after: the chosen-creature holders it clears wait here for the next choice, so choosing makes none.
/// </summary>
public sealed class BehaviorBoard : Dictionary<string, object?>
{
    // The leaves choose under two keys (the team's target, the skill's): a board's first choices take these.
    private const int HoldersMade = 2;
    private readonly Stack<ChosenCreature> _spare = new(2 * HoldersMade);

    public BehaviorBoard(int capacity) : base(capacity, StringComparer.Ordinal)
    {
        for (var i = 0; i < HoldersMade; i++) _spare.Push(new ChosenCreature(null));
    }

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
        // The pairs' own enumerator: the values' collection would be made at a board's first clear.
        foreach (var pair in this)
            // A holder stored under two keys is kept once.
            if (pair.Value is ChosenCreature holder && !_spare.Contains(holder))
            {
                holder.Set(null);
                _spare.Push(holder);
            }
        Clear();
    }
}
