using TamselScript.AnalyticsModule;

namespace TamselScript.Equip;

/// <summary>A creature as the equipment service dresses it (the battle subsystem's Creature).</summary>
public interface IEquipCreature
{
    int Uid { get; }

    /// <summary>Changes the creature's look: "CreatureHandleEvent.DressToEquip" and the other dress events.</summary>
    void HandleDressEvent(string dressEvent, int eventParam, int dressIndex);

    /// <summary>Refreshes the creature's animations for a weapon's dress id.</summary>
    void EquipRefreshFsmAnims(int dressId);
}

/// <summary>
/// What the equipment, gem and enchantment services need of the hero team, the world's creatures, the skills
/// and numbers of the battle code, and the guide. The subsystems that own these put their adapter
/// in <see cref="EquipWorld.Current"/> when they land; until then nothing is worn on any creature.
/// </summary>
public interface IEquipWorld
{
    /// <summary>The uid of the leader hero (also its creature's uid); 0 when there is none.</summary>
    int LeaderUid { get; }

    /// <summary>The config id of the leader hero.</summary>
    int LeaderConfigId { get; }

    /// <summary>The members of the hero team (leader included), in team order.</summary>
    IReadOnlyList<(int Uid, int ConfigId)> TeamMembers { get; }

    /// <summary>The uid of the world's captain entity; 0 when there is none.</summary>
    int CaptainUid { get; }

    /// <summary>The creature of a world entity (WorldData.TryGetCreature), or none.</summary>
    IEquipCreature? FindCreature(int uid);

    void AddEquipSkills(int uid, RoleEquipData record);
    void RemoveEquipSkills(int uid, RoleEquipData record);
    void AddEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants);
    void RemoveEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants);
    bool HasSkills(int uid);
    void InitCreatureSkills(int uid, int protoId);
    void SelectDefaultSkillForTeamMember(int uid);
    void RenumberSkillSlots(int uid);
    void TriggerPassive(int uid);
    void TriggerPassiveForTeam();

    /// <summary>Recomputes the equipment numbers of a creature (NumbersDataFactory.CalcEquipNumberData).</summary>
    void CalcEquipNumberData(int uid);

    /// <summary>Queues the guide's first-get popup of a thing (GuideManager.QueueFirstGet).</summary>
    void QueueFirstGet(int uid, int itemId, int count);

    bool IsGuideFinished(int guideId);

    /// <summary>The tip that a piece of equipment was got (UIExtension.ShowEquipTips).</summary>
    void ShowEquipTips(int itemId);

    /// <summary>The analytics facade, when it runs.</summary>
    AnalyticsManager? Analytics { get; }
}

/// <summary>The world the equipment code works in; the framework root or the world manager sets the real one.</summary>
public static class EquipWorld
{
    public static IEquipWorld Current { get; set; } = new NoEquipWorld();

    internal static void Reset() => Current = new NoEquipWorld();
}

/// <summary>No team, no creatures and no skills: the equipment records and their saves work on their own; guides count as done.</summary>
[Main.StandIn]
public sealed class NoEquipWorld : IEquipWorld
{
    public int LeaderUid => 0;
    public int LeaderConfigId => 0;
    public IReadOnlyList<(int Uid, int ConfigId)> TeamMembers => [];
    public int CaptainUid => 0;
    public IEquipCreature? FindCreature(int uid) => null;
    public void AddEquipSkills(int uid, RoleEquipData record) { }
    public void RemoveEquipSkills(int uid, RoleEquipData record) { }
    public void AddEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants) { }
    public void RemoveEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants) { }
    public bool HasSkills(int uid) => true;
    public void InitCreatureSkills(int uid, int protoId) { }
    public void SelectDefaultSkillForTeamMember(int uid) { }
    public void RenumberSkillSlots(int uid) { }
    public void TriggerPassive(int uid) { }
    public void TriggerPassiveForTeam() { }
    public void CalcEquipNumberData(int uid) => Battle.NumbersDataFactory.CalcEquipNumberData(uid);
    public void QueueFirstGet(int uid, int itemId, int count) { }
    public bool IsGuideFinished(int guideId) => true;
    public void ShowEquipTips(int itemId) { }
    public AnalyticsManager? Analytics => null;
}
