namespace TamselScript.Data;

/// <summary>What a lease puts into force and takes out of it: a rented hero in the team, a rented enchantment, a rented tool.</summary>
public interface ILeaseEffects
{
    void AddHero(int heroConfigId);
    void RemoveHero(int heroConfigId);
    void AddEnchant(int enchantId);
    void RemoveEnchant(int enchantId);
    /// <summary>The rented tool's equipment record uid; 0 when none was made.</summary>
    int AddTool(int templateId);
    void RemoveTool(int equipUid);
    /// <summary>The tip that the rented thing can be used now.</summary>
    void ShowTip(LeaseItem lease);
}
