namespace TamselScript.Battle;

/// <summary>
/// A placed creature's start, one step a frame: at once its buffs are cleared (it takes no hit: it has no state
/// yet); a frame later its state machine starts; the next frame it becomes a target with its skills and full hit
/// points; the frame after its tree is built.
/// </summary>
public sealed class CreatureStartRoutine
{
    /// <summary>One that builds its tree itself at the last step: no delegate per creature for one made at every spawn.</summary>
    public interface IOwner
    {
        void BuildTree();
    }

    private readonly Creature? _creature;
    private readonly Action? _buildTree;
    private IOwner? _owner;

    public CreatureStartRoutine(Creature creature, Action buildTree) : this(creature) => _buildTree = buildTree;

    public CreatureStartRoutine(Creature creature, IOwner owner) : this(creature) => _owner = owner;

    private CreatureStartRoutine(Creature creature)
    {
        _creature = creature;
        creature.World.Buffs.RemoveAllBuffs(creature.Uid);
        Step = 1;
    }

    private CreatureStartRoutine() => Step = 4;

    /// <summary>
    /// The start of every creature's entity that has gone, whatever asks it: done, and doing nothing. A gone
    /// entity's own start has gone on to the next entity made of its creature.
    /// </summary>
    public static CreatureStartRoutine Gone { get; } = new();

    /// <summary>The start of the same creature begun again for its next owner (its buffs cleared at once, as a new one's).</summary>
    public CreatureStartRoutine RestartFor(IOwner owner)
    {
        if (_creature is null || _owner is null && _buildTree is not null) throw new InvalidOperationException("only an owner's start of a creature begins again");
        _owner = owner;
        _creature.World.Buffs.RemoveAllBuffs(_creature.Uid);
        Step = 1;
        return this;
    }

    /// <summary>The step reached: 1 buffs cleared, 2 states, 3 numbers and skills, 4 tree (done).</summary>
    public int Step { get; private set; }
    public bool IsDone => Step >= 4;

    /// <summary>Once a frame; answers whether it is done.</summary>
    public bool Tick()
    {
        if (_creature is null) return true;
        switch (Step)
        {
            case 1:
                _creature.EnterStates();
                break;
            case 2:
                _creature.World.Enter(_creature);
                _creature.Data.CurHp = _creature.GetMaxHp();
                break;
            case 3:
                if (_owner is not null) _owner.BuildTree();
                else _buildTree!();
                break;
            default:
                return true;
        }
        Step++;
        return IsDone;
    }
}
