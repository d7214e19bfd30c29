using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace TamselScript.DungeonService;

/// <summary>The boss fight on the world's battle: the map's monsters, the team's creatures, buffs without a caster.</summary>
public sealed class WorldBossFight(WorldManager world) : IBossFightWorld
{
    public bool MapEntered => world.MapEntered.CurrentValue;

    private Battle.BattleWorld? Battle => world.Comps.Find<TeamEntry>()?.Battle;

    /// <summary>
    /// A summon's hits count for the hero who called it (a summon's summon for the first one), also once the summon has
    /// gone: its last shots land after it, and they were left on a row of their own with no portrait.
    /// </summary>
    public int OwnerOf(int attackerUid)
    {
        if (Battle is { } battle && battle.TryGet(attackerUid, out var c) && c is TamselScript.Battle.Summon summon && summon.GetOwnerCreature() is { } owner)
            return owner.Uid;
        return world.Comps.Find<TamselScript.WorldModule.Summon.SummonSystem>()?.FirstOwnerOf(attackerUid) ?? attackerUid;
    }

    public IEnumerable<(int Uid, int RoleId)> LiveMonsters()
    {
        if (world.Comps.Find<EnemySystem>() is not { } enemies) yield break;
        foreach (var e in enemies.Enemies)
            if (e.IsAlive) yield return (e.Creature.Uid, e.Pid);
    }

    public void AddBuffNoCaster(int uid, int buffId) => Battle?.Buffs.AddBuff(0, uid, buffId, null, 1);

    public void SetPauseAI(bool pause) => world.SetPauseAI(pause, "boss fight");

    public void ReviveTeam() => world.Comps.Find<TeamEntry>()?.HealAndReviveAll();
}
