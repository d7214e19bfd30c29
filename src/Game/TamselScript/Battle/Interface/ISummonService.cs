using System.Numerics;

namespace TamselScript.Battle;

/// <summary>Where a battle's summon buffs call their creatures in: the map's summon system.</summary>
public interface ISummonService
{
    /// <summary>Starts summoning count creatures of a role for the owner at a point, one a frame; the handle stops it.</summary>
    object? StartSummon(int roleId, int ownerUid, Vector2 at, int count, int level);
    void StopSummon(object? routine);
    /// <summary>Makes ready what count summons of a role take, before any is called.</summary>
    void Prepare(int roleId, int count);
}
