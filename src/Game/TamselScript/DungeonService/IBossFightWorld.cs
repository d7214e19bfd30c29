namespace TamselScript.DungeonService;

/// <summary>What the boss fight asks of the battle: whether the map is entered, who a hit counts for, the room's live monsters and their scheduled buffs.</summary>
public interface IBossFightWorld
{
    /// <summary>The fight clock waits until the map is entered.</summary>
    bool MapEntered { get; }

    /// <summary>The uid a hit counts for: a summon's owner, else the attacker itself.</summary>
    int OwnerOf(int attackerUid);

    /// <summary>The monsters standing on the map: uid and Proto_Role id.</summary>
    IEnumerable<(int Uid, int RoleId)> LiveMonsters();

    /// <summary>A buff of level 1 without a caster.</summary>
    void AddBuffNoCaster(int uid, int buffId);

    /// <summary>Holds or frees the creatures' AI while the fight is over or its exit dialog is open.</summary>
    void SetPauseAI(bool pause);

    /// <summary>The fallen stand up and the living are healed: a boss fight ends without a defeat screen.</summary>
    void ReviveTeam();
}
