using System.Numerics;

namespace TamselScript.Battle;

/// <summary>Where a battle's summon buffs call their creatures in: the map's summon system.</summary>
public interface ISummonService
{
    /// <summary>Starts summoning count creatures of a role for the owner at a point, one a frame; the ticket stops it.</summary>
    SummonTicket StartSummon(int roleId, int ownerUid, Vector2 at, int count, int level);
    /// <summary>Stops the ticket's summoning if it is still running; an ended summoning's ticket stops nothing.</summary>
    void StopSummon(SummonTicket summoning);
    /// <summary>Makes ready what count summons of a role take on a side, before any is called.</summary>
    void Prepare(int roleId, int count, CreateType side);
}

/// <summary>
/// A summoning as its caller holds it: the routine and its turn. The service runs its routines again for later
/// summonings, so a ticket kept past its summoning's end names a turn that is over and stops nothing.
/// </summary>
public readonly record struct SummonTicket(object? Routine, int Turn);
