namespace TamselScript.Data;

/// <summary>
/// What the hero records and the user manager need of the combat numbers, the team on the map and the red-dot
/// tree. Those subsystems put their service here when they land; until then <see cref="HeroServices.Systems"/>
/// computes no numbers and keeps the queued red-dot counts itself.
/// </summary>
public interface IHeroSystems
{
    /// <summary>Refreshes a hero's attribute set after a level change (NumbersDataFactory.UpdateCreatureData).</summary>
    void UpdateCreatureNumbers(HeroData hero);

    /// <summary>Recomputes the team pool of attributes (NumbersDataFactory.OnTeamUpgradeRefreshTeamPool).</summary>
    void RefreshTeamPool();

    /// <summary>The power of a hero at its level as the hero screens show it (POWERCALC of its attack and max HP).</summary>
    int HeroPower(HeroData hero);

    /// <summary>The power of the hero team (the sum of its members' POWER); 0 without numbers.</summary>
    int TeamPower() => 0;

    /// <summary>Tells the team on the map that its size limit changed (TeamEntry's team-changed flag).</summary>
    void MarkTeamChanged();

    /// <summary>Queues a count for a red-dot path (RedDotSystem.QueueCount).</summary>
    void QueueRedDotCount(string path, int count);
}

/// <summary>The slot of <see cref="IHeroSystems"/>.</summary>
public static class HeroServices
{
    public static IHeroSystems Systems { get; set; } = new NoHeroSystems();

    /// <summary>The bag count of an item (the item facade's).</summary>
    public static Func<int, int> ItemCount { get; set; } = DefaultItemCount;

    public static void Reset()
    {
        Systems = new NoHeroSystems();
        ItemCount = DefaultItemCount;
    }

    private static int DefaultItemCount(int itemId) => TamselFramework.GameEntry.Item?.GetItemCount(itemId) ?? 0;

    /// <summary>No numbers yet: every hero counts as power 0; the red-dot counts are kept for whoever asks.</summary>
    [Main.StandIn]
    public sealed class NoHeroSystems : IHeroSystems
    {
        public Dictionary<string, int> RedDotCounts { get; } = new(StringComparer.Ordinal);
        public void UpdateCreatureNumbers(HeroData hero) { }
        public void RefreshTeamPool() { }
        public int HeroPower(HeroData hero) => 0;
        public void MarkTeamChanged() { }
        public void QueueRedDotCount(string path, int count) => RedDotCounts[path] = count;
    }
}
